/*
 * Tests the blocks that stand in on a body, above all the fighter's head: how one is held, what
 * breaks it off and how it turns toward the camera. The first test uses a bare block; the others
 * load an authored fighter, find its bones by name and take the head through the body. Breaking is
 * reached directly through Break, or through the neck bone that owns the head block. Frames are
 * run by hand to show that an attached block stays put and a broken one falls.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using MeshVoxelization;
using Utilities;

namespace Game.Tests.Voxels;

/// <summary>Proxy blocks hold on their bone until it breaks; the head block turns toward the camera while attached.</summary>
public sealed class VoxelProxyBlockTests : IDisposable
{
    private readonly HeadlessTestWorld _world = new(scene: HeadlessTestWorld.EngineOnly);

    /// <summary>
    /// Content must be registered before the first LoadFighter call, which finds the body by name.
    /// </summary>
    public VoxelProxyBlockTests() => VoxelContent.Register(_world.World);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The physics parent given here is where broken pieces are moved, so it has to be known at
    /// Initialize.
    /// </summary>
    private static DestructibleVoxelSkinnedMesh LoadFighter(Transform? physicsParent = null)
    {
        var body = (DestructibleVoxelSkinnedMesh)DestructibleVoxelMesh.InstantiateMesh("VoxelFighter_Blue")!;
        body.Initialize(new DestructibleVoxelSkinnedMeshAttributes { PhysicsParent = physicsParent }, null, null);
        return body;
    }

    /// <summary>
    /// Single also guards the setup: a missing or doubled bone name fails at once.
    /// </summary>
    private static DestructibleVoxelBone Bone(DestructibleVoxelSkinnedMesh body, string name) => body.VoxelBones.Single(b => b.GameObject.Name == name);

    [Fact]
    public void Attached_block_is_a_kinematic_trigger_and_a_broken_one_falls_under_the_last_parent_given()
    {
        var block = new GameObject("block").AddComponent<DestructibleVoxelProxyBlock>();
        block.Initialize();

        Assert.True(block.Rigidbody!.IsKinematic);
        Assert.False(block.Rigidbody.UseGravity);
        Assert.True(block.Collider!.IsTrigger);

        var first = new GameObject("first").Transform;
        var second = new GameObject("second").Transform;
        block.Break(first);
        // A second Break on a broken block still moves it under the new parent, while its physics
        // state stays that of a loose body.
        block.Break(second);

        Assert.True(block.IsBroken);
        Assert.Same(second, block.Transform.Parent);
        Assert.False(block.Rigidbody.IsKinematic);
        Assert.True(block.Rigidbody.UseGravity);
        Assert.False(block.Collider.IsTrigger);
    }

    [Fact]
    public void Fighter_head_block_rides_the_head_bone_owned_by_the_neck_held_in_place()
    {
        var body = LoadFighter();
        var head = body.HeadProxyBlock!;

        // The head bone has no voxels of its own: the block belongs to the neck, whose cut severs it.
        Assert.Same(head, Bone(body, "Neck").ProxyBlock);
        Assert.Null(Bone(body, "Head").ProxyBlock);
        // The anchor sits between bone and block, hence two steps up. Riding on one bone and being
        // owned by another are separate links, and only the owner breaks the block.
        Assert.Same(Bone(body, "Head").Transform, head.Transform.Parent!.Parent);
        Assert.Equal(VoxelBodyBuilder.HeadSpawnAnchorName, head.Transform.Parent!.Name);
        var start = head.Transform.Position;
        // 30 frames give gravity time to act, so an unchanged position shows that the attached
        // block is held.
        _world.Host.RunFrames(30);

        Assert.False(head.IsBroken);
        Assert.Equal(start, head.Transform.Position);
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("damage")]
    public void Losing_the_neck_knocks_the_head_off_and_it_falls(string how)
    {
        // The head bone has no parts of its own; its block must still go when the neck does.
        var loose = new GameObject("loose").Transform;
        var body = LoadFighter(loose);
        var neck = Bone(body, "Neck");
        var head = body.HeadProxyBlock!;
        if (how == "cut")
        {
            neck.DestructAllParts(null);
        }
        else
        {
            // Loops over a copy, so the walk does not depend on what the damage does to the bone's
            // list.
            foreach (var part in neck.VoxelParts.ToList())
            {
                part.ApplyDamage(10_000f);
            }
        }

        Assert.True(head.IsBroken);
        Assert.Same(loose, head.Transform.Parent);
        // Taken after the break, so the drop is measured from where the loose head began. The
        // margin of 0.1 rules out mere jitter.
        var start = head.Transform.Position;
        _world.Host.RunFrames(20);
        Assert.True(head.Transform.Position.Y < start.Y - 0.1f);
    }

    [Fact]
    public void Bone_with_all_parts_gone_still_breaks_its_own_block_on_destruct_all_parts_but_not_a_parents_block()
    {
        var body = LoadFighter();
        var neck = Bone(body, "Neck");
        var head = body.HeadProxyBlock!;
        // The block hangs below this bone but belongs to the neck, so destroying the head bone's
        // parts must leave it on.
        Bone(body, "Head").DestructAllParts(null);
        Assert.False(head.IsBroken);

        // Destroys the parts one by one first, so that DestructAllParts meets a bone with nothing
        // left to destroy and must still handle the block.
        foreach (var part in neck.VoxelParts)
        {
            part.Destruct(null);
        }

        neck.DestructAllParts(null);

        Assert.True(head.IsBroken);
    }

    [Fact]
    public void Head_stands_a_tenth_of_the_way_toward_the_camera_without_accumulating()
    {
        var body = LoadFighter();
        var head = body.HeadProxyBlock!;
        // Placed level with the head along +X, so facing it fully is a turn of 90 degrees about Y.
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = head.Transform.Position + new Vector3(10f, 0f, 0f);
        var toward = QuaternionMath.LookRotation(Vector3.UnitX);
        var expected = QuaternionMath.Slerp(Quaternion.Identity, toward, 0.1f);

        // Repeated on purpose: a turn that built on the last one would reach 17.1 degrees after
        // two calls, 9 plus a tenth of the remaining 81.
        head.LookAtCamera();
        head.LookAtCamera();
        _world.Host.RunFrames(3);

        Assert.True(QuaternionMath.Angle(expected, head.Transform.Rotation) < 0.01f);
        // A tenth of 90 degrees is 9, allowed 0.1 either way.
        Assert.InRange(QuaternionMath.Angle(Quaternion.Identity, head.Transform.Rotation), 8.9f, 9.1f);
    }

    [Fact]
    public void Broken_head_is_left_to_the_physics_and_no_camera_means_no_turn()
    {
        var body = LoadFighter();
        var head = body.HeadProxyBlock!;
        // No camera exists yet, so the call must do nothing and not fail.
        head.LookAtCamera();
        Assert.Equal(Quaternion.Identity, head.Transform.Rotation);

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = head.Transform.Position + new Vector3(10f, 0f, 0f);
        head.Break(null);
        // Set by hand after the break, so that any turn toward the camera would show as a change
        // from 45 degrees.
        head.Transform.Rotation = QuaternionMath.Euler(0f, 0f, 45f);
        head.LookAtCamera();

        Assert.Equal(45f, QuaternionMath.Angle(Quaternion.Identity, head.Transform.Rotation), 2);
    }
}
