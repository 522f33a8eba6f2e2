/*
 * Builds a voxel body, adds EnemyActiveRagdoll to it and checks that damage to the voxels reaches
 * the joints and that a steady force moves the body. Dummy does the set-up for both tests, and the
 * joints are looked up through the controller above the mesh.
 */
using System.Numerics;
using Engine;
using MeshVoxelization;

namespace Game.Tests.Battle;

/// <summary>The self-contained dummy fighter: its joints follow its voxels.</summary>
public sealed class EnemyActiveRagdollTests : IDisposable
{
    private readonly FightStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The references are given by Configure before Initialize runs; the force is set last and acts
    /// as the stage steps.
    /// </summary>
    private EnemyActiveRagdoll Dummy(Vector3 moveForce)
    {
        var ragdoll = VoxelRagdollFighterTemplate.BuildBody(_stage.World, FighterTemplate.EnemyBodyName, Vector3.Zero);
        var dummy = ragdoll.GameObject.AddComponent<EnemyActiveRagdoll>();
        dummy.Configure(
            ragdoll.DestructibleVoxelSkinnedMesh!,
            ragdoll.GetComponent<RagdollFighterRig>()!.ActiveRagdollController,
            ragdoll.SpineRigidbody!,
            partsAttributes: new DestructibleVoxelPartsAttributes { TagName = VoxelRagdollFighterTemplate.PartsTag, LayerId = VoxelRagdollFighterTemplate.PartsLayer });
        dummy.Initialize();
        dummy.MoveForce = moveForce;
        return dummy;
    }

    /// <summary>
    /// Joints carry the names of their bones, so a bone name finds the joint; First throws if there
    /// is none.
    /// </summary>
    private static ActiveRagdollJoint Joint(EnemyActiveRagdoll dummy, string name) =>
        dummy.DestructibleVoxelSkinnedMesh!.GetComponentInParent<ActiveRagdollController>()!.ActiveRagdollJoints.First(j => j.Name == name);

    [Fact]
    public void Losing_a_part_breaks_the_joint_of_its_bone_and_death_breaks_them_all()
    {
        var dummy = Dummy(Vector3.Zero);
        var body = dummy.DestructibleVoxelSkinnedMesh!;
        var part = body.VoxelParts.First(p => p.ParentVoxelBone!.GameObject.Name == "LeftLowerArm");

        // Losing one forearm must break that joint alone, leaving the chest joint whole and the
        // dummy alive.
        part.Destruct(null);

        Assert.True(Joint(dummy, "LeftLowerArm").IsBroken);
        Assert.False(Joint(dummy, "Chest").IsBroken);
        Assert.False(dummy.IsDead);

        body.Dead();

        Assert.True(dummy.IsDead);
        Assert.All(body.GetComponentInParent<ActiveRagdollController>()!.ActiveRagdollJoints, j => Assert.True(j.IsBroken));
    }

    [Fact]
    public void Its_steady_force_pushes_it_along()
    {
        var dummy = Dummy(new Vector3(0f, 0f, 800f));
        // The start is read before any step runs, so the whole 1.5 seconds of pushing along z
        // count towards the distance.
        var start = dummy.DestructibleVoxelSkinnedMesh!.GetComponentInParent<ActiveRagdollController>()!.SpineRigidbody!.Position;

        _stage.Seconds(1.5);

        var spine = dummy.DestructibleVoxelSkinnedMesh!.GetComponentInParent<ActiveRagdollController>()!.SpineRigidbody!.Position;
        Assert.True(spine.Z - start.Z > 1f, $"spine from {start} to {spine}");
    }
}
