using System.Numerics;
using Engine;

namespace Game.Tests.Ragdoll;

public sealed class JointSpaceTests
{
    public static TheoryData<Vector3, Vector3, Quaternion, Quaternion, Quaternion> Cases => new()
    {
        // Axes along the body's own: the target is just the inverse of the animated turn.
        { Vector3.UnitX, Vector3.UnitY, QuaternionMath.AngleAxis(30f, Vector3.UnitX), Quaternion.Identity, QuaternionMath.AngleAxis(-30f, Vector3.UnitX) },
        // The starting rotation is undone relative to the animated one.
        { Vector3.UnitX, Vector3.UnitY, QuaternionMath.AngleAxis(30f, Vector3.UnitX), QuaternionMath.AngleAxis(30f, Vector3.UnitX), Quaternion.Identity },
        // Primary axis vertical (the root's heading joint): frame x = world y, frame y = world z, frame z = world x,
        // so a 90° turn about world y is −90° about the joint's own x.
        { Vector3.UnitY, Vector3.UnitZ, QuaternionMath.AngleAxis(90f, Vector3.UnitY), Quaternion.Identity, QuaternionMath.AngleAxis(-90f, Vector3.UnitX) },
        // Unnormalised, non-orthogonal secondary axis: only its plane with the primary axis counts.
        { new Vector3(0f, 2f, 0f), new Vector3(0f, 1f, 3f), QuaternionMath.AngleAxis(90f, Vector3.UnitY), Quaternion.Identity, QuaternionMath.AngleAxis(-90f, Vector3.UnitX) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Target_rotation_matches_hand_computed_cases(Vector3 axis, Vector3 secondaryAxis, Quaternion targetLocal, Quaternion initial, Quaternion expected)
    {
        var target = JointSpace.TargetRotationLocal(axis, secondaryAxis, targetLocal, initial);

        Assert.True(QuaternionMath.Angle(expected, target) < 0.01f, $"target {target}");
    }
}
