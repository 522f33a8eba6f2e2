/*
 * Checks that the blender poses a visible skeleton between a ragdoll copy and an animated copy.
 * Each case builds three skeletons with the same bone names but different arm poses, hands their
 * hips to the blender, runs frames and reads the visible arm. A rate of 0 gives the ragdoll pose
 * and 1 the animated one; rates outside that range act as the nearer end.
 */
using System.Numerics;
using Engine;
using Utilities;

namespace Game.Tests.Motion;

public sealed class RagdollAnimationBlenderTests : IDisposable
{
    private readonly HeadlessTestWorld _test = new();

    public void Dispose() => _test.Dispose();

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    public void Visible_bones_sit_between_the_two_copies(float blendRate, float expectedShare)
    {
        var visible = Skeleton("Visible", Vector3.Zero, Quaternion.Identity);
        var ragdoll = Skeleton("Ragdoll", new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var animated = Skeleton("Animated", new Vector3(0f, 1f, 4f), QuaternionMath.AngleAxis(90f, Vector3.UnitY));
        var blender = visible.GameObject.AddComponent<RagdollAnimationBlender>();
        blender.BlendRate = blendRate;
        blender.Initialize(visible, ragdoll, animated);

        _test.RunFrames(2);

        var arm = visible.Find("Arm")!;
        // Hips and Arm are the two matched bones.
        Assert.Equal(2, blender.SyncTargets.Count);
        // At a rate of 0.25 the arm sits at z = 1 and is turned by 22.5 degrees.
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 4f * expectedShare), arm.LocalPosition) < 1e-4f);
        Assert.Equal(90f * expectedShare, QuaternionMath.Angle(Quaternion.Identity, arm.LocalRotation), 2);
    }

    /// <summary>
    /// Returns the hips, not the named root, so the blender works from the hips down.
    /// </summary>
    private Transform Skeleton(string name, Vector3 armPosition, Quaternion armRotation)
    {
        var root = new GameObject(_test.World, name);
        var hips = new GameObject(_test.World, "Hips", root.Transform);
        var arm = new GameObject(_test.World, "Arm", hips.Transform);
        arm.Transform.SetLocalPositionAndRotation(armPosition, armRotation);
        return hips.Transform;
    }
}
