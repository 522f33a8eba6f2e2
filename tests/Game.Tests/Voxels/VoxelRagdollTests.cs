/*
 * Puts voxel fighters on the ragdoll stage and checks their joints, colliders, voxel parts and log
 * lines as they stand, lose limbs or die. A test builds a fighter with its feet at the origin,
 * damages voxel parts or calls the joint break handler, and reads the outcome directly or after
 * more physics steps. xUnit creates a new instance for each test case, so the stage, its world and
 * its log are not shared between cases. The helpers look up bones and joints by GameObject name.
 */
using System.Numerics;
using Engine.Animation;
using MeshVoxelization;

namespace Game.Tests.Voxels;

/// <summary>A voxel fighter standing, losing limbs and dying on its active ragdoll.</summary>
public sealed class VoxelRagdollTests : IDisposable
{
    private readonly VoxelRagdollStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Single throws on no match as well as on two, so a missing or doubled bone name stops the
    /// test here.
    /// </summary>
    private static DestructibleVoxelBone Bone(DestructibleVoxelRagdoll fighter, string name) =>
        fighter.DestructibleVoxelSkinnedMesh!.VoxelBones.Single(b => b.GameObject.Name == name);

    private static ActiveRagdollJoint Joint(DestructibleVoxelRagdoll fighter, string name) =>
        fighter.ActiveRagdollJoints.Single(j => j.GameObject.Name == name);

    /// <summary>
    /// The floor's top is at y = 0, so this Y is also the head's height above the floor.
    /// </summary>
    private static float HeadHeight(DestructibleVoxelRagdoll fighter) =>
        fighter.ActiveRagdollController!.FindBoneTransform(HumanBodyBones.Head)!.Position.Y;

    /// <summary>
    /// ToList fixes the parts at the time of the call, so a list taken before a cut still names the
    /// same parts after it, even if the bones' own lists change.
    /// </summary>
    private static List<DestructibleVoxelParts> SubtreeParts(DestructibleVoxelBone bone) =>
        bone.GetAllBones().SelectMany(b => b.VoxelParts).ToList();

    [Fact]
    public void Bones_ride_their_ragdoll_joints_and_parts_find_them()
    {
        var fighter = _stage.Fighter(Vector3.Zero);
        var body = fighter.DestructibleVoxelSkinnedMesh!;

        Assert.Same(fighter, fighter.ActiveRagdollController!.DestructibleVoxelRagdoll);
        // The joint is fetched from the bone's own GameObject, so this holds only if bone and
        // joint share one.
        Assert.All(body.VoxelBones, bone => Assert.Same(bone.GetComponent<ActiveRagdollJoint>(), bone.ActiveRagdollJoint));
        Assert.All(body.VoxelParts, part =>
        {
            // An argument of 5 lets the part find the joint of its bone, while 0 finds none.
            Assert.Same(part.ParentVoxelBone!.ActiveRagdollJoint, part.FindParentJoint(5));
            Assert.Null(part.FindParentJoint(0));
            // Attached parts are triggers moving with their bone's body.
            Assert.True(part.Collider!.IsTrigger);
            Assert.Same(part.ParentVoxelBone.GetComponent<Engine.Physics.Rigidbody>(), part.Collider.AttachedRigidbody);
        });
    }

    [Fact]
    public void Standing_fighter_stays_up_for_thirty_seconds()
    {
        var fighter = _stage.Fighter(Vector3.Zero);
        var lowest = float.MaxValue;
        // Each pass runs 1 / 0.02 = 50 steps and then samples the head, so 30 passes cover 1,500
        // steps and keep the lowest sample.
        for (var second = 0; second < 30; second++)
        {
            _stage.Seconds(1);
            lowest = MathF.Min(lowest, HeadHeight(fighter));
        }

        var hips = fighter.ActiveRagdollController!.FindBoneTransform(HumanBodyBones.Hips)!.Position;
        Assert.True(lowest > 3.5f, $"head dropped to {lowest}");
        // Standing still it holds its place: no creeping off its spot.
        Assert.True(new Vector2(hips.X, hips.Z).Length() < 0.3f, $"hips wandered to {hips}");
        // Holding itself up must not overload a joint or cost a single voxel part.
        Assert.All(fighter.ActiveRagdollJoints, j => Assert.False(j.IsBroken));
        Assert.All(fighter.DestructibleVoxelSkinnedMesh!.VoxelParts, p => Assert.False(p.IsDestructed));
    }

    [Fact]
    public void A_cut_through_the_forearm_breaks_its_joint_and_the_limb_falls_while_the_fighter_stands()
    {
        var fighter = _stage.Fighter(Vector3.Zero);
        _stage.Seconds(1);
        var forearm = Bone(fighter, "LeftLowerArm");
        var limb = SubtreeParts(forearm);
        var startHeight = limb.Average(p => p.Transform.Position.Y);
        // Integer division picks the middle of the list: 7 parts give index 3.
        var cut = forearm.VoxelParts[forearm.VoxelParts.Count / 2];

        // Append adds the middle part to the others on its line, so the damage goes right across
        // the forearm.
        foreach (var part in cut.SameLinePartsList.Append(cut))
        {
            part.ApplyDamage(10_000f);
        }

        _stage.Seconds(1);

        // The break must spread outward only: the hand beyond the cut goes with the forearm, the
        // upper arm above it holds.
        Assert.True(Joint(fighter, "LeftLowerArm").IsBroken);
        Assert.True(Joint(fighter, "LeftHand").IsBroken);
        Assert.False(Joint(fighter, "LeftUpperArm").IsBroken);
        // A detached part needs a rigidbody of its own to fall as a loose piece.
        Assert.All(limb, p => Assert.True(p.IsDestructed && p.Rigidbody != null));
        Assert.True(limb.Average(p => p.Transform.Position.Y) < startHeight - 0.5f, "the severed limb did not fall");
        Assert.False(fighter.DestructibleVoxelSkinnedMesh!.IsDead);
        Assert.True(HeadHeight(fighter) > 3.5f);
    }

