/*
 * Tests the node that swings a hand's IK goal, and the humanoid IK that pulls the hand to such a
 * goal. Move places the chase source on a sphere around the node, while physics steps keep the
 * node on its shoulder anchor and draw the chase target towards the source. The constructor only
 * wires up the transforms; each test calls Initialize with the swing it needs, and one leaves it
 * out to show that nothing moves then. Source and target are compared in the node's local space.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Utilities;

namespace Game.Tests.Ragdoll;

public sealed class IKTargetControllerTests : IDisposable
{
    private readonly HeadlessTestWorld _test = new();
    private readonly IKTargetController _controller;
    private readonly Transform _anchor;

    public IKTargetControllerTests()
    {
        _anchor = new GameObject(_test.World, "Shoulder").Transform;
        _anchor.Position = new Vector3(1f, 4f, 0f);
        var node = new GameObject(_test.World, "LeftHandIK");
        // Away from the origin, so the source's world and local positions differ.
        node.Transform.Position = _anchor.Position;
        var source = new GameObject(_test.World, "ChaseSource", node.Transform).Transform;
        var target = new GameObject(_test.World, "ChaseTarget", node.Transform).Transform;
        source.LocalPosition = new Vector3(0f, 0f, 1f);
        _controller = node.AddComponent<IKTargetController>();
        _controller.Setup(AvatarIKGoal.LeftHand, _anchor, source, target);
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The horizontal axis maps −1..1 to a yaw of 180°..0° applied to (0, 0, 5): 1 gives 0° and
    /// stays at +z, 0 gives 90° and lands on +x, and −1 gives 180° and lands on −z. A vertical axis
    /// of ±1 tilts the point to ±y.
    /// </summary>
    public static TheoryData<Vector2, Vector3> SwingCases => new()
    {
        // Axis → source position with the default swing and an arm range of 5.
        { new Vector2(0f, 0f), new Vector3(5f, 0f, 0f) },
        { new Vector2(1f, 1f), new Vector3(0f, 5f, 0f) },
        { new Vector2(-1f, -1f), new Vector3(0f, -5f, 0f) },
        { new Vector2(1f, 0f), new Vector3(0f, 0f, 5f) },
        { new Vector2(-1f, 0f), new Vector3(0f, 0f, -5f) },
        // Outside [−1, 1] behaves as at the bounds.
        { new Vector2(7f, 3f), new Vector3(0f, 5f, 0f) },
        { new Vector2(-2f, -9f), new Vector3(0f, -5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(SwingCases))]
    public void Move_places_the_source_on_the_swing_sphere(Vector2 axis, Vector3 expected)
    {
        _controller.Initialize(new IKTargetControllerMoveBehaviourScriptableObject());

        _controller.Move(new Vector3(axis, 0f));

        // The position is read straight after Move, without running a frame, because Move places
        // the source itself.
        Assert.True(Vector3.Distance(expected, _controller.ChaseSource!.LocalPosition) < 1e-4f, $"source at {_controller.ChaseSource!.LocalPosition}");
    }

    [Fact]
    public void Without_a_swing_nothing_moves()
    {
        // Both forms of Move are tried, since neither has a swing to follow before Initialize.
        _controller.Move(new Vector3(1f, 1f, 0f));
        _controller.Move();
        _test.RunFrames(5);

        Assert.Equal(new Vector3(0f, 0f, 1f), _controller.ChaseSource!.LocalPosition);
        Assert.Equal(_anchor.Position, _controller.Transform.Position);
    }

    [Fact]
    public void Sinusoidal_swing_reads_the_physics_clock()
    {
        _controller.Initialize(new IKTargetControllerMoveBehaviourScriptableObject { UseYawRotation = false });
        _test.RunFrames(10);
        // The clock is read after the frames and just before Move, so the test and the controller
        // use the same time.
        var time = (float)_test.World.Time.FixedTime;

        _controller.Move();

        // Shifts the sine from −1..1 to 0..1. A sine of 0 gives t = 0.5, hence a yaw of 90° and a
        // source at (5, 0, 0).
        var t = (MathF.Sin(time * 10f) * 0.5f) + 0.5f;
        var expected = Vector3.Transform(new Vector3(0f, 0f, 5f), QuaternionMath.AngleAxis(Mathf.Lerp(180f, 0f, t), Vector3.UnitY));
        Assert.True(Vector3.Distance(expected, _controller.ChaseSource!.LocalPosition) < 1e-4f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void Goal_stays_on_the_anchor_and_chases_the_source(float chaseMultiplier, float expectedShare)
    {
        _controller.Initialize(new IKTargetControllerMoveBehaviourScriptableObject { ChaseMultiplier = chaseMultiplier });
        _test.RunFrames(2);
        // The chaser starts where the source is in its own (local) frame, so nothing jumps.
        Assert.Equal(new Vector3(0f, 0f, 1f), _controller.ChaseTarget!.LocalPosition);

        _controller.Move(new Vector3(1f, 0f, 0f));
        // Moving the anchor as well shows that the node's jump in world space does not disturb the
        // chase, which happens in local space.
        _anchor.Position = new Vector3(-2f, 3f, 1f);
        RunFixedSteps(1);

        Assert.Equal(new Vector3(-2f, 3f, 1f), _controller.Transform.Position);
        // The goal starts at z = 1 and the source is now at z = 5, so a full share ends at 5 and a
        // half share at 3.
        var expected = Vector3.Lerp(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 5f), expectedShare);
        Assert.True(Vector3.Distance(expected, _controller.ChaseTarget!.LocalPosition) < 1e-4f, $"goal at {_controller.ChaseTarget!.LocalPosition}");
    }

    [Fact]
    public void Humanoid_IK_pulls_the_hand_to_the_goal_node()
    {
        var root = new GameObject(_test.World, "Animated");
        var skeleton = HumanoidBodyLayout.Fighter().BuildHierarchy(root.Transform);
        var animator = root.AddComponent<Animator>();
        animator.SetSkeleton(skeleton);
        HumanoidFighterLayers.Build(animator);
        var ik = root.AddComponent<HumanoidIKController>();
        ik.AddIKControlInfo(new IKControlInfo { AvatorIKGoal = AvatarIKGoal.LeftHand, PositionWeight = 1f });
        var goal = new GameObject(_test.World, "Goal").Transform;
        // The goal is about 1.24 units from the shoulder. It must stay within the arm's reach, or
        // the hand could not land on it within the tolerance below.
        goal.Position = skeleton[HumanBodyBones.LeftUpperArm]!.Position + new Vector3(0f, -0.3f, 1.2f);

        ik.SetIKTarget(AvatarIKGoal.LeftHand, goal);
        // No entry for the right hand: ignored.
        ik.SetIKTarget(AvatarIKGoal.RightHand, goal);
        _test.RunFrames(1);

        Assert.True(Vector3.Distance(goal.Position, skeleton[HumanBodyBones.LeftHand]!.Position) < 1e-3f);
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
    }

    private void RunFixedSteps(int steps)
    {
        // The step to wait for is fixed before waiting; worked out inside the condition, it would
        // move ahead with the counter. Waiting on the counter also avoids assuming that each frame
        // runs one physics step.
        var target = _test.World.Time.FixedStepCount + steps;
        _test.WaitUntil($"{steps} more physics steps have run", () => _test.World.Time.FixedStepCount >= target, 100);
    }
}
