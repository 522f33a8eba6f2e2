using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A polyline drawn as a camera-facing strip: its points in world space, or in the transform's
/// space when <see cref="UseWorldSpace"/> is false (the line then moves with its object). Width and
/// colour blend from the first point (<see cref="StartWidth"/>, <see cref="StartColor"/>) to the
/// last; <see cref="Loop"/> joins the last point back to the first.
/// </summary>
public sealed class LineRenderer : RibbonRenderer
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private int _count;
    private Vector3[] _stripPoints = Array.Empty<Vector3>();
    private float[] _stripWidths = Array.Empty<float>();
    private Color[] _stripColors = Array.Empty<Color>();

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public bool Loop { get; set; }

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>How many points are drawn; growing keeps the existing points (new ones at the origin).</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureCapacity(value);
            for (var i = _count; i < value; i++)
            {
                _positions[i] = Vector3.Zero;
            }

            _count = value;
        }
    }

    public override int RibbonVertexCapacity => (_count + 1) * 2;

    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        return _positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        _positions[index] = position;
    }

    /// <summary>Replaces every point (and the count); reuses storage once large enough.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        positions.CopyTo(_positions);
        _count = positions.Length;
    }

    /// <summary>Copies the points into <paramref name="destination"/>; returns how many.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        var count = Math.Min(_count, destination.Length);
        _positions.AsSpan(0, count).CopyTo(destination);
        return count;
    }

    public override int BuildRibbon(Vector3 cameraPosition, Span<RibbonVertex> destination)
    {
        var toWorld = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        var last = Math.Max(_count - 1, 1);
        for (var i = 0; i < _count; i++)
        {
            var t = i / (float)last;
            _stripPoints[i] = UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], toWorld);
            _stripWidths[i] = StartWidth + (EndWidth - StartWidth) * t;
            _stripColors[i] = Color.Lerp(StartColor, EndColor, t);
        }

        return BuildStrip(_stripPoints.AsSpan(0, _count), _stripWidths.AsSpan(0, _count), _stripColors.AsSpan(0, _count), Loop, cameraPosition, destination);
    }

    private void EnsureCapacity(int count)
    {
        if (count <= _positions.Length)
        {
            return;
        }

        var capacity = Math.Max(count, _positions.Length * 2);
        Array.Resize(ref _positions, capacity);
        _stripPoints = new Vector3[capacity];
        _stripWidths = new float[capacity];
        _stripColors = new Color[capacity];
    }
}
