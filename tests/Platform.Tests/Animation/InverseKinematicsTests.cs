/*
 * Checks two-bone inverse kinematics on the left arm of a fighter in a headless world. The
 * constructor builds the skeleton, the Animator and its layers; a test then adds a GoalSetter to
 * the same GameObject and runs one frame. During that frame the animator calls the GoalSetter
 * back, which supplies the goal and an optional elbow hint, and the solved bone positions are read
 * afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Platform.Tests.Animation;

public sealed class InverseKinematicsTests : IDisposable
{
    private readonly HeadlessTestWorld _test = new();
    private readonly HumanoidSkeleton _skeleton;
    private readonly Animator _animator;

    public InverseKinematicsTests()
    {
        var root = new GameObject(_test.World, "Fighter");
        _skeleton = HumanoidBodyLayout.Fighter().BuildHierarchy(root.Transform);
        _animator = root.AddComponent<Animator>();
        _animator.SetSkeleton(_skeleton);
        HumanoidFighterLayers.Build(_animator);
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The arm is 0.95 + 0.9 = 1.85 long and the offsets measure about 1.34, 1.33, 1.10 and 1.8, so
    /// each is within reach, the last with the arm nearly straight.
    /// </summary>
    public static TheoryData<Vector3> ReachableOffsets => new()
    {
        new Vector3(0f, -1.2f, 0.6f),
        new Vector3(0.3f, 0.5f, 1.2f),
        new Vector3(-1f, -0.2f, 0.4f),
        new Vector3(0f, 0f, 1.8f),
    };

    [Theory]
    [MemberData(nameof(ReachableOffsets))]
    public void Hand_reaches_a_reachable_goal(Vector3 offsetFromShoulder)
    {
        var shoulder = _skeleton[HumanBodyBones.LeftUpperArm]!;
        // The offset is added to the shoulder's position before the frame runs, so the test relies
        // on the shoulder staying in place.
        var goal = shoulder.Position + offsetFromShoulder;
        var lengths = BoneLengths();
        var handler = _animator.GameObject.AddComponent<GoalSetter>();
        handler.Goal = goal;

        _test.RunFrames(1);

        Assert.True(Vector3.Distance(_skeleton[HumanBodyBones.LeftHand]!.Position, goal) < 1e-3f);
        // The solver may only rotate bones; reaching the goal by stretching one would change these
        // lengths.
        Assert.Equal(lengths, BoneLengths());
    }

    [Fact]
    public void Unreachable_goal_straightens_the_arm_toward_it()
    {
        var shoulder = _skeleton[HumanBodyBones.LeftUpperArm]!;
        // Normalised so that the factor 5 below is the true distance, far beyond the arm's 1.85.
        var direction = Vector3.Normalize(new Vector3(-0.3f, 0.4f, 1f));
        var handler = _animator.GameObject.AddComponent<GoalSetter>();
        handler.Goal = shoulder.Position + (direction * 5f);

        _test.RunFrames(1);

        var reach = _skeleton[HumanBodyBones.LeftHand]!.Position - shoulder.Position;
        Assert.Equal(0.95f + 0.9f, reach.Length(), 2);
        // A dot product above 0.9999 keeps the arm within about 0.8 degrees of the goal's
        // direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(reach), direction) > 0.9999f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Elbow_bends_toward_the_hint(float side)
    {
        var shoulder = _skeleton[HumanBodyBones.LeftUpperArm]!;
        var handler = _animator.GameObject.AddComponent<GoalSetter>();
        // A goal 1.2 away is shorter than the arm, so the elbow must leave the straight line, by
        // about 0.70 for bones of 0.95 and 0.9.
        handler.Goal = shoulder.Position + new Vector3(0f, -1.2f, 0f);
        handler.Hint = shoulder.Position + new Vector3(0f, -0.6f, side * 2f);

        _test.RunFrames(1);

        var elbow = _skeleton[HumanBodyBones.LeftLowerArm]!.Position - shoulder.Position;
        // Multiplying by side lets one check serve both cases: an elbow at Z = -0.7 with side -1
        // gives 0.7.
        Assert.True(elbow.Z * side > 0.3f, $"elbow at {elbow}");
    }

    [Fact]
    public void IK_callback_runs_per_IK_layer_and_goals_last_one_frame()
    {
        var handler = _animator.GameObject.AddComponent<GoalSetter>();
        handler.Goal = _skeleton[HumanBodyBones.LeftUpperArm]!.Position + new Vector3(0f, 0f, 1.5f);
        _test.RunFrames(1);
        // One frame yields exactly one call, for the lower body layer; the upper body layer makes
        // none.
        Assert.Equal(new[] { HumanoidFighterLayers.LowerBodyLayer }, handler.Layers);

        // With nobody setting the goal in the second frame, a weight left over from the first
        // would show up below.
        handler.Enabled = false;
        handler.SetGoals = false;
        _test.RunFrames(1);

        Assert.Equal(0f, _animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
    }

    /// <summary>
    /// Rounded to four decimals so that two readings can be compared for equality despite float
    /// error in the solved pose.
    /// </summary>
    private float[] BoneLengths() => new[]
    {
        MathF.Round(Vector3.Distance(_skeleton[HumanBodyBones.LeftUpperArm]!.Position, _skeleton[HumanBodyBones.LeftLowerArm]!.Position), 4),
        MathF.Round(Vector3.Distance(_skeleton[HumanBodyBones.LeftLowerArm]!.Position, _skeleton[HumanBodyBones.LeftHand]!.Position), 4),
    };

    private sealed class GoalSetter : Component, IAnimatorIKHandler
    {
        public Vector3 Goal { get; set; }

        public Vector3? Hint { get; set; }

        public bool SetGoals { get; set; } = true;

        public List<int> Layers { get; } = new();

        public void OnAnimatorIK(int layerIndex)
        {
            // Recorded before the early return, so calls are counted even when no goals are set.
            Layers.Add(layerIndex);
            if (!SetGoals)
            {
                return;
            }

            var animator = GetComponent<Animator>()!;
            animator.SetIKPosition(AvatarIKGoal.LeftHand, Goal);
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            // Without a hint the elbow's hint weight is not touched, and the bend is left to the
            // solver.
            if (Hint is { } hint)
            {
                animator.SetIKHintPosition(AvatarIKHint.LeftElbow, hint);
                animator.SetIKHintPositionWeight(AvatarIKHint.LeftElbow, 1f);
            }
        }
    }
}
