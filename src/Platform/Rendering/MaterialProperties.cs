using System.Numerics;

namespace Engine.Rendering;

public enum MaterialPropertyKind { Float, Color, Vector, Texture }

/// <summary>One named value of a material or property block.</summary>
public readonly record struct MaterialValue(MaterialPropertyKind Kind, Vector4 Value, Texture2D? Texture);

/// <summary>Named float, colour, vector and texture values; shared by materials and property blocks.</summary>
public class MaterialProperties
{
    private readonly Dictionary<string, MaterialValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public bool HasProperty(string name) => _values.ContainsKey(name);

    public void SetFloat(string name, float value) => Set(name, new MaterialValue(MaterialPropertyKind.Float, new Vector4(value, 0, 0, 0), null));

    public void SetColor(string name, Color value) => Set(name, new MaterialValue(MaterialPropertyKind.Color, value.ToVector4(), null));

    public void SetVector(string name, Vector4 value) => Set(name, new MaterialValue(MaterialPropertyKind.Vector, value, null));

    public void SetTexture(string name, Texture2D? value) => Set(name, new MaterialValue(MaterialPropertyKind.Texture, default, value));

    /// <summary>The float of that name, or 0 when absent.</summary>
    public float GetFloat(string name) => TryGet(name, out var value) ? value.Value.X : 0f;

    /// <summary>The colour of that name, or white when absent.</summary>
    public Color GetColor(string name) => TryGet(name, out var value) ? Color.FromVector4(value.Value) : Color.White;

    public Vector4 GetVector(string name) => TryGet(name, out var value) ? value.Value : Vector4.Zero;

    public Texture2D? GetTexture(string name) => TryGet(name, out var value) ? value.Texture : null;

    public bool TryGet(string name, out MaterialValue value)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _values.TryGetValue(name, out value);
    }

    public void Clear() => _values.Clear();

    public bool IsEmpty => _values.Count == 0;

    /// <summary>Replaces this set's values with a copy of <paramref name="source"/>'s.</summary>
    public void CopyFrom(MaterialProperties source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _values.Clear();
        foreach (var pair in source._values)
        {
            _values[pair.Key] = pair.Value;
        }
    }

    public Dictionary<string, MaterialValue>.Enumerator GetEnumerator() => _values.GetEnumerator();

    private void Set(string name, MaterialValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _values[name] = value;
    }
}

/// <summary>
/// Per-object overrides given to a renderer with <see cref="Renderer.SetPropertyBlock"/>: its values
/// win over the material's without copying the material, so many objects share one.
/// </summary>
public sealed class MaterialPropertyBlock : MaterialProperties
{
}
