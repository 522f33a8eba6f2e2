/*
 * Exercises AnimationCurve by building small curves and comparing sampled values with numbers
 * worked out by hand. Keyframe arguments run time, value, in tangent, out tangent. The cases cover
 * interpolation, clamping, the factory methods, key insertion, stepped keys and allocation-free
 * sampling. Each test builds its own curves, so they share no state and can run in any order.
 */
using Engine;

namespace Platform.Tests.Math;

public class AnimationCurveTests
{
    [Theory]
    // Hand-computed Hermite: dt = 2, s = 0.25 → h00 = 0.84375, h10 = 0.140625, h01 = 0.15625, h11 = -0.046875.
    [InlineData(1f, 0f, 0.90625f)]
    [InlineData(1f, 2f, 0.71875f)]
    [InlineData(0f, 0f, 0.625f)]
    public void Evaluate_hermite_between_keys_uses_tangents(float outTangentA, float inTangentB, float expected)
    {
        // Tangents are slopes per unit of time, so they are scaled by dt: the first case gives
        // 0.140625 * 2 * 1 + 0.15625 * 4 = 0.90625.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, outTangentA), new Keyframe(2, 4, inTangentB, 0));

        Assert.Equal(expected, curve.Evaluate(0.5f), 5);
    }

    [Theory]
    [InlineData(-5f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 3f)]
    [InlineData(3f, -2f)]
    [InlineData(100f, -2f)]
    public void Evaluate_hits_keys_and_clamps_outside_range(float time, float expected)
    {
        // The keys are passed out of time order, so this also needs the constructor to sort them.
        // Nonzero end tangents show that sampling outside the keys holds the end value instead of
        // extrapolating.
        var curve = new AnimationCurve(new Keyframe(3, -2, 7, 7), new Keyframe(0, 1, 5, 5), new Keyframe(1, 3, -4, 9));

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Factories_shape_the_curve()
    {
        Assert.Equal(3f, AnimationCurve.Linear(0, 0, 1, 10).Evaluate(0.3f), 4);
        // Flat tangents at both ends reduce the curve to 3t² - 2t³, which is 0.15625 at t = 0.25.
        Assert.Equal(0.15625f, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(0.25f), 5);
        Assert.Equal(7f, AnimationCurve.Constant(0, 4, 7).Evaluate(2.2f), 5);
        // Two keys at the same time collapse into one.
        Assert.Equal(1, AnimationCurve.Linear(2, 5, 2, 9).Length);
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }

    [Fact]
    public void AddKey_keeps_keys_sorted_and_rejects_duplicate_times()
    {
        var curve = new AnimationCurve();

        // AddKey returns the index where the key landed, or -1 when its time is taken; the refused
        // 99 leaves the stored 20 in place.
        Assert.Equal(0, curve.AddKey(2f, 20f));
        Assert.Equal(0, curve.AddKey(1f, 10f));
        Assert.Equal(2, curve.AddKey(3f, 30f));
        Assert.Equal(-1, curve.AddKey(2f, 99f));
        Assert.Equal(new[] { 1f, 2f, 3f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(20f, curve.Evaluate(2f));
    }

    [Fact]
    public void Infinite_tangent_makes_a_step()
    {
        // An infinite out tangent holds the left value right up to the next key's time, where the
        // value jumps.
        var curve = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));

        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Evaluate_does_not_allocate()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 2, 1, 1), new Keyframe(3, 0));
        // Sampling once before the first reading keeps first-call work out of the measured span.
        curve.Evaluate(0.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0f;
        // Times run from 0 to 3.996, so the loop crosses both segments and the clamped stretch
        // after the last key at 3.
        for (int i = 0; i < 1000; i++)
            sum += curve.Evaluate(i * 0.004f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(sum > 0f);
    }
}
