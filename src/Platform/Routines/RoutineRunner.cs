/*
 * Drives coroutine-style iterators, each held as a stack of frames in a handle so that nested
 * iterators run depth first. Start, the resume passes and the ending of an awaited routine all
 * lead into Advance, which steps the top frame until TrySetWait records a wait that has to be
 * kept. The passes then test that recorded wait and advance the handle once it is over. Ended
 * handles are only flagged while the shared list is being walked; Compact takes them out at the
 * end of a pass.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Steps the routines of one world: frame waits after the updates, fixed-step waits after the
/// physics step, end-of-frame waits after drawing. A routine runs synchronously to its first
/// yield when started; a nested iterator runs at once and its parent resumes as soon as it ends.
/// </summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<RoutineHandle> _routines = new();
    /// <summary>
    /// Set when a routine ends or is stopped, so that Compact scans the list only when there is
    /// something to remove.
    /// </summary>
    private bool _hasFinished;

    internal RoutineRunner(World world)
    {
        _world = world;
    }

    /// <summary>
    /// Counts instead of returning the list size, because ended routines stay in the list until the
    /// next Compact.
    /// </summary>
    public int RunningCount
    {
        get
        {
            var count = 0;
            foreach (var routine in _routines)
            {
                if (!routine.IsDone)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>
    /// A refused start still returns a handle, already finished and never listed, so a routine that
    /// yields it carries on at once. On success the handle is listed before its first step, so code
    /// run by that step can already stop it through its owner.
    /// </summary>
    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(owner);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _world.Log.Error($"[Routines] cannot start a routine on inactive or destroyed '{owner.GameObject.Name}'");
            handle.Finish();
            return handle;
        }

        handle.Frames.Add(routine);
        _routines.Add(handle);
        Advance(handle);
        return handle;
    }

    /// <summary>
    /// Finishing disposes the iterators but leaves the handle in the list, so indexes in a running
    /// pass stay valid. Routines waiting for this one are not advanced here; a later frame pass
    /// sees IsDone and resumes them.
    /// </summary>
    public void Stop(RoutineHandle? handle)
    {
        if (handle != null && !handle.IsDone)
        {
            handle.Finish();
            _hasFinished = true;
        }
    }

    public void StopAll(Component owner)
    {
        foreach (var routine in _routines)
        {
            if (routine.Owner == owner)
            {
                Stop(routine);
            }
        }
    }

    /// <summary>
    /// Matches owners on exactly this object; routines owned by components of its children are left
    /// running.
    /// </summary>
    internal void StopAllOwnedBy(GameObject gameObject)
    {
        if (_routines.Count == 0)
        {
            return;
        }

        foreach (var routine in _routines)
        {
            if (routine.Owner != null && routine.Owner.GameObject == gameObject)
            {
                Stop(routine);
            }
        }
    }

    internal void ResumeFrameWaits()
    {
        var frame = _world.Time.FrameCount;
        // The count is taken before the loop, so routines started during the pass, which are
        // appended, are not visited until a later one.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            // The frame check keeps a routine that has already yielded in this frame, for example
            // one just started, from being stepped again by this pass.
            if (!routine.IsDone && routine.ResumeNotBeforeFrame <= frame && IsFrameWaitOver(routine))
            {
                Advance(routine);
            }
        }

        Compact();
    }

    internal void ResumeFixedWaits() => ResumeKind(RoutineWaitKind.FixedUpdate);

    internal void ResumeEndOfFrameWaits() => ResumeKind(RoutineWaitKind.EndOfFrame);

    /// <summary>
    /// Ignores ResumeNotBeforeFrame, so a routine that yields an end-of-frame wait during the
    /// updates of frame 10 can resume at the end of frame 10.
    /// </summary>
    private void ResumeKind(RoutineWaitKind kind)
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsDone && routine.WaitKind == kind)
            {
                Advance(routine);
            }
        }

        Compact();
    }

    private bool IsFrameWaitOver(RoutineHandle routine)
    {
        switch (routine.WaitKind)
        {
            case RoutineWaitKind.NextFrame:
                return true;
            case RoutineWaitKind.ScaledSeconds:
                return _world.Time.Time >= routine.WaitUntilTime;
            case RoutineWaitKind.RealSeconds:
                return _world.Time.UnscaledTime >= routine.WaitUntilTime;
            case RoutineWaitKind.Routine:
                return ((RoutineHandle)routine.WaitTarget!).IsDone;
            case RoutineWaitKind.Condition:
                try
                {
                    return !((IRoutineWait)routine.WaitTarget!).KeepWaiting;
                }
                catch (Exception exception)
                {
                    _world.Log.Exception(exception);
                    Stop(routine);
                    return false;
                }

            // End-of-frame and fixed-step waits land here; only ResumeKind ends them.
            default:
                return false;
        }
    }

    /// <summary>Runs the routine until it yields a wait that is not yet over, or ends.</summary>
    private void Advance(RoutineHandle routine)
    {
        while (!routine.IsDone)
        {
            var frames = routine.Frames;
            var top = frames[^1];
            bool hasMore;
            try
            {
                hasMore = top.MoveNext();
            }
            catch (Exception exception)
            {
                // An exception in a nested iterator ends the whole routine; it is not passed to
                // the parent iterator, whose finally blocks run through Finish.
                _world.Log.Exception(exception);
                Stop(routine);
                return;
            }

            // Must come before the stack is touched: Finish has cleared the frames, so removing
            // the top one would fail.
            if (routine.IsDone)
            {
                // The routine stopped itself (or its owner) from inside its own step.
                return;
            }

            if (!hasMore)
            {
                frames.RemoveAt(frames.Count - 1);
                (top as IDisposable)?.Dispose();
                if (frames.Count == 0)
                {
                    routine.Finish();
                    _hasFinished = true;
                    // Finish comes first so that waiters find IsDone set. With A waiting for B and
                    // B for C, the end of C can carry B and then A forward within this one call.
                    ResumeWaitersOf(routine);
                    return;
                }

                continue;
            }

            if (TrySetWait(routine, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>A routine waiting for another one carries on in the same frame that one ends.</summary>
    private void ResumeWaitersOf(RoutineHandle finished)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var waiter = _routines[i];
            if (!waiter.IsDone && waiter.WaitKind == RoutineWaitKind.Routine && waiter.WaitTarget == finished)
            {
                Advance(waiter);
            }
        }
    }

    /// <summary>Records what the routine waits for; false when it may continue at once.</summary>
    private bool TrySetWait(RoutineHandle routine, object? yielded)
    {
        routine.WaitTarget = null;
        // A yield in frame 10 gives 11, so even a wait of zero seconds lasts until the next
        // frame's pass.
        routine.ResumeNotBeforeFrame = _world.Time.FrameCount + 1;
        switch (yielded)
        {
            case null:
                routine.WaitKind = RoutineWaitKind.NextFrame;
                return true;
            case WaitForSeconds seconds:
                routine.WaitKind = RoutineWaitKind.ScaledSeconds;
                // AsWritten goes through decimal, which turns 0.1f into 0.1; at time 2.0 the wait
                // ends at 2.1. Infinite, NaN or very large values skip that conversion, since
                // decimal would overflow on them.
                routine.WaitUntilTime = _world.Time.Time + AsWritten(seconds.Seconds);
                return true;
            case WaitForSecondsRealtime realSeconds:
                routine.WaitKind = RoutineWaitKind.RealSeconds;
                routine.WaitUntilTime = _world.Time.UnscaledTime + AsWritten(realSeconds.Seconds);
                return true;
            case WaitForEndOfFrame:
                routine.WaitKind = RoutineWaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                routine.WaitKind = RoutineWaitKind.FixedUpdate;
                return true;
            // Has to precede the IRoutineWait case, which a handle also matches: as a plain
            // condition it would be polled by the frame pass and missed by ResumeWaitersOf.
            case RoutineHandle other:
                if (other == routine)
                {
                    _world.Log.Error("[Routines] a routine cannot wait for itself; it is stopped");
                    Stop(routine);
                    return true;
                }

                if (other.IsDone)
                {
                    return false;
                }

                routine.WaitKind = RoutineWaitKind.Routine;
                routine.WaitTarget = other;
                return true;
            case IEnumerator nested:
                // Returning false makes Advance loop and step the new top frame at once.
                routine.Frames.Add(nested);
                return false;
            case IRoutineWait wait:
                if (!wait.KeepWaiting)
                {
                    return false;
                }

                routine.WaitKind = RoutineWaitKind.Condition;
                routine.WaitTarget = wait;
                return true;
            default:
                // Anything else reads as "next frame", as the familiar engines do.
                routine.WaitKind = RoutineWaitKind.NextFrame;
                return true;
        }
    }

    // A wait of 0.1f means 0.1 s, not 0.100000001 s, so it ends on the frame a reader expects.
    private static double AsWritten(float seconds) => float.IsFinite(seconds) && MathF.Abs(seconds) < 1e9f ? (double)(decimal)seconds : seconds;

    private void Compact()
    {
        if (_hasFinished)
        {
            _routines.RemoveAll(static routine => routine.IsDone);
            _hasFinished = false;
        }
    }
}
