/*
 * Checks a timer that sums the advances passed to ManualUpdate and runs a callback once the sum
 * passes its duration. Begin arms it and has to come first; a further Begin clears the elapsed
 * state, so the callback can run again.
 */
using Utilities;

namespace Game.Tests.GameFlow;

public sealed class AccumulateTimerTests
{
    [Fact]
    public void Calls_back_once_when_the_summed_time_exceeds_the_duration()
    {
        var calls = 0;
        var timer = new AccumulateTimer(1f, () => calls++);
        timer.Begin();

        timer.ManualUpdate(0.5f);
        timer.ManualUpdate(0.5f);
        // The sum is now exactly 1, equal to the duration, and the timer has not fired: it has to
        // exceed the duration, which the next 0.25 achieves.
        Assert.Equal(0, calls);
        timer.ManualUpdate(0.25f);
        timer.ManualUpdate(5f);

        Assert.Equal(1, calls);
        Assert.True(timer.IsElapsed);
    }

    [Fact]
    public void Before_Begin_nothing_accumulates_and_Begin_rearms_it()
    {
        var calls = 0;
        var timer = new AccumulateTimer(0.1f, () => calls++);
        timer.ManualUpdate(100f);
        Assert.Equal(0, calls);

        timer.Begin();
        timer.ManualUpdate(0.2f);
        timer.Begin();
        Assert.False(timer.IsElapsed);
        timer.ManualUpdate(0.2f);

        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_negative_advance_counts_one_physics_step()
    {
        using var world = new HeadlessTestWorld();
        var timer = new AccumulateTimer(0.05f, null);
        timer.Begin();

        timer.ManualUpdate();
        timer.ManualUpdate(-1f);
        // Two calls give 0.04, so a step counts 0.02; the third brings 0.06, past the duration of
        // 0.05. The step length is why this test needs a world.
        Assert.Equal(0.04f, timer.ElapsedTime, 5);
        Assert.False(timer.IsElapsed);
        timer.ManualUpdate();
        Assert.True(timer.IsElapsed);
    }
}
