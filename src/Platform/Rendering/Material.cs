namespace Engine.Rendering;

public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>A shader and the named values it reads. "_PrimaryColor" is the main tint (<see cref="Color"/>).</summary>
public sealed class Material : MaterialProperties
{
    public const string PrimaryColorProperty = "_PrimaryColor";

    public Material(Shader shader, string name = "Material")
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = name;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader and values, changed independently.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        Blend = source.Blend;
        DoubleSided = source.DoubleSided;
        CopyFrom(source);
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Draw both sides (leaves, flat sprites in the world).</summary>
    public bool DoubleSided { get; set; }

    public Color Color
    {
        get => GetColor(PrimaryColorProperty);
        set => SetColor(PrimaryColorProperty, value);
    }

    public override string ToString() => $"{Name} ({Shader.Name})";
}
