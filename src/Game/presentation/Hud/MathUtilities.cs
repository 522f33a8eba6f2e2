namespace Utilities;

public static class MathUtilities
{
    /// <summary>
    /// A trapezoid over <paramref name="v"/>: 0 before <paramref name="a"/>, rising to 1 at <paramref name="b"/>,
    /// 1 until <paramref name="c"/>, falling to 0 at <paramref name="d"/>. An edge of zero width is a step.
    /// </summary>
    public static float TableCurve(float v, float a, float b, float c, float d) => Ramp(v, a, b) * (1f - Ramp(v, c, d));

    /// <summary>(clamp(v, a, b) − a) / (b − a); a step at <paramref name="a"/> when the edge has no width.</summary>
    private static float Ramp(float v, float a, float b)
    {
        if (b <= a)
        {
            return v >= a ? 1f : 0f;
        }

        return (Math.Clamp(v, a, b) - a) / (b - a);
    }
}
