/*
 * Checks when routines resume, how they nest, and what ends them. Create supplies a world with 0.1
 * s frames and an owner component, and most tests start iterators on that owner and then run a
 * fixed number of frames. Steps writes the frame number before and after a single wait, so the log
 * shows both the order and the timing. A routine runs up to its first yield inside StartRoutine,
 * which is why the first entries carry frame 0.
 */
using System.Collections;
using Engine;

namespace Platform.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// Routines are started on a component, so an empty one is enough to act as owner.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// The caller takes over the world and has to dispose it, which the tests do with a using
    /// variable right after the call.
    /// </summary>
    private static (HeadlessTestWorld Test, Host Owner) Create(double frameDuration = 0.1)
    {
        var test = new HeadlessTestWorld(frameDuration);
        return (test, new GameObject("owner").AddComponent<Host>());
    }

    private static IEnumerator Steps(List<string> log, object? wait, string name = "r")
    {
        log.Add(name + ".begin@" + Time.FrameCount);
        yield return wait;
        log.Add(name + ".end@" + Time.FrameCount);
    }

    /// <summary>
    /// Waits are given as factories, so each one is built inside the test, after its world exists.
    /// The 0.35 s cases end on frame 4 because three frames add up to only 0.30 s and the fourth
    /// reaches 0.40 s.
    /// </summary>
    public static TheoryData<string, Func<object?>, int> FrameWaits => new()
    {
        // Frames are 0.1 s long; the routine starts before frame 1.
        { "null waits one frame", () => null, 1 },
        { "scaled seconds", () => new WaitForSeconds(0.35f), 4 },
        { "real seconds", () => new WaitForSecondsRealtime(0.35f), 4 },
        { "end of frame", () => WaitForEndOfFrame.Instance, 1 },
        { "fixed update", () => WaitForFixedUpdate.Instance, 1 },
    };

    [Theory]
    [MemberData(nameof(FrameWaits))]
    public void Each_wait_resumes_on_the_expected_frame(string _, Func<object?> wait, int expectedFrame)
    {
        var (test, owner) = Create();
        using var __ = test;
        var log = new List<string>();

        owner.StartRoutine(Steps(log, wait()));
        test.RunFrames(10);

        Assert.Equal(new[] { "r.begin@0", $"r.end@{expectedFrame}" }, log);
    }

    [Fact]
    public void Scaled_waits_stall_at_time_scale_zero_but_real_waits_do_not()
    {
        var (test, owner) = Create();
        using var _ = test;
        var log = new List<string>();
        // Scaled time now stands still while real time still advances 0.1 s a frame, so only the
        // real wait can finish, and does so on frame 1.
        test.World.Time.TimeScale = 0;

        owner.StartRoutine(Steps(log, new WaitForSeconds(0.1f), "scaled"));
        owner.StartRoutine(Steps(log, new WaitForSecondsRealtime(0.1f), "real"));
        test.RunFrames(5);

        Assert.Contains("real.end@1", log);
        Assert.DoesNotContain(log, line => line.StartsWith("scaled.end"));
    }

    [Fact]
    public void Wait_until_and_wait_while_poll_each_frame()
    {
        var (test, owner) = Create();
        using var _ = test;
        var log = new List<string>();
        var flag = false;

        owner.StartRoutine(Steps(log, new WaitUntil(() => flag), "until"));
        owner.StartRoutine(Steps(log, new WaitWhile(() => !flag), "while"));
        test.RunFrames(3);
        // The flag changes between frames 3 and 4, so both polls see it on frame 4. The two end
        // lines also show that routines resume in the order they were started.
        flag = true;
        test.RunFrames(1);

        Assert.Equal(new[] { "until.begin@0", "while.begin@0", "until.end@4", "while.end@4" }, log);
    }

    [Fact]
    public void Nested_iterators_and_handles_wait_for_the_inner_routine()
    {
        var (test, owner) = Create();
        using var _ = test;
        var log = new List<string>();

        IEnumerator Outer()
        {
            log.Add("outer.begin@" + Time.FrameCount);
            // A yielded iterator runs as a nested routine and begins in the same frame. Its 0.25 s
            // wait ends on frame 3, at 0.30 s, and the outer routine continues in that frame too.
            yield return Steps(log, new WaitForSeconds(0.25f), "inner");
            log.Add("outer.after-inner@" + Time.FrameCount);
            var handle = owner.StartRoutine(Steps(log, null, "handle"));
            // The inner routine starts on frame 3 and its null wait ends on frame 4; the outer one
            // resumes within that same frame, with no extra frame of delay.
            yield return handle;
            log.Add("outer.end@" + Time.FrameCount);
        }

        var outer = owner.StartRoutine(Outer());
        test.RunFrames(6);

        Assert.Equal(new[]
        {
            "outer.begin@0", "inner.begin@0", "inner.end@3", "outer.after-inner@3",
            "handle.begin@3", "handle.end@4", "outer.end@4",
        }, log);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void Stop_by_handle_and_stop_all_end_routines_and_run_their_finally_blocks()
    {
        var (test, owner) = Create();
        using var _ = test;
        var finallyRan = 0;

        IEnumerator Forever()
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                // The loop never ends by itself, so this block can run only when the iterator is
                // disposed. The count therefore proves that stopping a routine disposes its
                // iterator.
                finallyRan++;
            }
        }

        var first = owner.StartRoutine(Forever());
        var second = owner.StartRoutine(Forever());
        test.RunFrames(2);
        owner.StopRoutine(first);
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);

        owner.StopAllRoutines();
        test.RunFrames(1);

        Assert.True(second.IsDone);
        Assert.Equal(2, finallyRan);
        Assert.Equal(0, test.World.Routines.RunningCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_ends_with_its_owner_destroyed_or_deactivated(bool destroy)
    {
        var (test, owner) = Create();
        using var _ = test;
        var ticks = 0;

        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var parent = new GameObject("parent");
        // The owner is a child, so destroying or deactivating the parent has to reach the routine
        // through the hierarchy.
        owner.Transform.SetParent(parent.Transform);
        var handle = owner.StartRoutine(Tick());
        test.RunFrames(2);
        if (destroy)
        {
            parent.Destroy();
        }
        else
        {
            parent.SetActive(false);
        }

        test.RunFrames(3);

        Assert.True(handle.IsDone);
        // One tick comes from StartRoutine and two from the frames before the stop. A fourth is
        // tolerated, which leaves open whether the routine is stepped once more before it ends.
        Assert.InRange(ticks, 3, 4);
    }

    [Fact]
    public void An_exception_in_a_routine_is_logged_and_the_loop_carries_on()
    {
        var (test, owner) = Create();
        using var _ = test;
        var after = 0;

        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("boom in routine");
        }

        IEnumerator Healthy()
        {
            while (true)
            {
                after++;
                yield return null;
            }
        }

        var faulty = owner.StartRoutine(Faulty());
        owner.StartRoutine(Healthy());
        test.RunFrames(4);

        Assert.True(faulty.IsDone);
        // One pass on starting plus one for each of the 4 frames makes 5, so the failure of the
        // other routine on frame 1 cost this one no step.
        Assert.Equal(5, after);
        var logged = Assert.Single(test.Logged, e => e.Kind == LogKind.Exception);
        Assert.Contains("boom in routine", logged.Message);
        Assert.Contains(nameof(RoutineTests), logged.StackTrace);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_with_an_error()
    {
        var (test, owner) = Create();
        using var _ = test;
        owner.GameObject.SetActive(false);

        var handle = owner.StartRoutine(Steps(new List<string>(), null));

        // A refused start still returns a handle, already marked done, so a caller can check it
        // like any other.
        Assert.True(handle.IsDone);
        Assert.Contains(test.Logged, e => e.Kind == LogKind.Error);
    }
}
