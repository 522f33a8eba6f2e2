/*
 * Checks the hit stop, which lowers the world's time scale for a span of real time and then
 * restores it. The component owns one running stopper at a time, and several components act on the
 * same time scale, so the tests look at replacement, hand-over, destruction and pausing. Durations
 * are measured with the unscaled clock, while the stop itself runs on scaled physics time; this is
 * why the accepted ranges widen as the time scale gets smaller.
 */
using Engine;
using Utilities;

namespace Game.Tests.HitFeedback;

public sealed class GlobalHitStopperTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly HeadlessTestWorld _test = new();
    private readonly GlobalHitStopperObj _stopperObj;

    public GlobalHitStopperTests()
    {
        _stopperObj = new GameObject(_test.World, "HitStopper").AddComponent<GlobalHitStopperObj>();
        // Lets the clocks run for 0.05 s, so no test starts its stop at time zero.
        _test.RunFrames(3);
    }

    public void Dispose() => _test.Dispose();

    private TimeState Time => _test.World.Time;

    [Theory]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0.3f, 0.5f)]
    public void Stop_started_in_a_physics_step_lasts_its_real_duration(float realDelay, float timeScale)
    {
        _stopperObj.HitStopRealDelayTime = realDelay;
        _stopperObj.HitStopDelayTimeScale = timeScale;
        // Makes the StartDelay call come from inside FixedUpdate; a direct call from the test
        // would fall between steps, which the next test covers.
        var starter = _stopperObj.GameObject.AddComponent<FixedStepStarter>();
        _test.WaitUntil("a physics step has started the hit stop", () => starter.Started, 10);
        var startedAt = Time.UnscaledTime;
        Assert.Equal(timeScale, Time.TimeScale);

        Assert.True(_test.Host.RunUntil(() => Time.TimeScale == 1f, 600));

        // The step that started it ran up to a frame (of scaled time, before the slow-down) late,
        // so the stop may end that much early; it never overruns by more than a frame.
        var realDuration = Time.UnscaledTime - startedAt;
        // For 0.2 s at scale 0.2 the range is 0.2 - 0.0833 - 0.0167 = 0.1 up to 0.2167 s. The 1e-9
        // absorbs rounding in the subtraction of clock readings.
        Assert.InRange(realDuration, realDelay - (Frame / timeScale) - Frame, realDelay + Frame + 1e-9);
    }

    [Fact]
    public void Stop_started_between_steps_ends_within_one_physics_step_of_its_duration()
    {
        // The physics clock read during a frame is the last step's start, so the stop can end up
        // to one (scaled) step early.
        _stopperObj.StartDelay();
        var startedAt = Time.UnscaledTime;

        Assert.True(_test.Host.RunUntil(() => Time.TimeScale == 1f, 600));

        var realDuration = Time.UnscaledTime - startedAt;
        // One 0.02 s step takes 0.1 s of real time at scale 0.2, so the default 0.2 s stop may
        // last from 0.0833 to 0.2167 s.
        Assert.InRange(realDuration, 0.2 - (0.02 / 0.2) - Frame, 0.2 + Frame);
    }

    [Fact]
    public void New_stop_replaces_the_running_one_from_a_fresh_start()
    {
        var first = _stopperObj.StartDelay()!;
        _test.RunFrames(3);

        var second = _stopperObj.StartDelay()!;

        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Assert.Same(second, _stopperObj.CurrentHitStopper);
        Assert.Equal(0.2f, Time.TimeScale);
        _stopperObj.Stop();
        // Must be 1 and not 0.2: the second stop began while time was slowed, and that slowed
        // scale must not become the one to restore.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_stopperObj.IsRunning);
    }

    [Fact]
    public void Result_stop_after_a_fight_stop_restores_one_then_slows_again()
    {
        var result = new GameObject(_test.World, "ResultHitStopper").AddComponent<GlobalHitStopperObj>();
        _stopperObj.StartDelay();

        // The first stop has to end before the other component starts, because both write the same
        // time scale. The result stop then begins from 1 and restores 1.
        _stopperObj.Stop();
        Assert.Equal(1f, Time.TimeScale);
        result.StartDelay();

        Assert.Equal(0.2f, Time.TimeScale);
        Assert.True(_test.Host.RunUntil(() => !result.IsRunning, 600));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Disabled_hit_stop_returns_none_and_leaves_the_time_scale()
    {
        // A value other than 1 and the slowed 0.2, so that either a slow-down or a reset would
        // show.
        Time.TimeScale = 0.7f;
        _stopperObj.EnabledHitStop = false;

        Assert.Null(_stopperObj.StartDelay());
        Assert.Equal(0.7f, Time.TimeScale);
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 1f)]
    public void Stopper_restores_the_scale_it_saved(bool keepCurrentScale, float restored)
    {
        Time.TimeScale = 0.5f;
        var stopper = new GlobalHitStopper(Time);

        stopper.StartDelay(0.2f, 0.1f, keepCurrentScale);
        // A second start while running changes nothing, not even the saved scale.
        Time.TimeScale = 0.3f;
        // Unlike the component, which replaces a running stop, the bare stopper ignores this call.
        // Had it saved again, Stop would restore 0.3 instead of 0.5 when keepCurrentScale is true;
        // when it is false the result is 1 whatever the scale was.
        stopper.StartDelay(0.2f, 0.05f, keepCurrentScale);
        Assert.Equal(0.3f, Time.TimeScale);
        stopper.Stop();

        Assert.Equal(restored, Time.TimeScale);
        Assert.False(stopper.IsRunning);
    }

    [Fact]
    public void Destroying_the_owner_during_a_stop_restores_the_time_scale()
    {
        _stopperObj.StartDelay();

        // No frame runs before the check, so the restore has to happen within the destruction
        // itself; otherwise the world would stay slowed with nobody left to end the stop.
        _stopperObj.GameObject.DestroyImmediate();

        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AHitStopThatEndsDuringThePauseLeavesTheGamePaused()
    {
        // Identifies who paused; the same object must be passed to Resume.
        var menu = new object();
        _stopperObj.StartDelay();
        Time.Pause(menu);

        // The stop's own timer cannot run out while paused: game time stands still.
        _test.RunFrames(120);
        Assert.True(_stopperObj.IsRunning);

        // A result (or a level change) ends it at once while the menu is open.
        _stopperObj.Stop();
        var steps = Time.FixedStepCount;
        _test.RunFrames(30);

        // The time scale and the pause are separate states: ending the stop restores the scale to
        // 1, yet no physics step runs until Resume.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Time.IsPaused);
        Assert.Equal(steps, Time.FixedStepCount);

        Time.Resume(menu);
        _test.RunFrames(30);
        // Thirty frames are 0.5 s, which at scale 1 and 0.02 s per step makes 25 steps. Steps owed
        // from the pause would push the count higher.
        Assert.Equal(steps + 25, Time.FixedStepCount);
    }

    [Fact]
    public void AHitStopPausedMidwayLastsItsRemainingRealTimeAfterTheResume()
    {
        var menu = new object();
        _stopperObj.StartDelay();
        _test.RunFrames(6); // 0.1 s of the 0.2 s stop

        Time.Pause(menu);
        _test.RunFrames(60);
        Time.Resume(menu);
        var resumedAt = Time.UnscaledTime;

        Assert.Equal(0.2f, Time.TimeScale);
        Assert.True(_test.Host.RunUntil(() => Time.TimeScale == 1f, 600));
        // The upper limit is 0.1333 s, so a stop that began its full 0.2 s again after the resume
        // would fail.
        Assert.InRange(Time.UnscaledTime - resumedAt, 0.1 - (0.02 / 0.2) - Frame, 0.1 + (2 * Frame));
    }

    /// <summary>
    /// Starts the hit stop of its own GameObject in the first physics step it sees, and only then,
    /// so the stop is not restarted by later steps.
    /// </summary>
    private sealed class FixedStepStarter : Component, IFixedUpdatable
    {
        public bool Started { get; private set; }

        public void FixedUpdate()
        {
            if (!Started)
            {
                Started = true;
                GetComponent<GlobalHitStopperObj>()!.StartDelay();
            }
        }
    }
}
