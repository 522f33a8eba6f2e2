using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The bodies with sensors and the boxes around their sensors for this step, in one flat array sorted
/// by the boxes' lowest x, so the sensor pass scans contiguous boxes and finds where to start by binary
/// search. Bodies move little per step: re-sorting the last step's order is nearly linear. The world
/// poses of a body's sensors are worked out once per step when first asked for, into one buffer reused
/// from step to step (sized to all the sensors, so it only grows when they do).
/// </summary>
internal sealed class SensorBoxes
{
    private Entry[] _entries = [];
    private SensorPlacement[] _placements = [];
    private int _placementsUsed;
    // The widest box along x this step: a box can only meet those whose lowest x lies within this of its own.
    private float _widest;

    public int Count { get; private set; }


    public ref readonly Entry this[int index] => ref _entries[index];

    /// <summary>One body with sensors: its box of this step and the self-collision group all its sensors share (0 if none).</summary>
    public struct Entry
    {
        public JBoundingBox Box;
        public int Group;
        public PhysicsBody Body;
        // Where this step's placements of the body's sensors start in the buffer; −1 until asked for.
        internal int PlacementStart;
    }

    /// <summary>Takes the bodies with sensors anew from the two lists (after a body gained or lost all its sensors).</summary>
    public void Gather(List<PhysicsBody> bodies, List<PhysicsBody> staticBodies)
    {
        Count = 0;
        Add(bodies);
        Add(staticBodies);
        Array.Clear(_entries, Count, _entries.Length - Count);
    }

    /// <summary>Takes every body's box of this step and sorts the boxes by their lowest x again.</summary>
    public void Update()
    {
        _widest = 0f;
        _placementsUsed = 0;
        var sensors = 0;
        for (var i = 0; i < Count; i++)
        {
            ref var entry = ref _entries[i];
            var body = entry.Body;
            sensors += body.Sensors.Count;
            body.UpdateSensorWorldBounds();
            entry.Box = body.SensorWorldBounds;
            entry.Group = body.SensorGroup;
            entry.PlacementStart = -1;
            _widest = MathF.Max(_widest, entry.Box.Max.X - entry.Box.Min.X);
        }

        if (_placements.Length < sensors)
        {
            _placements = new SensorPlacement[sensors + sensors / 4];
        }

        for (var i = 1; i < Count; i++)
        {
            if (_entries[i - 1].Box.Min.X <= _entries[i].Box.Min.X)
            {
                continue;
            }

            var entry = _entries[i];
            var j = i - 1;
            while (j >= 0 && _entries[j].Box.Min.X > entry.Box.Min.X)
            {
                _entries[j + 1] = _entries[j];
                j--;
            }

            _entries[j + 1] = entry;
        }
    }

    /// <summary>The world poses and boxes of the sensors of entry <paramref name="index"/>'s body (in the order of its sensor list).</summary>
    public ReadOnlySpan<SensorPlacement> PlacementsOf(int index)
    {
        ref var entry = ref _entries[index];
        var count = entry.Body.Sensors.Count;
        if (entry.PlacementStart < 0)
        {
            entry.PlacementStart = _placementsUsed;
            entry.Body.PlaceSensors(_placements.AsSpan(_placementsUsed, count));
            _placementsUsed += count;
        }

        return _placements.AsSpan(entry.PlacementStart, count);
    }

    /// <summary>The first entry whose box may reach a box starting at <paramref name="minimumX"/> (every earlier one ends before it).</summary>
    public int FirstReaching(float minimumX)
    {
        var from = minimumX - _widest;
        int low = 0, high = Count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (_entries[middle].Box.Min.X < from)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    private void Add(List<PhysicsBody> bodies)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.Sensors.Count == 0)
            {
                continue;
            }

            if (Count == _entries.Length)
            {
                Array.Resize(ref _entries, Math.Max(16, Count * 2));
            }

            _entries[Count++] = new Entry { Body = body };
        }
    }
}

/// <summary>Where one sensor is in the world for a sensor pass.</summary>
internal struct SensorPlacement
{
    public JQuaternion Orientation;
    public JVector Position;
    public JBoundingBox Box;
}
