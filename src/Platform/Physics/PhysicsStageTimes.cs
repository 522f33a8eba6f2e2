using System.Diagnostics;

namespace Engine.Physics;

/// <summary>The stages of <see cref="PhysicsWorld.FixedStep"/>, in the order they run.</summary>
public enum PhysicsStepStage
{
    Flush,
    SyncIn,
    Sensors,
    Jitter,
    WriteBack,
    KinematicTriggers,
    Triggers,
    Contacts,
    JointBreaks,
    Dispatch,
}

/// <summary>
/// How long each stage of the last step took, like Jitter2's own stage timings: the cost of the layer
/// around its step can be read stage by stage. A timestamp per stage, nothing allocated.
/// </summary>
public sealed class PhysicsStageTimes
{
    private readonly double[] _milliseconds = new double[Enum.GetValues<PhysicsStepStage>().Length];
    private long _lapStart;

    public double this[PhysicsStepStage stage] => _milliseconds[(int)stage];

    internal void Start()
    {
        Array.Clear(_milliseconds);
        _lapStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time since the last lap to <paramref name="stage"/> (a stage may run in pieces, like Jitter2's step around the write-back in it).</summary>
    internal void Lap(PhysicsStepStage stage)
    {
        var now = Stopwatch.GetTimestamp();
        _milliseconds[(int)stage] += Stopwatch.GetElapsedTime(_lapStart, now).TotalMilliseconds;
        _lapStart = now;
    }
}
