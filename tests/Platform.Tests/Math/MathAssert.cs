/*
 * Gives the math tests tolerant comparisons for vectors and rotations, where rounding rules out
 * exact equality.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests.Math;

internal static class MathAssert
{
    /// <summary>
    /// The tolerance bounds the straight-line distance between the vectors, not the error of each
    /// component.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (q and -q are the same rotation).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.05f)
    {
        float angle = QuaternionMath.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"expected {expected}, got {actual} ({angle}° apart)");
    }

    public static void Unit(Quaternion q) => Assert.Equal(1f, q.Length(), 4);
}
