using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A ribbon left behind its moving transform: a point is laid down whenever the transform has moved
/// <see cref="MinVertexDistance"/> from the last one, and each point fades out <see cref="Time"/>
/// seconds (scaled) after it was laid. The newest end follows the transform and is
/// <see cref="StartWidth"/> wide in <see cref="StartColor"/>; the oldest narrows to
/// <see cref="EndWidth"/> and <see cref="EndColor"/>. Points sit in a fixed ring of
/// <see cref="MaximumPoints"/>; when it is full the oldest goes first.
/// </summary>
public sealed class TrailRenderer : RibbonRenderer, ILateUpdatable
{
    private Vector3[] _points = new Vector3[64];
    private double[] _times = new double[64];
    private int _first;
    private int _count;
    private Vector3[] _stripPoints = new Vector3[65];
    private float[] _stripWidths = new float[65];
    private Color[] _stripColors = new Color[65];

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>How far (world units) the transform moves before a new point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While false no points are laid and the head does not follow; the existing ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Capacity of the point ring; setting it clears the trail.</summary>
    public int MaximumPoints
    {
        get => _points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            if (value == _points.Length)
            {
                return;
            }

            _points = new Vector3[value];
            _times = new double[value];
            _stripPoints = new Vector3[value + 1];
            _stripWidths = new float[value + 1];
            _stripColors = new Color[value + 1];
            Clear();
        }
    }

    /// <summary>Laid points still alive (the head following the transform is not counted).</summary>
    public int PositionCount => _count;

    public override int RibbonVertexCapacity => (_points.Length + 1) * 2;

    /// <summary>The <paramref name="index"/>-th living point, oldest first.</summary>
    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        return _points[(_first + index) % _points.Length];
    }

    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    void ILateUpdatable.LateUpdate()
    {
        var now = World.Time.Time;
        while (_count > 0 && now - _times[_first] >= Time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }

        if (!Emitting)
        {
            return;
        }

        var position = Transform.Position;
        if (_count == 0 || Vector3.Distance(position, Newest) >= MinVertexDistance)
        {
            if (_count == _points.Length)
            {
                _first = (_first + 1) % _points.Length;
                _count--;
            }

            var slot = (_first + _count) % _points.Length;
            _points[slot] = position;
            _times[slot] = now;
            _count++;
        }
    }

    public override int BuildRibbon(Vector3 cameraPosition, Span<RibbonVertex> destination)
    {
        var now = World.Time.Time;
        var life = MathF.Max(Time, 1e-4f);
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            var slot = (_first + i) % _points.Length;
            Add(ref n, _points[slot], (float)((now - _times[slot]) / life));
        }

        // The head follows the transform between laid points.
        if (Emitting && _count > 0 && Transform.Position != Newest)
        {
            Add(ref n, Transform.Position, 0f);
        }

        // Oldest first in the ring; the strip runs the same way (u = 0 at the tail).
        return BuildStrip(_stripPoints.AsSpan(0, n), _stripWidths.AsSpan(0, n), _stripColors.AsSpan(0, n), false, cameraPosition, destination);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    private Vector3 Newest => _points[(_first + _count - 1) % _points.Length];

    private void Add(ref int n, Vector3 point, float age)
    {
        age = Math.Clamp(age, 0f, 1f);
        _stripPoints[n] = point;
        _stripWidths[n] = StartWidth + (EndWidth - StartWidth) * age;
        _stripColors[n] = Color.Lerp(StartColor, EndColor, age);
        n++;
    }
}
