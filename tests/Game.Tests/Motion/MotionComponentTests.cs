/*
 * Checks components that drive rigid bodies on a physics stage: a switch between animated and
 * ragdoll states, and two movement components. Ragdoll and freeze changes are read straight after
 * the call, while movement is judged by the velocity or position reached after a number of physics
 * steps.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Tests.Ragdoll;
using Utilities;

namespace Game.Tests.Motion;

public sealed class MotionComponentTests : IDisposable
{
    private readonly PhysicsStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ragdoll_switch_flips_bodies_colliders_and_animation(bool on)
    {
        var root = new GameObject(_stage.World, "Doll");
        var animator = root.AddComponent<Animator>();
        _stage.CreateBox("Torso", new Vector3(0f, 2f, 0f), Vector3.One, parent: root.Transform);
        _stage.CreateBox("Leg", new Vector3(0f, 1f, 0f), Vector3.One, parent: root.Transform);
        var ragdoll = root.AddComponent<RagdollController>();
        ragdoll.Animator = animator;
        // Comes after both boxes are parented to the root, so that the two bodies and their
        // colliders are there to be found.
        ragdoll.Initialize();

        ragdoll.EnabledRagdoll(on);

        Assert.Equal(2, ragdoll.Rigidbodies.Count);
        // Off means the animator leads: bodies are kinematic and colliders are triggers. On
        // reverses all three, so physics and animation do not both move the bones.
        Assert.All(ragdoll.Rigidbodies, body => Assert.Equal(!on, body.IsKinematic));
        Assert.All(ragdoll.Colliders, collider => Assert.Equal(!on, collider.IsTrigger));
        Assert.Equal(!on, animator.Enabled);
    }

    [Fact]
    public void Character_movement_walks_forward_keeping_its_fall()
    {
        // High enough that ten steps of falling do not reach the ground, which would end the fall.
        var body = _stage.CreateBox("Walker", new Vector3(0f, 5f, 0f), Vector3.One);
        body.Transform.Rotation = QuaternionMath.Euler(0f, 90f, 0f);
        var movement = body.GameObject.AddComponent<CharacterMovement>();
        movement.MovePositionSpeedX = 3f;
        movement.MovePositionSpeedZ = 2f;

        _stage.Steps(10);

        Assert.Equal(3f, body.Velocity.X, 1);
        // Movement may set only the horizontal velocity; writing Y as well in each step would
        // cancel the speed gained by falling.
        Assert.True(body.Velocity.Y < -1f, $"velocity {body.Velocity}");
        movement.Freeze();
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
    }

    [Fact]
    public void Charactor_movement_closes_in_on_its_target()
    {
        var body = _stage.CreateBox("Mover", new Vector3(0f, 0.5f, 0f), Vector3.One);
        body.UseGravity = false;
        var movement = body.GameObject.AddComponent<CharactorMovement>();
        movement.MovePositionSpeedX = 0f;
        movement.MovePositionSpeedZ = 2f;

        // Called once; the steps that follow carry the body on. The target is the start plus 2
        // along X, the distance given by MovePositionSpeedZ, since that speed applies along the
        // direction of travel.
        movement.Move(Vector3.UnitX);
        _stage.Seconds(2f);

        Assert.True(Vector3.Distance(new Vector3(2f, 0.5f, 0f), body.Transform.Position) < 0.1f, $"at {body.Transform.Position}");
        // A dot product above 0.99 means that the body has turned to within about 8 degrees of its
        // direction of travel.
        Assert.True(Vector3.Dot(body.Transform.Forward, Vector3.UnitX) > 0.99f);
    }
}
