namespace Engine.Rendering;

/// <summary>
/// Names one of the shading programs every backend provides; materials refer to it. The desktop
/// backend compiles the GLSL for each; headless runs only keep the name.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);

    /// <summary>Smooth diffuse lighting with fog: "_PrimaryColor" times the vertex colour, optional "_BaseMap".</summary>
    public static readonly Shader Lit = Register("VoxelBrawl/Lit");

    /// <summary>Stages: a toon ramp ("_RampTexture") between "_SecondaryColor" (shade) and "_PrimaryColor" (lit), fog, shadows.</summary>
    public static readonly Shader ToonStage = Register("VoxelBrawl/ToonStage");

    /// <summary>Voxel parts: palette colour from uv or "_VoxelUV", inner faces (uv2.x = 1) darker, "_HitPointRate" darkening.</summary>
    public static readonly Shader Voxel = Register("VoxelBrawl/Voxel");

    /// <summary>Unlit textured: "_BaseMap" times "_PrimaryColor" times the vertex colour (faces, sprites, particles).</summary>
    public static readonly Shader Unlit = Register("VoxelBrawl/Unlit");

    /// <summary>A vertical gradient "_BottomColor" → "_HorizonColor" → "_TopColor" behind everything.</summary>
    public static readonly Shader Sky = Register("VoxelBrawl/Sky");

    private Shader(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The shader of that name, or null when no backend provides it.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ByName.GetValueOrDefault(name);
    }

    public override string ToString() => Name;

    private static Shader Register(string name)
    {
        var shader = new Shader(name);
        ByName.Add(name, shader);
        return shader;
    }
}
