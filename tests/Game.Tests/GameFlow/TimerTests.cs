/*
 * Checks how a timer turns the physics clock into a rate from 0 to 1 and into its callbacks. The
 * timer takes no clock argument, so a test that reads time makes the headless world first, then
 * starts the timer, runs frames and steps it by hand with ManualUpdate or ManualFixedUpdate. The
 * rate can change only between frames in which the physics clock has moved.
 */
using Engine;
using Timer = Utilities.Timer;

namespace Game.Tests.GameFlow;

/// <summary>Timers read the physics clock, so these run real frames on the headless host.</summary>
public sealed class TimerTests
{
    [Fact]
    public void Before_its_first_step_a_timer_reads_rate_0_and_is_not_complete()
    {
        using var world = new HeadlessTestWorld();
        var timer = new Timer(1f);
        Assert.False(timer.IsStarted);
        timer.Start();

        Assert.True(timer.IsStarted);
        Assert.Equal(0f, timer.Rate);
        Assert.False(timer.IsCompleted);
    }

    [Fact]
    public void Stepped_every_frame_it_advances_in_physics_steps_and_completes_once()
    {
        // 60 frames per second, physics every 0.02 s: the rate moves only when a step has run.
        using var world = new HeadlessTestWorld(frameDuration: 1.0 / 60.0);
        var timer = new Timer(0.1f);
        var rates = new List<float>();
        var completions = 0;
        timer.OnUpdate += rates.Add;
        timer.OnCompleted += () => completions++;
        timer.Start();

        // Twenty frames last a third of a second, over three times the duration, so stepping goes
        // on long after completion and a second OnCompleted would be counted.
        for (var frame = 0; frame < 20; frame++)
        {
            world.RunFrames(1);
            timer.ManualUpdate();
        }

        Assert.Equal(1, completions);
        Assert.True(timer.IsCompleted);
        Assert.Equal(1f, timer.Rate);
        // Frames without a new step repeat the same rate, hence Distinct. A step adds 0.02 / 0.1 =
        // 0.2, and 1 is missing because the completing update does not raise OnUpdate with it.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f }, rates.Distinct().Select(r => MathF.Round(r, 3)));
    }

    [Fact]
    public void A_looping_timer_restarts_on_completion_and_calls_both_callbacks()
    {
        using var world = new HeadlessTestWorld(frameDuration: 0.02);
        // 0.09 s lies between steps, so each period completes on the fifth step after its start.
        var timer = new Timer(0.09f);
        timer.EnabledLoop(true);
        var started = 0;
        var completed = 0;
        var argumentCompletions = 0;
        timer.OnStarted += () => started++;
        timer.OnCompleted += () => completed++;
        timer.Start();

        // Four periods of five steps take 20 steps; 21 frames cover them and stop short of a fifth
        // completion.
        for (var frame = 0; frame < 21; frame++)
        {
            world.RunFrames(1);
            timer.ManualFixedUpdate(onCompleted: () => argumentCompletions++);
        }

        Assert.Equal(4, completed);
        Assert.Equal(completed, argumentCompletions);
        Assert.Equal(1 + completed, started);
        Assert.False(timer.IsCompleted);
    }

    [Fact]
    public void A_zero_duration_timer_measures_nothing_at_its_start_time_and_completes_at_the_next_step()
    {
        using var world = new HeadlessTestWorld(frameDuration: 0.02);
        world.RunFrames(1);
        var timer = new Timer(0f);
        var completed = 0;
        timer.OnCompleted += () => completed++;
        timer.Start();

        // The clock has not moved since Start, so elapsed time and duration are both 0; the rate
        // must be 0, not NaN from 0 / 0.
        timer.ManualUpdate();
        Assert.Equal(0, completed);
        Assert.Equal(0f, timer.Rate);

        world.RunFrames(1);
        timer.ManualUpdate();
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Offset_moves_the_timer_along_even_past_the_clock_origin()
    {
        using var world = new HeadlessTestWorld(frameDuration: 0.02);
        world.RunFrames(2);
        var timer = new Timer(10f);
        timer.Start();
        // The clock is at most 0.04 s here, so the start time falls below zero. One step later
        // about 5.02 s of 10 have passed, a rate of 0.502.
        timer.OffsetTime(5f);

        Assert.True(timer.IsStarted);
        world.RunFrames(1);
        timer.ManualUpdate();
        Assert.InRange(timer.Rate, 0.5f, 0.51f);
    }

    [Fact]
    public void Stop_returns_it_to_not_started_and_a_stopped_timer_does_not_step()
    {
        using var world = new HeadlessTestWorld(frameDuration: 0.02);
        var timer = new Timer(0.02f);
        var calls = 0;
        timer.OnUpdate += _ => calls++;
        timer.OnCompleted += () => calls++;
        timer.Start();
        timer.Stop();

        world.RunFrames(3);
        timer.ManualUpdate();

        Assert.False(timer.IsStarted);
        Assert.Equal(0, calls);
        Assert.Equal(float.NegativeInfinity, timer.StartTime);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_negative_or_non_finite_duration_is_refused(float duration)
    {
        // NaN needs its own case: ordered comparisons with it are false, so a plain check for a
        // negative value would let it pass.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Timer(duration));
    }
}
