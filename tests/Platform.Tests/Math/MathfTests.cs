/*
 * Pins down the scalar helpers in Mathf with tables of inputs and expected results. The rows
 * concentrate on the edges: parameters outside 0 to 1, reversed or equal ranges, steps larger than
 * the remaining gap, and angles that wrap past 360.
 */
using Engine;

namespace Platform.Tests.Math;

public class MathfTests
{
    /// <summary>
    /// With t clamped to 0..1, the weight is 3t² - 2t³: at 0.25 it is 0.15625, giving 1.5625 upward
    /// from 0 and 8.4375 downward from 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 0f, 0f)]
    [InlineData(0f, 10f, 0.25f, 1.5625f)]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, 1f, 10f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(10f, 0f, 0.25f, 8.4375f)]
    public void SmoothStep_eases_on_clamped_t(float from, float to, float t, float expected) =>
        Assert.Equal(expected, Mathf.SmoothStep(from, to, t), 5);

    /// <summary>
    /// Equal ends give 0 instead of a division by zero. A reversed range still works: (2.5 - 10) /
    /// (0 - 10) = 0.75.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 5f, 0f)]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    public void InverseLerp_clamps_and_handles_equal_ends(float a, float b, float value, float expected) =>
        Assert.Equal(expected, Mathf.InverseLerp(a, b, value), 5);

    /// <summary>
    /// A negative maxDelta moves away from the target, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, 0f, 2f, 3f)]
    [InlineData(4f, 4f, 1f, 4f)]
    [InlineData(0f, 10f, -1f, -1f)]
    public void MoveTowards_steps_without_overshoot(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta), 5);

    /// <summary>
    /// The result is signed and a half turn stays +180. Whole turns drop out first, so 810 counts
    /// as 90.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 720f + 90f, 90f)]
    public void DeltaAngle_takes_short_way(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 4);

    /// <summary>
    /// The gap from 350 to 10 is 20 degrees, so a step of 30 lands on the target as 10, not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    public void MoveTowardsAngle_crosses_zero(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowardsAngle(current, target, maxDelta), 4);

    [Fact]
    public void Small_helpers_follow_engine_conventions()
    {
        // Zero counts as positive here, unlike System.Math.Sign, which returns 0.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.5f));
        // Repeat wraps negatives into the range, where the % operator would give -1.
        Assert.Equal(359f, Mathf.Repeat(-1f, 360f), 4);
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 3f));
        Assert.Equal(30f, Mathf.LerpUnclamped(0f, 10f, 3f));
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
    }
}
