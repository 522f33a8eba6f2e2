/*
 * Runs a complete fighter for seconds or minutes at a time and checks that it behaves like a body
 * that can stand: it keeps its head up and its place, recovers from a push, turns to a heading,
 * follows its animation and survives a broken arm. The tests steer it through its demo driver or
 * ragdoll controller, let simulated time pass, and then compare heights, angles and distances with
 * tolerances wide enough for a spring-driven body. AssertFinite adds a check that the simulation
 * has not blown up.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.Tests.Ragdoll;

public sealed class RagdollFighterStabilityTests : IDisposable
{
    // Standing still the head settles near 4.05 (4.25 at rest pose); a fallen fighter's is below 2.
    private const float StandingHeadHeight = 3.8f;
    // After a hard push the feet stay where friction left them and the fighter leans into them.
    private const float RecoveredHeadHeight = 3.5f;
    private readonly PhysicsStage _stage = new();
    private readonly RagdollFighterRig _fighter;

    public RagdollFighterStabilityTests()
    {
        _fighter = RagdollFighterTemplate.Build(_stage.World, Vector3.Zero);
    }

    public void Dispose() => _stage.Dispose();

    private float HeadHeight => _fighter.Head!.Position.Y;

    [Fact]
    public void Fighter_left_standing_for_a_minute_keeps_its_head_up()
    {
        var lowest = float.MaxValue;
        for (var second = 0; second < 60; second++)
        {
            _stage.Seconds(1f);
            // Keeps the lowest of the sixty readings, so a fighter that sags at one of them and
            // later recovers still fails.
            lowest = MathF.Min(lowest, HeadHeight);
        }

        Assert.True(lowest > StandingHeadHeight, $"head dropped to {lowest}");
        AssertFinite();
    }

    // A standing fighter must hold its place whatever phase its run cycle rests at.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.7f)]
    public void Fighter_left_standing_for_thirty_seconds_holds_its_place(float cycleOffset)
    {
        _fighter.Animator.SetFloat(HumanoidFighterLayers.MovingCycleOffsetParameter, cycleOffset);
        var hips = _fighter.ActiveRagdollController.RootBone!;
        var start = hips.Position;

        _stage.Seconds(30f);

        // Only x and z count, so the hips may settle in height without being taken for drift.
        var drift = new Vector2(hips.Position.X - start.X, hips.Position.Z - start.Z).Length();
        Assert.True(drift < 0.3f, $"hips drifted {drift} to {hips.Position}");
    }

    [Fact]
    public void Pushed_for_a_second_it_stays_whole_and_stands_again()
    {
        // The fighter settles first, so the push meets a standing body rather than one still
        // dropping into its stance.
        _stage.Seconds(1f);
        var pusher = _fighter.GameObject.AddComponent<SteadyPush>();
        pusher.Force = new Vector3(1000f, 0f, 0f);
        _stage.Seconds(1f);
        pusher.Force = Vector3.Zero;
        // Read as the push ends, before the fighter has time to recover, to prove that the force
        // really moved it.
        var moved = _fighter.SpineRigidbody.Position.X;

        _stage.Seconds(4f);

        AssertFinite();
        Assert.True(moved > 0.5f, $"spine moved only to x = {moved}");
        Assert.True(HeadHeight > RecoveredHeadHeight, $"head at {HeadHeight} after the push");
        // The y part of the up vector is the cosine of the tilt, so a value above cos 40° ≈ 0.77
        // means the hips lean less than 40°.
        Assert.True(_fighter.ActiveRagdollController.RootBone!.Up.Y > MathF.Cos(40f * Mathf.Deg2Rad), "hips upright");
        Assert.All(_fighter.ActiveRagdollController.ActiveRagdollJoints, joint => Assert.False(joint.IsBroken));
    }

    [Fact]
    public void Fighter_turns_to_its_heading_within_a_second()
    {
        _stage.Seconds(0.5f);

        _fighter.GetComponent<RagdollFighterDemoDriver>()!.Heading = new Vector3(1f, 0f, 0f);
        _stage.Seconds(1f);

        var hips = _fighter.ActiveRagdollController.RootBone!;
        // Dropping y before normalising keeps a forward or backward lean out of the heading. The
        // dot product with the wanted direction is then the cosine of the error: 15° allows down
        // to about 0.97.
        var facing = Vector3.Normalize(hips.Forward with { Y = 0f });
        Assert.True(Vector3.Dot(facing, Vector3.UnitX) > MathF.Cos(15f * Mathf.Deg2Rad), $"facing {facing}");
    }

    [Fact]
    public void Fighter_built_facing_a_direction_keeps_it_and_still_turns_to_a_heading()
    {
        // Stands ten units from the fighter built in the constructor, so the two do not get in
        // each other's way.
        var built = RagdollFighterTemplate.Build(_stage.World, new Vector3(10f, 0f, 0f), facing: new Vector3(1f, 0f, 0f));
        var hips = built.ActiveRagdollController.RootBone!;
        _stage.Seconds(1f);
        // The facing is stored now because hips is a live transform that the turn below will
        // change.
        var facingAfterStanding = Vector3.Normalize(hips.Forward with { Y = 0f });

        // From +x to −z is a quarter turn, so a fighter that kept its built facing would fail.
        built.GetComponent<RagdollFighterDemoDriver>()!.Heading = new Vector3(0f, 0f, -1f);
        _stage.Seconds(1f);

        Assert.True(Vector3.Dot(facingAfterStanding, Vector3.UnitX) > MathF.Cos(10f * Mathf.Deg2Rad), $"built facing +x, faced {facingAfterStanding}");
        var turned = Vector3.Normalize(hips.Forward with { Y = 0f });
        Assert.True(Vector3.Dot(turned, -Vector3.UnitZ) > MathF.Cos(15f * Mathf.Deg2Rad), $"facing {turned}");
    }

    [Fact]
    public void Body_follows_the_animated_pose()
    {
        _stage.Seconds(2f);

        foreach (var bone in new[] { HumanBodyBones.Chest, HumanBodyBones.LeftUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.LeftUpperLeg })
        {
            var animated = _fighter.Animator.GetBoneTransform(bone)!;
            var physical = _fighter.ActiveRagdollController.FindBoneTransform(bone)!;
            // Local rotations are relative to the parent bone, so a lean of the whole body does
            // not add up along the limbs. The 20° leave room for springs that lag behind the
            // animation.
            Assert.True(QuaternionMath.Angle(animated.LocalRotation, physical.LocalRotation) < 20f, $"{bone} is {QuaternionMath.Angle(animated.LocalRotation, physical.LocalRotation)}° off its animation");
        }
    }

    [Fact]
    public void Broken_shoulder_drops_the_arm_while_the_fighter_stands()
    {
        _stage.Seconds(1f);

        _fighter.ActiveRagdollController.BreakJoint("LeftUpperArm");
        _stage.Seconds(3f);

        var hand = _fighter.ActiveRagdollController.FindBoneTransform(HumanBodyBones.LeftHand)!;
        // The arm below the broken shoulder is limp, so the hand must hang or lie near the floor
        // at y = 0 while the head stays up.
        Assert.True(hand.Position.Y < 1f, $"hand at {hand.Position}");
        Assert.True(HeadHeight > StandingHeadHeight, $"head at {HeadHeight}");
    }

    [Fact]
    public void Swinging_arms_stay_finite_and_attached()
    {
        _fighter.GetComponent<RagdollFighterDemoDriver>()!.IsSwinging = true;

        _stage.Seconds(5f);

        AssertFinite();
        // Swinging arms pull the body about, so the head may sit half a unit lower than when
        // standing still, down to 3.3.
        Assert.True(HeadHeight > StandingHeadHeight - 0.5f, $"head at {HeadHeight}");
        var shoulder = _fighter.ActiveRagdollController.FindBoneTransform(HumanBodyBones.RightUpperArm)!.Position;
        var chest = _fighter.ActiveRagdollController.FindBoneTransform(HumanBodyBones.Chest)!;
        // Carries the shoulder's mounting point from chest space into the world, so the distance
        // measures how far the joint has been pulled apart, wherever the body has moved.
        Assert.True(Vector3.Distance(chest.TransformPoint(new Vector3(0.75f, 0.55f, 0f)), shoulder) < 0.2f);
    }

    private void AssertFinite()
    {
        foreach (var joint in _fighter.ActiveRagdollController.ActiveRagdollJoints)
        {
            var position = joint.WorldPosition;
            Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z), $"{joint.Name} at {position}");
            // A solver that is blowing up can still give finite positions, so speed is limited
            // too. A NaN speed also fails, since it never compares as less than 30.
            Assert.True(joint.Rigidbody!.Velocity.Length() < 30f, $"{joint.Name} moves at {joint.Rigidbody.Velocity}");
        }
    }

    private sealed class SteadyPush : Component, IFixedUpdatable
    {
        public Vector3 Force { get; set; }

        /// <summary>
        /// Repeats the push on every physics step to make it steady. Setting Force to zero ends it
        /// while the component stays attached.
        /// </summary>
        public void FixedUpdate()
        {
            if (Force != Vector3.Zero)
            {
                GetComponent<RagdollFighterDemoDriver>()!.Push(Force);
            }
        }
    }
}
