using System.Collections;

namespace Engine;

/// <summary>
/// A running routine: an iterator stepped by the frame loop. Yielding a handle from another
/// routine waits for this one to end. Stop it with <see cref="Component.StopRoutine"/>.
/// </summary>
public sealed class RoutineHandle : IRoutineWait
{
    internal readonly List<IEnumerator> Frames = new(2);

    internal RoutineHandle(Component? owner)
    {
        Owner = owner;
    }

    public Component? Owner { get; }

    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    bool IRoutineWait.KeepWaiting => !IsDone;

    internal RoutineWaitKind WaitKind { get; set; }

    internal double WaitUntilTime { get; set; }

    internal int ResumeNotBeforeFrame { get; set; }

    internal object? WaitTarget { get; set; }

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        WaitTarget = null;
        for (var i = Frames.Count - 1; i >= 0; i--)
        {
            // Runs pending finally blocks of the iterators.
            (Frames[i] as IDisposable)?.Dispose();
        }

        Frames.Clear();
    }
}

internal enum RoutineWaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Condition,
    Routine,
    EndOfFrame,
    FixedUpdate,
}
