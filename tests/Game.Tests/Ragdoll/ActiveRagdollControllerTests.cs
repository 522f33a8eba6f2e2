/*
 * Checks the ragdoll controller on a complete fighter: what it collects at start-up, how a break
 * spreads down a limb and lowers the lower-body rate, and how bones, root rotation and spine
 * contacts pass through it. xUnit creates a new instance of the class for every test, so each one
 * gets its own stage and fighter and no broken joint carries over. Most tests call the controller
 * and read the result at once; only the root rotation and spine contact tests need the stage to
 * run physics steps.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Game.Tests.Ragdoll;

public sealed class ActiveRagdollControllerTests : IDisposable
{
    private readonly PhysicsStage _stage = new();
    private readonly RagdollFighterRig _fighter;

    public ActiveRagdollControllerTests()
    {
        _fighter = RagdollFighterTemplate.Build(_stage.World, Vector3.Zero);
    }

    public void Dispose() => _stage.Dispose();

    private ActiveRagdollController Controller => _fighter.ActiveRagdollController;

    [Fact]
    public void Initialisation_collects_joints_limbs_and_the_lower_body()
    {
        Assert.Equal(HumanBones.Count, Controller.ActiveRagdollJoints.Count);
        Assert.Equal("Hips", Controller.ActiveRagdollJoints[0].Name);
        Assert.True(Controller.RootActiveRagdollJoint!.IsRootJoint);
        // These comparisons are ordered, so the left side must come before the right.
        Assert.Equal(new[] { "LeftHand", "RightHand" }, Controller.HandActiveRagdollJoints.Select(j => j.Name));
        Assert.Equal(new[] { "LeftFoot", "RightFoot" }, Controller.FootActiveRagdollJoints.Select(j => j.Name));
        Assert.Equal(2, Controller.HandCollisionEventHandlersBroadcasts.Count);
        Assert.Equal(6, Controller.LowerBodyActiveRagdollJoints.Count);
        Assert.All(Controller.ActiveRagdollJoints, joint =>
        {
            Assert.Equal(RagdollFighterTemplate.JointTag, joint.GameObject.Tag);
            Assert.Equal(RagdollFighterTemplate.FighterLayer, joint.GameObject.Layer);
            Assert.Same(Controller, joint.OwnerActiveRagdollController);
        });
        // The root alone moves linearly; everything carries its attribute set.
        Assert.Equal(ConfigurableJointMotion.Free, Controller.RootActiveRagdollJoint.ConfigurableJoint!.XMotion);
        // The elbow stands for the child joints: its position is locked to its parent, and its
        // spring comes from the children's attribute set rather than the root's.
        var elbow = Joint(HumanBodyBones.LeftLowerArm).ConfigurableJoint!;
        Assert.Equal(ConfigurableJointMotion.Locked, elbow.XMotion);
        Assert.Equal(Controller.ChildrenActiveRagdollJointsAttributes.AngularXDrivePositionSpring, elbow.AngularXDrive.PositionSpring);
    }

    [Fact]
    public void Breaking_the_upper_arm_breaks_the_limb_below_in_the_same_call()
    {
        var broken = new List<string>();
        Controller.OnBrokenJoint += joint => broken.Add(joint.Name);

        Controller.BreakJoint("LeftUpperArm");

        // The list is checked without running a step, so the whole limb must break inside the
        // call, and the events must come from the shoulder outwards.
        Assert.Equal(new[] { "LeftUpperArm", "LeftLowerArm", "LeftHand" }, broken);
        Assert.False(Joint(HumanBodyBones.Chest).IsBroken);
    }

    [Fact]
    public void Lower_body_rate_falls_one_step_per_broken_lower_body_joint()
    {
        Assert.Equal(1f, Controller.AliveLowerBodyActiveRagdollJointsRate);

        Joint(HumanBodyBones.LeftFoot).Break(false);
        Assert.Equal(5f / 6f, Controller.AliveLowerBodyActiveRagdollJointsRate, 5);
        Joint(HumanBodyBones.LeftFoot).Break(false);
        // A second break of the same foot must not be counted again, so the rate stays at five of
        // six.
        Assert.Equal(5f / 6f, Controller.AliveLowerBodyActiveRagdollJointsRate, 5);
        Joint(HumanBodyBones.RightUpperLeg).Break(true);
        // Passing true takes the lower leg and foot along with the upper leg: 5 − 3 leaves 2 of
        // the 6 alive.
        Assert.Equal(2f / 6f, Controller.AliveLowerBodyActiveRagdollJointsRate, 5);
        // Breaking a joint outside the lower body changes nothing.
        Joint(HumanBodyBones.Head).Break(false);
        Assert.Equal(2f / 6f, Controller.AliveLowerBodyActiveRagdollJointsRate, 5);
    }

    [Fact]
    public void Break_all_breaks_every_joint_and_pick_alive_finds_none_after()
    {
        var broken = 0;
        Controller.OnBrokenJoint += _ => broken++;
        // A pick must succeed first, or the null after the break would prove nothing.
        Assert.NotNull(Controller.PickAliveJoint());

        Controller.BreakAllJoint();

        // With one joint per bone, this total leaves no room for a second event from a joint
        // reached both directly and through its parent.
        Assert.Equal(HumanBones.Count, broken);
        Assert.Null(Controller.PickAliveJoint());
        Assert.Equal(0f, Controller.AliveLowerBodyActiveRagdollJointsRate);
    }

    [Fact]
    public void Pick_alive_joint_skips_broken_joints()
    {
        Controller.BreakJoint("Spine");

        // A single pick might land on an unbroken joint by luck, so it is repeated.
        for (var i = 0; i < 50; i++)
        {
            var joint = Controller.PickAliveJoint()!;
            Assert.False(joint.IsBroken);
        }
    }

    [Fact]
    public void Bone_lookup_goes_through_the_ragdoll_skeleton()
    {
        Assert.True(Controller.TryGetJointByHumanBodyBone(HumanBodyBones.RightLowerLeg, out var joint));
        Assert.Equal("RightLowerLeg", joint!.Name);
        // The lookup must return the transform of the physical part, not that of the animated bone
        // it follows.
        Assert.Same(joint.Transform, Controller.FindBoneTransform(HumanBodyBones.RightLowerLeg));
    }

    [Fact]
    public void Root_rotation_stops_following_the_animation()
    {
        var root = Controller.RootActiveRagdollJoint!;
        var rotation = QuaternionMath.Euler(30f, 0f, 0f);
        // The driver would turn the root back to its own heading every step.
        _fighter.GetComponent<RagdollFighterDemoDriver>()!.Enabled = false;

        Controller.SetRootRotation(rotation);
        _stage.Steps(1);

        // With its own update off, the root joint no longer writes an animated target over the
        // rotation, which must still be there after the step.
        Assert.False(root.EnabledUpdate);
        Assert.True(QuaternionMath.Angle(rotation, root.ConfigurableJoint!.TargetRotation) < 0.01f);
    }

    [Fact]
    public void Spine_trigger_contacts_are_relayed()
    {
        var seen = new List<(Collider Other, Collider? Self)>();
        Controller.OnSpineTriggerEnter += (other, self) => seen.Add((other, self));
        var spine = Controller.SpineRigidbody!.Transform.Position;

        // The box is centred on the spine and two units wide, so it overlaps from the start. As a
        // trigger it reports the contact without pushing the body away.
        var trigger = _stage.CreateStatic("Blade", spine, new Vector3(2f), trigger: true);
        _stage.Steps(2);

        Assert.Contains(seen, pair => pair.Other == trigger && pair.Self == Controller.SpineCollider);
    }

    private ActiveRagdollJoint Joint(HumanBodyBones bone)
    {
        // Asserting here makes a missing bone fail at the lookup instead of as a null reference
        // later in the test.
        Assert.True(Controller.TryGetJointByHumanBodyBone(bone, out var joint));
        return joint!;
    }
}