    [Fact]
    public void A_severed_limb_leaves_no_invisible_solid_behind_but_the_rest_of_the_fighter_stays_solid()
    {
        var fighter = _stage.Fighter(Vector3.Zero);
        _stage.Seconds(1);
        var forearm = Bone(fighter, "LeftLowerArm");
        var cut = forearm.VoxelParts[forearm.VoxelParts.Count / 2];

        foreach (var part in cut.SameLinePartsList.Append(cut))
        {
            part.ApplyDamage(10_000f);
        }

        _stage.Seconds(1);

        // Trigger colliders do not count as solid, because attached voxel parts are triggers and
        // would not block anything.
        static bool IsSolid(ActiveRagdollJoint joint) =>
            joint.GameObject.GetComponents<Engine.Physics.Collider>().Any(c => c.Enabled && !c.IsTrigger);
        Assert.False(IsSolid(Joint(fighter, "LeftLowerArm")));
        Assert.False(IsSolid(Joint(fighter, "LeftHand")));
        // A kinematic body is not moved by forces or gravity, so the emptied hand joint cannot
        // drop or swing.
        Assert.True(Joint(fighter, "LeftHand").Rigidbody!.IsKinematic);
        // The joint above the cut and the opposite forearm show that solidity is lost only where
        // the limb went.
        Assert.True(IsSolid(Joint(fighter, "LeftUpperArm")));
        Assert.True(IsSolid(Joint(fighter, "RightLowerArm")));
    }

    [Theory]
    [InlineData("RightHand")]
    [InlineData("LeftLowerLeg")]
    public void A_joint_torn_off_by_force_takes_the_limbs_voxels(string boneName)
    {
        var fighter = _stage.Fighter(Vector3.Zero);
        _stage.Steps(5);
        var joint = Joint(fighter, boneName);
        var limb = SubtreeParts(Bone(fighter, boneName));

        // What the physics reports when the joint gives way under load.
        joint.OnJointBreak(joint.ConfigurableJoint!, 5_000f);

        // No step runs after the handler call, so the joint and the limb's voxels must both give
        // way inside it.
        Assert.True(joint.IsBroken);
        Assert.All(limb, p => Assert.True(p.IsDestructed));
        Assert.Contains(_stage.Logged, e => e.Message.StartsWith($"[ActiveRagdollJoint.OnJointBreak] joint name: {boneName}", StringComparison.Ordinal));
    }

    [Fact]
    public void Cutting_the_neck_kills_the_fighter_once_breaking_every_joint_and_blasting_every_part()
    {
        var fighter = _stage.Fighter(Vector3.Zero);
        _stage.Seconds(1);
        var body = fighter.DestructibleVoxelSkinnedMesh!;
        var deaths = 0;
        fighter.OnDeadMesh += _ => deaths++;
        // Read before the death, because the spread of the parts is later measured from where the
        // body stood.
        var centre = fighter.SpinePosition;

        // The loop runs over a copy, so it can go on even if damage changes the bone's own list.
        foreach (var part in Bone(fighter, "Neck").VoxelParts.ToList())
        {
            part.ApplyDamage(10_000f);
        }

        // The body is told to die once more after the neck is cut; the event count and the log
        // line below must both still be one.
        body.Dead();

        Assert.True(body.IsDead);
        Assert.Equal(1, deaths);
        Assert.Single(_stage.Logged, e => e.Message == DestructibleVoxelRagdoll.DeadLogMessage);
        Assert.All(fighter.ActiveRagdollJoints, j => Assert.True(j.IsBroken));
        Assert.False(fighter.Animator!.Enabled);
        Assert.All(body.VoxelParts, p => Assert.True(p.IsDestructed && p.Rigidbody != null));
        Assert.True(body.HeadProxyBlock!.IsBroken);

        // Every part is pushed by the blast: the impulses are 11 to 21 on parts of mass 1.
        Assert.True(body.VoxelParts.Count(p => p.Rigidbody!.Velocity.Length() > 5f) > body.VoxelParts.Count * 0.9f);
        // Half a second is 25 steps, enough for the pushed parts to travel before their mean
        // distance is taken.
        _stage.Seconds(0.5);
        var spread = body.VoxelParts.Average(p => Vector3.Distance(p.Transform.Position, centre));
        Assert.True(spread > 2.5f, $"parts spread only {spread} from the body");
        // An infinite position would pass the average distance check above, so finiteness is
        // tested separately.
        Assert.All(body.VoxelParts, p => Assert.True(float.IsFinite(p.Transform.Position.Y)));
    }
}
