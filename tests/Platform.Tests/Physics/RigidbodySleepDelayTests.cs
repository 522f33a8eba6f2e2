/*
 * Measures how long a resting box takes to fall asleep and compares that with its sleep delay,
 * whether left at the default, set on the live body or set before the body is re-enabled.
 * SecondsUntilAsleep does the timing by single steps, so results are multiples of the fixed step.
 * Other tests check that an impact ends sleep and that a refused delay leaves the old one in
 * force.
 */
using System.Numerics;
using Engine.Physics;

namespace Platform.Tests.Physics;

/// <summary>A body at rest falls asleep after its own sleep delay, however the delay reached it, and wakes when struck.</summary>
public class RigidbodySleepDelayTests
{
    public enum Setting
    {
        Untouched,
        SetOnTheLiveBody,
        SetThenBodyReenabled,
    }

    [Theory]
    // how the delay is given, the delay (seconds)
    [InlineData(Setting.Untouched, Rigidbody.DefaultSleepDelay)]
    [InlineData(Setting.SetOnTheLiveBody, 0.3f)]
    [InlineData(Setting.SetOnTheLiveBody, 2f)]
    [InlineData(Setting.SetThenBodyReenabled, 0.3f)]
    public void A_box_resting_on_the_stage_falls_asleep_after_its_sleep_delay(Setting setting, float delay)
    {
        using var fixture = new PhysicsStage();
        // Placed with its bottom face at y = 0, so no fall adds to the measured time.
        var box = fixture.CreateBox("box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        if (setting != Setting.Untouched)
        {
            box.SleepDelay = delay;
        }

        if (setting == Setting.SetThenBodyReenabled)
        {
            // A new Jitter2 body is made on enabling: it must take the delay too.
            box.Enabled = false;
            box.Enabled = true;
        }

        // The two extra seconds let a late sleep be reported as a time rather than as infinity.
        var asleepAfter = SecondsUntilAsleep(fixture, box, limit: delay + 2f);

        Assert.Equal(delay, box.SleepDelay);
        // Sleeping early fails at once; sleeping late is allowed for 0.1 s, which is five steps.
        Assert.InRange(asleepAfter, delay, delay + 0.1f);
    }

    [Fact]
    public void A_box_asleep_after_a_short_delay_wakes_when_a_ball_lands_on_it()
    {
        using var fixture = new PhysicsStage();
        var box = fixture.CreateBox("box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        box.SleepDelay = 0.2f;
        fixture.Seconds(0.5f);
        // Makes sure the box really sleeps first; otherwise the loop below would count it as woken
        // on its first step.
        Assert.True(box.IsSleeping);

        // The ball's underside starts at y = 2.7, 1.7 above the box, and the loop gives it 60
        // steps (1.2 s) to land.
        fixture.CreateBall("ball", new Vector3(0.3f, 3f, 0f), radius: 0.3f, mass: 5f);
        var woke = false;
        for (var step = 0; step < 60 && !woke; step++)
        {
            fixture.Steps(1);
            woke = !box.IsSleeping;
        }

        Assert.True(woke);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_negative_or_non_finite_sleep_delay_is_refused(float delay)
    {
        using var fixture = new PhysicsStage();
        var box = fixture.CreateBox("box", new Vector3(0f, 0.5f, 0f), Vector3.One);

        Assert.ThrowsAny<ArgumentException>(() => box.SleepDelay = delay);
        Assert.Equal(Rigidbody.DefaultSleepDelay, box.SleepDelay);
    }

    /// <summary>
    /// Returns the time of the first step after which the body sleeps, or infinity when the limit
    /// passes, which fails any finite range check. A body already asleep would yield one step, so
    /// call it with an awake one.
    /// </summary>
    private static float SecondsUntilAsleep(PhysicsStage fixture, Rigidbody body, float limit)
    {
        for (var step = 1; step * PhysicsStage.Step <= limit; step++)
        {
            fixture.Steps(1);
            if (body.IsSleeping)
            {
                return step * PhysicsStage.Step;
            }
        }

        return float.PositiveInfinity;
    }
}
