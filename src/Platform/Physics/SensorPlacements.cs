using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Where one sensor is in the world for a sensor pass.</summary>
internal struct SensorPlacement
{
    public JQuaternion Orientation;
    public JVector Position;
    public JBoundingBox Box;
}

/// <summary>
/// The world poses and boxes of the sensors a sensor pass looks at, worked out once per pass and body
/// when first asked for, all in one buffer that is reused from pass to pass (it only grows, to the most
/// sensors the world has had).
/// </summary>
internal sealed class SensorPlacements
{
    private SensorPlacement[] _buffer = [];
    private int _used;

    /// <summary>Counts the passes, so a body can tell whether its placements are this pass's.</summary>
    public int Pass { get; private set; }

    /// <summary>Forgets the last pass's placements, making room for <paramref name="sensors"/> placements.</summary>
    public void BeginPass(int sensors)
    {
        Pass++;
        _used = 0;
        if (_buffer.Length < sensors)
        {
            _buffer = new SensorPlacement[sensors + sensors / 4];
        }
    }

    /// <summary>The placements of the body's sensors (in the order of its sensor list) for this pass.</summary>
    public ReadOnlySpan<SensorPlacement> Of(PhysicsBody body)
    {
        var count = body.Sensors.Count;
        if (body.PlacementPass != Pass)
        {
            body.PlaceSensors(_buffer.AsSpan(_used, count));
            body.PlacementPass = Pass;
            body.PlacementStart = _used;
            _used += count;
        }

        return _buffer.AsSpan(body.PlacementStart, count);
    }
}
