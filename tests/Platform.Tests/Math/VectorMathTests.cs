/*
 * Covers the vector helpers in VectorMath, some called as extension methods and some as static
 * ones. The tests care most about input that has no direction or exceeds a limit: tiny and zero
 * vectors, steps past the target, and t outside 0 to 1. Rounded results go through
 * MathAssert.Near, while exact equality is kept for results that must be returned untouched or as
 * a true zero.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests.Math;

public class VectorMathTests
{
    /// <summary>
    /// The cutoff is inclusive at 1e-5: that length still becomes zero, while 2e-5 is scaled up to
    /// length 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1e-6f, 0f, 0f, true)]
    [InlineData(0f, 1e-5f, 0f, true)]
    [InlineData(0f, 0f, 2e-5f, false)]
    [InlineData(3f, 4f, 0f, false)]
    public void Normalized_tiny_vectors_become_zero(float x, float y, float z, bool expectZero)
    {
        Vector3 result = new Vector3(x, y, z).Normalized();

        if (expectZero)
            Assert.Equal(Vector3.Zero, result);
        else
            Assert.Equal(1f, result.Length(), 4);
    }

    [Fact]
    public void MoveTowards_stops_at_target()
    {
        MathAssert.Near(new Vector3(1, 0, 0), VectorMath.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 1f));
        // A step of 20 over a distance of 10 ends on the target instead of passing it.
        MathAssert.Near(new Vector3(10, 0, 0), VectorMath.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 20f));
    }

    [Fact]
    public void Projections_split_vector_into_normal_and_plane_parts()
    {
        var v = new Vector3(3, 4, 5);
        // The normal has length 2 on purpose, so the projection must divide by its squared length:
        // 8 / 4 * (0, 2, 0) = (0, 4, 0).
        var normal = new Vector3(0, 2, 0);

        MathAssert.Near(new Vector3(0, 4, 0), v.Project(normal));
        MathAssert.Near(new Vector3(3, 0, 5), v.ProjectOnPlane(normal));
        // A zero normal defines no direction: the part along it is zero and the vector itself is
        // left whole, without NaN.
        Assert.Equal(Vector3.Zero, v.Project(Vector3.Zero));
        Assert.Equal(v, v.ProjectOnPlane(Vector3.Zero));
    }

    [Fact]
    public void ClampMagnitude_shortens_only_long_vectors()
    {
        MathAssert.Near(new Vector3(0, 0, 2), new Vector3(0, 0, 5).ClampMagnitude(2f));
        MathAssert.Near(new Vector3(0, 1, 0), new Vector3(0, 1, 0).ClampMagnitude(2f));
    }

    /// <summary>
    /// Length does not matter, as the -2 row shows, and a zero vector yields 0 degrees.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, -2f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void Angle_is_unsigned_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, VectorMath.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);

    [Fact]
    public void SignedAngle_sign_follows_rotation_about_axis()
    {
        // A positive turn about +Y carries +Z toward +X.
        Assert.Equal(90f, VectorMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        // Swapping from and to about the same axis flips the sign.
        Assert.Equal(-90f, VectorMath.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3);
    }

    [Fact]
    public void Lerp_clamps_t()
    {
        MathAssert.Near(new Vector3(2, 0, 0), VectorMath.Lerp(Vector3.Zero, new Vector3(2, 0, 0), 5f));
        MathAssert.Near(Vector3.Zero, VectorMath.Lerp(Vector3.Zero, new Vector3(2, 0, 0), -1f));
    }
}
