/*
 * Tests one ragdoll joint at a time: how it drives its body towards a target bone, when it refuses
 * to, and what happens when it breaks. HangingPart supplies a weightless body pinned in place and
 * free to turn, together with the target it follows. A test turns the target, changes the joint or
 * applies a force, then steps the physics and reads the joint, its events or the log. The stage
 * has no floor, so nothing but the joint holds the body.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Game.Tests.Ragdoll;

public sealed class ActiveRagdollJointTests : IDisposable
{
    private readonly PhysicsStage _stage = new(withStage: false);

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void World_space_joint_logs_and_is_not_driven()
    {
        var (joint, target) = HangingPart("Arm");
        joint.ConfigurableJoint!.ConfiguredInWorldSpace = true;
        // The target is turned so that a joint that was driven after all would show a rotation
        // other than identity below.
        target.LocalRotation = QuaternionMath.AngleAxis(40f, Vector3.UnitX);

        _stage.Steps(2);

        Assert.Contains(_stage.Logged, entry => entry.Kind == LogKind.Error && entry.Message == "needs joint local space");
        Assert.Equal(Quaternion.Identity, joint.ConfigurableJoint.TargetRotation);
    }

    [Fact]
    public void Drive_follows_the_animated_bone_relative_to_the_starting_pose()
    {
        var (joint, target) = HangingPart("Arm");
        target.LocalRotation = QuaternionMath.AngleAxis(40f, Vector3.UnitX);

        _stage.Steps(1);

        // The joint's target rotation is the inverse of the bone's turn from its starting pose, so
        // +40° about x is expected as −40°.
        var expected = QuaternionMath.AngleAxis(-40f, Vector3.UnitX);
        Assert.True(QuaternionMath.Angle(expected, joint.ConfigurableJoint!.TargetRotation) < 0.01f);
        // The target rotation is set within one step, but the spring needs time to bring the body
        // round to it.
        _stage.Seconds(2f);
        Assert.True(QuaternionMath.Angle(target.LocalRotation, joint.Transform.LocalRotation) < 5f, $"part at {QuaternionMath.ToEuler(joint.Transform.LocalRotation)}");
    }

    [Fact]
    public void Breaking_twice_raises_on_broken_once()
    {
        var (joint, _) = HangingPart("Arm");
        var broken = 0;
        joint.OnBroken += _ => broken++;

        joint.Break(false);
        joint.Break(true);

        Assert.Equal(1, broken);
        Assert.True(joint.IsBroken);
        Assert.Null(joint.ConfigurableJoint);
        // The component itself must be gone from the object, not just the reference held by the
        // part.
        Assert.Null(joint.GetComponent<ConfigurableJoint>());
    }

    [Fact]
    public void Joint_broken_by_force_logs_breaks_its_children_and_reports_the_force()
    {
        var (arm, _) = HangingPart("Arm");
        // The hand is a child of the arm's transform and is also jointed to its body, so it is the
        // part below the arm that has to break with it.
        var hand = _stage.CreateBox("Hand", new Vector3(0f, 3f, 0f), new Vector3(0.3f), mass: 1f, parent: arm.Transform);
        var handJoint = hand.GameObject.AddComponent<ConfigurableJoint>();
        handJoint.ConnectedBody = arm.Rigidbody;
        handJoint.XMotion = handJoint.YMotion = handJoint.ZMotion = ConfigurableJointMotion.Locked;
        var handPart = hand.GameObject.AddComponent<ActiveRagdollJoint>();
        handPart.Setup(null);
        arm.ConfigurableJoint!.BreakForce = 1f;
        var events = new List<string>();
        arm.OnBroken += j => events.Add("broken " + j.Name);
        handPart.OnBroken += j => events.Add("broken " + j.Name);
        arm.OnBreakJointForced += (j, force) => events.Add($"forced {j.Name} {force > 1f}");

        // An impulse of 500 on a mass of 2 asks for a speed change of 250, far more than a joint
        // with a break force of 1 can hold.
        arm.Rigidbody!.AddForce(new Vector3(0f, -500f, 0f), ForceMode.Impulse);
        _stage.Steps(3);

        // The forced event comes last, so its subscribers find the whole limb already broken.
        Assert.Equal(new[] { "broken Arm", "broken Hand", "forced Arm True" }, events);
        Assert.Contains(_stage.Logged, entry => entry.Message.StartsWith("[ActiveRagdollJoint.OnJointBreak] joint name: Arm, break force: ", StringComparison.Ordinal));
        Assert.True(handPart.IsBroken);
    }

    /// <summary>A body hanging from a fixed point by a driven joint, following a target bone.</summary>
    private (ActiveRagdollJoint Joint, Transform Target) HangingPart(string name)
    {
        var body = _stage.CreateBox(name, new Vector3(0f, 4f, 0f), new Vector3(0.3f, 1f, 0.3f), mass: 2f);
        body.UseGravity = false;
        var joint = body.GameObject.AddComponent<ConfigurableJoint>();
        // Automatic anchoring is turned off before the anchor is set, so the given point is kept.
        // With no connected body, that point is in world space and matches the body's starting
        // position.
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = new Vector3(0f, 4f, 0f);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXDrive = joint.AngularYZDrive = new JointDrive(400f, 20f);
        var part = body.GameObject.AddComponent<ActiveRagdollJoint>();
        var target = new GameObject(_stage.World, name + "Target").Transform;
        // Setup runs while body and target are both unturned, so later turns of the target are
        // measured from identity.
        part.Setup(target);
        return (part, target);
    }
}
