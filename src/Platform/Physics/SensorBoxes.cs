using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Engine.Physics;

/// <summary>
/// The bodies with sensors and the boxes around their sensors for this step, in one flat array sorted
/// by self-collision group and then by the boxes' lowest x. Each group's run of entries is a bucket with
/// the box around them all, so the sensor pass passes over a whole fighter whose box a collider misses
/// (or whose group it shares), scans contiguous boxes in the others and finds where to start by binary
/// search. Bodies move little per step: re-sorting the last step's order is nearly linear. The world
/// poses of a body's sensors are worked out once per step when first asked for, into one buffer reused
/// from step to step (sized to all the sensors, so it only grows when they do).
/// </summary>
internal sealed class SensorBoxes
{
    private Entry[] _entries = [];
    private Bucket[] _buckets = [];
    private SensorPlacement[] _placements = [];
    private int _placementsUsed;
    // Some body's sensors changed since the entries last copied their box in the body's frame and group.
    private bool _boundsChanged;

    public int Count { get; private set; }

    public int BucketCount { get; private set; }

    public ref readonly Bucket BucketAt(int index) => ref _buckets[index];

    /// <summary>The entries of one self-collision group (0: bodies whose sensors share none) and the box around them.</summary>
    public struct Bucket
    {
        public JBoundingBox Box;
        public int Group;
        public int Start;
        public int End;
        // The widest entry along x: an entry can only meet boxes whose lowest x lies within this of its own.
        public float Widest;
    }

    public ref readonly Entry this[int index] => ref _entries[index];

    /// <summary>One body with sensors: its box of this step and the self-collision group all its sensors share (0 if none).</summary>
    public struct Entry
    {
        public JBoundingBox Box;
        public int Group;
        public PhysicsBody Body;
        // Copies of the body's pose handle and sensor box in its frame, so that a step reads the pose
        // alone rather than the body, its Jitter2 body and then the pose.
        internal JHandle<RigidBodyData> Pose;
        internal Vector3 LocalCenter;
        internal Vector3 LocalHalfSize;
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
        _boundsChanged = true;
    }

    /// <summary>A body's sensors were added, moved or removed, or their group changed.</summary>
    public void MarkBoundsChanged() => _boundsChanged = true;

    /// <summary>Takes every body's box of this step, sorts the boxes by group and lowest x again and makes the buckets.</summary>
    public void Update()
    {
        _placementsUsed = 0;
        if (_boundsChanged)
        {
            _boundsChanged = false;
            var sensors = 0;
            for (var i = 0; i < Count; i++)
            {
                ref var entry = ref _entries[i];
                var body = entry.Body;
                sensors += body.Sensors.Count;
                body.RefreshSensorBounds();
                entry.LocalCenter = body.SensorLocalCenter;
                entry.LocalHalfSize = body.SensorLocalHalfSize;
                entry.Group = body.SensorGroup;
            }

            // Every change to a body's sensors passes through here, so the buffer holds them all.
            if (_placements.Length < sensors)
            {
                _placements = new SensorPlacement[sensors + sensors / 4];
            }
        }

        for (var i = 0; i < Count; i++)
        {
            ref var entry = ref _entries[i];
            entry.Box = WorldBox(entry);
            entry.PlacementStart = -1;
        }

        for (var i = 1; i < Count; i++)
        {
            if (!GoesAfter(_entries[i - 1], _entries[i]))
            {
                continue;
            }

            var entry = _entries[i];
            var j = i - 1;
            while (j >= 0 && GoesAfter(_entries[j], entry))
            {
                _entries[j + 1] = _entries[j];
                j--;
            }

            _entries[j + 1] = entry;
        }

        MakeBuckets();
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

    /// <summary>The first entry of the bucket whose box may reach a box starting at <paramref name="minimumX"/> (every earlier one ends before it).</summary>
    public int FirstReaching(in Bucket bucket, float minimumX)
    {
        var from = minimumX - bucket.Widest;
        int low = bucket.Start, high = bucket.End;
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

    /// <summary>Turns the entry's box in its body's frame into a world box for this step.</summary>
    private static JBoundingBox WorldBox(in Entry entry)
    {
        ref var pose = ref entry.Pose.Data;
        var rotation = Matrix4x4.CreateFromQuaternion(pose.Orientation.ToNumerics());
        var half = entry.LocalHalfSize;
        var extents = new Vector3(
            MathF.Abs(rotation.M11) * half.X + MathF.Abs(rotation.M21) * half.Y + MathF.Abs(rotation.M31) * half.Z,
            MathF.Abs(rotation.M12) * half.X + MathF.Abs(rotation.M22) * half.Y + MathF.Abs(rotation.M32) * half.Z,
            MathF.Abs(rotation.M13) * half.X + MathF.Abs(rotation.M23) * half.Y + MathF.Abs(rotation.M33) * half.Z);
        var center = pose.Position.ToNumerics() + Vector3.Transform(entry.LocalCenter, rotation);
        return new JBoundingBox((center - extents).ToJ(), (center + extents).ToJ());
    }

    private static bool GoesAfter(in Entry a, in Entry b) => a.Group != b.Group ? a.Group > b.Group : a.Box.Min.X > b.Box.Min.X;

    private void MakeBuckets()
    {
        BucketCount = 0;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var entry = ref _entries[i];
            var width = entry.Box.Max.X - entry.Box.Min.X;
            if (BucketCount > 0 && _buckets[BucketCount - 1].Group == entry.Group)
            {
                ref var bucket = ref _buckets[BucketCount - 1];
                Grow(ref bucket.Box, entry.Box);
                bucket.End = i + 1;
                bucket.Widest = MathF.Max(bucket.Widest, width);
                continue;
            }

            if (BucketCount == _buckets.Length)
            {
                Array.Resize(ref _buckets, Math.Max(8, BucketCount * 2));
            }

            _buckets[BucketCount++] = new Bucket { Box = entry.Box, Group = entry.Group, Start = i, End = i + 1, Widest = width };
        }
    }

    // Jitter2's own merge goes through calls the JIT leaves in place; this runs for every entry each step.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Grow(ref JBoundingBox box, in JBoundingBox other)
    {
        box.Min = new JVector(MathF.Min(box.Min.X, other.Min.X), MathF.Min(box.Min.Y, other.Min.Y), MathF.Min(box.Min.Z, other.Min.Z));
        box.Max = new JVector(MathF.Max(box.Max.X, other.Max.X), MathF.Max(box.Max.Y, other.Max.Y), MathF.Max(box.Max.Z, other.Max.Z));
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

            _entries[Count++] = new Entry { Body = body, Pose = body.Native.Handle };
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
