/*
 * Checks the physical life of a voxel part, from trigger box on its body to loose rigid body, and
 * which transform it is moved under when it breaks. Helpers assemble a body and a part, initialize
 * the part with its settings, and the tests then call Destruct or ApplyDamage. Immediate effects
 * are read straight away; falling, spinning, sleeping and collisions need frames from the headless
 * world. Objects are created without naming a world but are stepped by _world, so that field must
 * be set up before any of them.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using MeshVoxelization;
using Utilities;

namespace Game.Tests.Voxels;

/// <summary>Alive parts ride their body as triggers; destroyed ones become loose bodies that are pushed, fall and settle.</summary>
public sealed class DestructibleVoxelPartsPhysicsTests : IDisposable
{
    private readonly HeadlessTestWorld _world = new(scene: HeadlessTestWorld.EngineOnly);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a body with one cubic part at its origin, 3 units up unless a position is given. The
    /// mesh is set before Initialize, so the part has its bounds by then.
    /// </summary>
    private static DestructibleVoxelParts CubePart(Transform? physicsParent = null, float mass = 1f, Vector3? position = null, DestructibleVoxelPartsAttributes? attributes = null)
    {
        var body = new GameObject("body").AddComponent<DestructibleVoxelStaticMesh>();
        body.Transform.Position = position ?? new Vector3(0f, 3f, 0f);
        var part = new GameObject("part", body.Transform).AddComponent<DestructibleVoxelParts>();
        // Eight cells of 0.2: a 0.4 cube centred on the part.
        part.SetMesh(new VoxelMeshData { Vertices = [new(-0.2f, -0.2f, -0.2f), new(0.2f, 0.2f, 0.2f)] }, 8);
        attributes ??= new DestructibleVoxelPartsAttributes();
        // Overwrites the mass in the caller's own settings object, so a test that needs another
        // mass must pass it as the parameter.
        attributes.Mass = mass;
        part.Initialize(body, new DestructibleVoxelMeshAttributesBase { PhysicsParent = physicsParent }, attributes);
        return part;
    }

    [Fact]
    public void Alive_part_rides_as_a_trigger_box_around_its_mesh_without_a_body()
    {
        var part = CubePart();

        Assert.NotNull(part.Collider);
        Assert.True(part.Collider!.IsTrigger);
        Assert.Equal(new Vector3(0.4f), part.Collider.Size);
        Assert.Null(part.Rigidbody);
        // Asks the object as well as the property, so a body that was added but not exposed would
        // also be caught.
        Assert.Null(part.GetComponent<Rigidbody>());
        Assert.Equal(new Vector3(0f, 3f, 0f), part.WorldCenterPosition);
    }

    [Fact]
    public void Destroyed_part_becomes_a_solid_body_with_the_settings_mass_under_the_physics_parent()
    {
        var loose = new GameObject("loose").Transform;
        var part = CubePart(loose, mass: 2.5f);

        part.Destruct(null);

        Assert.Same(loose, part.Transform.Parent);
        Assert.False(part.Collider!.IsTrigger);
        Assert.NotNull(part.Rigidbody);
        Assert.Equal(2.5f, part.Rigidbody!.Mass);
        Assert.True(part.Rigidbody.UseGravity);
        Assert.False(part.Rigidbody.IsKinematic);
        // The part moves from a parent at height 3 to one at the origin, so its world position has
        // to be kept through the change.
        Assert.Equal(new Vector3(0f, 3f, 0f), part.Transform.Position);
    }

    /// <summary>
    /// An impulse is divided by mass, so one push gives 4 / 2 = 2. A destroying hit pushes twice,
    /// once for the break and once for the hit: 4. VelocityChange ignores mass, giving 2 * 4 = 8.
    /// After Destruct(null), which has no force to apply, the later hit pushes once. A hit that
    /// only hurts moves nothing.
    /// </summary>
    [Theory]
    // how the part is broken, force mode, expected speed along +X just after (mass 2, force 4)
    [InlineData("destruct", ForceMode.Impulse, 2f)]
    [InlineData("destroying hit", ForceMode.Impulse, 4f)]
    [InlineData("destroying hit", ForceMode.VelocityChange, 8f)]
    [InlineData("hit after destruction", ForceMode.Impulse, 2f)]
    [InlineData("hurting hit", ForceMode.Impulse, 0f)]
    public void BreakingPushesTheLooseBodyOnceAndADestroyingHitPushesItTwice(string how, ForceMode mode, float expectedSpeed)
    {
        var part = CubePart(mass: 2f);
        var data = new DamageData { Damage = how == "hurting hit" ? 10f : 1000f, Force = new Vector3(4f, 0f, 0f), ForceMode = mode };

        switch (how)
        {
            case "destruct":
                part.Destruct(data);
                break;
            case "hit after destruction":
                part.Destruct(null);
                part.ApplyDamage(data);
                break;
            default:
                part.ApplyDamage(data);
                break;
        }

        // A part that survived has no rigid body, which is read as speed zero.
        Assert.Equal(expectedSpeed, part.Rigidbody?.Velocity.X ?? 0f, 3);
    }

    [Fact]
    public void Torque_spins_the_loose_part_on_the_next_step()
    {
        var part = CubePart();
        part.Destruct(new DamageData { Torque = new Vector3(0f, 5f, 0f) });

        // Torque shows in the angular velocity only once physics has stepped, unlike the forces
        // above, which are read at once.
        _world.Host.RunFrames(2);

        Assert.True(part.Rigidbody!.AngularVelocity.Y > 0.1f);
    }

    [Fact]
    public void Loose_part_falls_onto_the_floor_and_falls_asleep()
    {
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(20f, 1f, 20f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var part = CubePart();

        part.Destruct(null);
        _world.Host.RunFrames(30);
        Assert.True(part.Transform.Position.Y < 2.5f);

        _world.Host.RunFrames(240);

        // The floor's top is at height 0 and the cube reaches 0.2 below its centre, so it rests at
        // about 0.2.
        Assert.InRange(part.Transform.Position.Y, 0.15f, 0.25f);
        Assert.True(part.Rigidbody!.IsSleeping);
    }

    [Theory]
    // the settings' sleep delay (null: the default), seconds at rest before it sleeps; the part rests on the floor from its first step
    [InlineData(null, 0.3f)]
    [InlineData(1f, 1f)]
    public void Loose_part_at_rest_falls_asleep_after_the_settings_sleep_delay(float? delay, float expected)
    {
        Floor();
        var attributes = new DestructibleVoxelPartsAttributes();
        if (delay is { } given)
        {
            attributes.LooseSleepDelay = given;
        }

        // Placed exactly at resting height, with no fall to add to the measured time.
        var part = CubePart(position: new Vector3(0f, 0.2f, 0f), attributes: attributes);
        part.Destruct(null);

        var clock = _world.World.Time;
        var loosenedAt = clock.FixedTime;
        // Measured on the fixed clock, frame by frame. The 3 second limit ends the loop if the
        // part never sleeps, and the range check then fails.
        while (!part.Rigidbody!.IsSleeping && clock.FixedTime - loosenedAt < 3.0)
        {
            _world.Host.RunFrames(1);
        }

        Assert.InRange(clock.FixedTime - loosenedAt, expected, expected + 0.1);
    }

    [Fact]
    public void Sleeping_loose_part_wakes_and_moves_when_another_body_strikes_it()
    {
        Floor();
        var part = CubePart(position: new Vector3(0f, 0.2f, 0f));
        part.Destruct(null);
        // Long enough to outlast the default sleep delay of 0.3 seconds; the assertion confirms it
        // before the strike.
        _world.Host.RunFrames(30);
        Assert.True(part.Rigidbody!.IsSleeping);
        var restingAt = part.Transform.Position;

        var striker = new GameObject("striker");
        // The sphere starts at floor height for its radius. Its edge is at -1.75 and the cube's
        // face at -0.2, so at speed 6 it needs roughly 0.26 seconds to arrive.
        striker.Transform.Position = new Vector3(-2f, 0.25f, 0f);
        striker.AddComponent<SphereCollider>().Radius = 0.25f;
        var strikerBody = striker.AddComponent<Rigidbody>();
        strikerBody.Mass = 3f;
        strikerBody.Velocity = new Vector3(6f, 0f, 0f);
        _world.Host.RunFrames(30);

        Assert.True(part.Transform.Position.X - restingAt.X > 0.2f);
    }

    /// <summary>
    /// The box is 1 thick and centred at -0.5, which puts its top at height 0. The tests rely on
    /// that when they place objects by half their height.
    /// </summary>
    private static void Floor()
    {
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(20f, 1f, 20f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
    }

    /// <summary>
    /// Gravity has nothing to act on while the part lacks a rigid body, so the position is compared
    /// exactly.
    /// </summary>
    [Fact]
    public void Trigger_parts_of_a_body_do_not_move_until_they_break()
    {
        var part = CubePart();
        _world.Host.RunFrames(30);

        Assert.Equal(new Vector3(0f, 3f, 0f), part.Transform.Position);
    }
}

/// <summary>Loose parts go under the level's registered physics root while it lives.</summary>
public sealed class DestructibleVoxelPartsPhysicsRootTests : IDisposable
{
    private readonly HeadlessTestWorld _world = new(scene: HeadlessTestWorld.EngineOnly);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Makes a part whose body names the given transform as physics parent, the one used when no
    /// living physics root is registered.
    /// </summary>
    private DestructibleVoxelParts PartFallingBackTo(Transform fallback)
    {
        var body = new GameObject("body").AddComponent<DestructibleVoxelStaticMesh>();
        var part = VoxelBodyFixture.MakePart(body.Transform);
        part.Initialize(body, new DestructibleVoxelMeshAttributesBase { PhysicsParent = fallback }, new DestructibleVoxelPartsAttributes());
        return part;
    }

    [Fact]
    public void Registered_physics_root_wins_over_the_bodys_physics_parent()
    {
        var root = new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>();
        _world.Scene!.ServiceLocator.Register(root);
        var part = PartFallingBackTo(new GameObject("fallback").Transform);

        part.Destruct(null);

        Assert.Same(root.Transform, part.Transform.Parent);
    }

    /// <summary>
    /// The root is alive when the part is initialized and is destroyed before the break, without
    /// the test unregistering it. The parent must therefore be settled at the moment of breaking,
    /// with a check that the root still lives. Joining a destroyed root would tie the part to a
    /// dead object.
    /// </summary>
    [Fact]
    public void A_part_broken_between_one_levels_teardown_and_the_next_set_up_falls_back_instead_of_joining_the_dead_root()
    {
        var lastLevelsRoot = new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>();
        _world.Scene!.ServiceLocator.Register(lastLevelsRoot);
        var fallback = new GameObject("fallback").Transform;
        var part = PartFallingBackTo(fallback);
        lastLevelsRoot.GameObject.DestroyImmediate();

        part.Destruct(null);

        Assert.Same(fallback, part.Transform.Parent);
    }
}
