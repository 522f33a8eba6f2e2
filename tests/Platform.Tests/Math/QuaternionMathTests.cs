/*
 * Fixes the rotation conventions that QuaternionMath must keep: +Z is forward, +Y is up, +X is
 * right, and angles are in degrees. Most tests build a quaternion, rotate a basis vector with it
 * and compare the result through MathAssert, because q and -q describe the same rotation and
 * components alone could mislead. Euler, LookRotation, FromToRotation and AngleAxis are checked by
 * their effect on vectors, while the interpolation tests compare angles between rotations.
 * Degenerate inputs such as zero vectors, parallel directions and a zero quaternion have defined
 * results.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests.Math;

public class QuaternionMathTests
{
    [Fact]
    public void Heading_90_about_y_turns_forward_to_right()
    {
        // Both ways of building the yaw must agree on its sign as well as its axis.
        MathAssert.Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, QuaternionMath.Euler(0, 90, 0)));
        MathAssert.Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, QuaternionMath.AngleAxis(90, Vector3.UnitY)));
    }

    [Fact]
    public void Product_applies_right_operand_first()
    {
        Quaternion yaw = QuaternionMath.AngleAxis(90, Vector3.UnitY);
        Quaternion pitch = QuaternionMath.AngleAxis(90, Vector3.UnitX);

        // pitch first: forward → down, which yaw leaves alone.
        MathAssert.Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, yaw * pitch));
        // yaw first: forward → right, which pitch leaves alone.
        MathAssert.Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, pitch * yaw));
    }

    /// <summary>
    /// The single-angle rows fix the direction of the turn, and the two-angle rows fix the order.
    /// For (90, 90, 0), pitching first sends +Z to -Y, which yaw leaves there; yawing first would
    /// end at +X instead.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerOrderCases => new()
    {
        // angles (x, y, z), input, expected output
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // X before Y: forward pitches down, then yaw cannot move it.
        { new Vector3(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        // Z before Y: right rolls up, then yaw cannot move it.
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        // Z before X: right rolls up, then pitch carries up to forward.
        { new Vector3(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(EulerOrderCases))]
    public void Euler_applies_z_then_x_then_y(Vector3 angles, Vector3 input, Vector3 expected)
    {
        Quaternion q = QuaternionMath.Euler(angles.X, angles.Y, angles.Z);

        MathAssert.Near(expected, Vector3.Transform(input, q));
    }

    /// <summary>
    /// Angles can be compared directly here because every x lies strictly between -90 and 90, where
    /// the triple is unique up to whole turns. Negative and oversized inputs come back wrapped: -10
    /// as 350, 400 as 40.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(45f, 400f, 0f, 45f, 40f, 0f)]
    [InlineData(80f, 170f, 260f, 80f, 170f, 260f)]
    public void ToEuler_recovers_angles_in_zero_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 euler = QuaternionMath.ToEuler(QuaternionMath.Euler(x, y, z));

        Assert.Equal(ex, euler.X, 2);
        Assert.Equal(ey, euler.Y, 2);
        Assert.Equal(ez, euler.Z, 2);
    }

    /// <summary>
    /// At x = ±90, yaw and roll turn about the same line, and beyond 90 another triple describes
    /// the same pose: (100, 10, 20) equals (80, 190, 200). So the rotations are compared, not the
    /// angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 30f, 45f)]
    [InlineData(100f, 10f, 20f)]
    [InlineData(179f, -179f, 91f)]
    public void ToEuler_round_trips_to_same_rotation(float x, float y, float z)
    {
        Quaternion q = QuaternionMath.Euler(x, y, z);
        Vector3 euler = QuaternionMath.ToEuler(q);

        Assert.InRange(euler.X, 0f, 360f);
        Assert.InRange(euler.Y, 0f, 360f);
        Assert.InRange(euler.Z, 0f, 360f);
        MathAssert.SameRotation(q, QuaternionMath.Euler(euler), 0.1f);
    }

    /// <summary>
    /// The last two rows use an up vector that is not perpendicular to forward.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY },
        { -Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(1, 2, 3), Vector3.UnitY },
        { new Vector3(0, -1, 1), new Vector3(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_maps_forward_and_keeps_up_in_plane(Vector3 forward, Vector3 up)
    {
        Quaternion q = QuaternionMath.LookRotation(forward, up);

        Vector3 expectedForward = Vector3.Normalize(forward);
        // Forward is met exactly and up only as nearly as possible, so the expected up is the
        // given one with its forward part removed, then rescaled to length 1.
        Vector3 expectedUp = Vector3.Normalize(up.ProjectOnPlane(expectedForward));
        MathAssert.Unit(q);
        MathAssert.Near(expectedForward, Vector3.Transform(Vector3.UnitZ, q));
        MathAssert.Near(expectedUp, Vector3.Transform(Vector3.UnitY, q));
        // Up cross forward gives right (Y × Z = X), so this rules out a mirrored or twisted frame.
        MathAssert.Near(Vector3.Cross(expectedUp, expectedForward), Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void LookRotation_degenerate_inputs()
    {
        // A zero forward names no direction, so the result is the identity.
        Assert.Equal(Quaternion.Identity, QuaternionMath.LookRotation(Vector3.Zero, Vector3.UnitY));

        // Up parallel to forward leaves the roll undetermined, so only unit length and the forward
        // direction are checked.
        Quaternion straightUp = QuaternionMath.LookRotation(Vector3.UnitY, Vector3.UnitY);
        MathAssert.Unit(straightUp);
        MathAssert.Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, straightUp));
    }

    /// <summary>
    /// Opposite vectors have a zero cross product, so they yield no axis and one must be picked.
    /// Rows with unequal lengths show that only direction counts.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(1, 2, 3), new Vector3(-3, 0.5f, 2) },
        { Vector3.UnitX, -Vector3.UnitX },
        { Vector3.UnitY, -Vector3.UnitY },
        { Vector3.UnitZ, -2f * Vector3.UnitZ },
        { new Vector3(1, 2, 3), new Vector3(-1, -2, -3) },
        { new Vector3(0, 0, 1), new Vector3(0, 0, 5) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_turns_from_into_to(Vector3 from, Vector3 to)
    {
        Quaternion q = QuaternionMath.FromToRotation(from, to);

        MathAssert.Unit(q);
        MathAssert.Near(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q));
        // Many rotations carry from onto to; the one whose angle equals the angle between them is
        // the shortest, with no extra twist about the target.
        Assert.Equal(VectorMath.Angle(from, to), QuaternionMath.Angle(Quaternion.Identity, q), 1);
    }

    [Fact]
    public void Slerp_ends_clamp_and_midpoint()
    {
        Quaternion a = Quaternion.Identity;
        Quaternion b = QuaternionMath.AngleAxis(90, Vector3.UnitY);

        MathAssert.SameRotation(a, QuaternionMath.Slerp(a, b, 0f));
        MathAssert.SameRotation(b, QuaternionMath.Slerp(a, b, 1f));
        // Slerp clamps t, so -1 and 3 give the two ends, while SlerpUnclamped at 2 carries the 90
        // degree turn on to 180.
        MathAssert.SameRotation(a, QuaternionMath.Slerp(a, b, -1f));
        MathAssert.SameRotation(b, QuaternionMath.Slerp(a, b, 3f));
        MathAssert.SameRotation(QuaternionMath.AngleAxis(45, Vector3.UnitY), QuaternionMath.Slerp(a, b, 0.5f));
        MathAssert.SameRotation(QuaternionMath.AngleAxis(180, Vector3.UnitY), QuaternionMath.SlerpUnclamped(a, b, 2f));
    }

    [Fact]
    public void Slerp_takes_shortest_path_when_signs_differ()
    {
        Quaternion a = Quaternion.Identity;
        // Negating changes the sign of the dot product but not the rotation. Without a sign flip
        // inside Slerp, the midpoint would lie on the long way round, 135 degrees from a instead
        // of 45.
        Quaternion bNegated = -QuaternionMath.AngleAxis(90, Vector3.UnitY);

        Quaternion mid = QuaternionMath.Slerp(a, bNegated, 0.5f);

        Assert.Equal(45f, QuaternionMath.Angle(a, mid), 1);
    }

    /// <summary>
    /// The axis (0, 2, 0) is not unit length, yet it must give a pure rotation. The last row turns
    /// forward about itself, so it stays put.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 2f, 0f, 1f, 0f, 0f)]
    [InlineData(-90f, 0f, 1f, 0f, -1f, 0f, 0f)]
    [InlineData(180f, 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 0f, 1f)]
    public void AngleAxis_rotates_forward(float degrees, float ax, float ay, float az, float ex, float ey, float ez) =>
        MathAssert.Near(new Vector3(ex, ey, ez),
            Vector3.Transform(Vector3.UnitZ, QuaternionMath.AngleAxis(degrees, new Vector3(ax, ay, az))));

    [Fact]
    public void Angle_inverse_and_rotate_towards()
    {
        Quaternion a = QuaternionMath.Euler(10, 20, 30);
        // Multiplying a by a 90 degree turn puts b exactly 90 degrees away, whatever a is.
        Quaternion b = a * QuaternionMath.AngleAxis(90, Vector3.UnitX);

        Assert.Equal(90f, QuaternionMath.Angle(a, b), 1);
        MathAssert.SameRotation(Quaternion.Identity, a * QuaternionMath.Inverse(a));
        Assert.Equal(30f, QuaternionMath.Angle(a, QuaternionMath.RotateTowards(a, b, 30f)), 1);
        // A step larger than the gap returns b itself, hence the exact comparison.
        Assert.Equal(b, QuaternionMath.RotateTowards(a, b, 200f));
    }

    [Fact]
    public void Normalize_zero_becomes_identity()
    {
        // The default quaternion is all zeros, so it has no length to divide by; the identity is
        // returned in place of NaN components.
        Assert.Equal(Quaternion.Identity, QuaternionMath.Normalize(default));
        MathAssert.Unit(QuaternionMath.Normalize(new Quaternion(1, 2, 3, 4)));
    }
}
