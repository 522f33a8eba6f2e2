using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws one mesh at many transforms in one instanced draw (loose debris cubes, particles), each
/// instance with its own colour. Instances whose objects are inactive or destroyed are skipped.
/// </summary>
public sealed class MeshInstancer : Renderer
{
    private readonly List<Transform> _instances = new();
    private readonly List<Color> _colors = new();

    public Mesh? Mesh { get; set; }

    public int InstanceCount => _instances.Count;

    public void Add(Transform instance, Color color)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _instances.Add(instance);
        _colors.Add(color);
    }

    public void Remove(Transform instance)
    {
        var index = _instances.IndexOf(instance);
        if (index >= 0)
        {
            _instances.RemoveAt(index);
            _colors.RemoveAt(index);
        }
    }

    public void Clear()
    {
        _instances.Clear();
        _colors.Clear();
    }

    /// <summary>
    /// Writes the drawable instances' world matrices (column-vector layout) into <paramref name="destination"/>,
    /// each with its colour's red, green and blue in the otherwise constant bottom row; returns how many.
    /// </summary>
    public int PackInstances(Span<Matrix4x4> destination)
    {
        var count = 0;
        for (var i = 0; i < _instances.Count && count < destination.Length; i++)
        {
            var instance = _instances[i];
            if (instance.IsDestroyed || !instance.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var m = Matrix4x4.Transpose(instance.LocalToWorldMatrix);
            var color = _colors[i];
            m.M41 = color.R;
            m.M42 = color.G;
            m.M43 = color.B;
            destination[count++] = m;
        }

        return count;
    }
}
