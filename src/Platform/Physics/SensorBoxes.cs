using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The bodies with sensors and the boxes around their sensors for this step, in one flat array sorted
/// by the boxes' lowest x, so the sensor pass scans contiguous boxes and finds where to start by binary
/// search. Bodies move little per step: re-sorting the last step's order is nearly linear.
/// </summary>
internal sealed class SensorBoxes
{
    private Entry[] _entries = [];
    // The widest box along x this step: a box can only meet those whose lowest x lies within this of its own.
    private float _widest;

    public int Count { get; private set; }

    /// <summary>The sensors of all the bodies, as of the last <see cref="Update"/>.</summary>
    public int SensorCount { get; private set; }

    public ref readonly Entry this[int index] => ref _entries[index];

    /// <summary>One body with sensors: its box of this step and the self-collision group all its sensors share (0 if none).</summary>
    public struct Entry
    {
        public JBoundingBox Box;
        public int Group;
        public PhysicsBody Body;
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
        SensorCount = 0;
        for (var i = 0; i < Count; i++)
        {
            ref var entry = ref _entries[i];
            var body = entry.Body;
            SensorCount += body.Sensors.Count;
            body.UpdateSensorWorldBounds();
            entry.Box = body.SensorWorldBounds;
            entry.Group = body.SensorGroup;
            _widest = MathF.Max(_widest, entry.Box.Max.X - entry.Box.Min.X);
        }

        for (var i = 1; i < Count; i++)
        {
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
