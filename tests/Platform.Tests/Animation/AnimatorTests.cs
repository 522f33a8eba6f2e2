/*
 * Runs animators frame by frame in a headless world and checks playback speed, phase, layer masks,
 * state callbacks, clip events and bone lookup. CreateAnimator builds a skeleton and binds it to a
 * new Animator; CreateFighterAnimator then adds the fighter's layers. Tests set parameters or
 * layer values first and run frames afterwards, because state times advance and poses are written
 * during a frame. Two nested classes record the calls that come back from the animator.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Has to equal the test world's default frame duration, since expected state times are
    /// computed from it.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly HeadlessTestWorld _test = new();

    public void Dispose() => _test.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Lower_body_speed_parameter_scales_the_playback(float speed)
    {
        var animator = CreateFighterAnimator();
        animator.SetFloat(HumanoidFighterLayers.LowerBodySpeedParameter, speed);

        _test.RunFrames(30);

        var layer = animator.GetLayer(HumanoidFighterLayers.LowerBodyLayer);
        // Thirty frames are 0.5 s, so speed 0.5 gives a state time of 0.25, speed 2 gives 1 and
        // speed 0 leaves it at 0.
        Assert.Equal(30 * Frame * speed, layer.StateTime, 3);
        // The upper body does not read the lower body's speed.
        Assert.Equal(30 * Frame, animator.GetLayer(HumanoidFighterLayers.UpperBodyLayer).StateTime, 3);
    }

    [Fact]
    public void Cycle_offset_shifts_the_phase_of_the_run()
    {
        // The offset is a fraction of the cycle while StateTime is in seconds, so the clip's
        // length converts one to the other.
        var clipLength = new RunCycleClip().Length;
        var offsetAnimator = CreateFighterAnimator();
        offsetAnimator.SetFloat(HumanoidFighterLayers.MovingCycleOffsetParameter, 0.5f);
        // Speed 0 freezes both animators, leaving the phase as the only thing that sets their
        // poses.
        offsetAnimator.SetFloat(HumanoidFighterLayers.LowerBodySpeedParameter, 0f);
        var plainAnimator = CreateFighterAnimator();
        plainAnimator.SetFloat(HumanoidFighterLayers.LowerBodySpeedParameter, 0f);
        // Reaches the same half-cycle phase by moving the state time directly, as a reference for
        // the offset.
        plainAnimator.GetLayer(HumanoidFighterLayers.LowerBodyLayer).StateTime = clipLength * 0.5f;

        _test.RunFrames(1);

        var offsetThigh = offsetAnimator.GetBoneTransform(HumanBodyBones.LeftUpperLeg)!.LocalRotation;
        var plainThigh = plainAnimator.GetBoneTransform(HumanBodyBones.LeftUpperLeg)!.LocalRotation;
        Assert.True(QuaternionMath.Angle(offsetThigh, plainThigh) < 0.01f);
    }

    [Fact]
    public void Layers_write_only_the_bones_of_their_masks()
    {
        var animator = CreateFighterAnimator();
        // With the upper body layer silenced, any turn of the arm could only come from the lower
        // body layer writing outside its mask.
        animator.GetLayer(HumanoidFighterLayers.UpperBodyLayer).Weight = 0f;
        animator.SetFloat(HumanoidFighterLayers.LowerBodySpeedParameter, 0f);
        // A quarter of the way through the frozen cycle the thigh is swung well clear of identity,
        // so the check on the leg means something.
        animator.SetFloat(HumanoidFighterLayers.MovingCycleOffsetParameter, 0.25f);

        _test.RunFrames(1);

        Assert.Equal(Quaternion.Identity, animator.GetBoneTransform(HumanBodyBones.LeftUpperArm)!.LocalRotation);
        Assert.True(QuaternionMath.Angle(Quaternion.Identity, animator.GetBoneTransform(HumanBodyBones.LeftUpperLeg)!.LocalRotation) > 10f);
    }

    [Fact]
    public void Damage_state_reports_its_exit_once_and_returns_to_the_stance()
    {
        var behaviour = new CountingBehaviour();
        var animator = CreateFighterAnimator(behaviour);
        _test.RunFrames(1);

        animator.Play(HumanoidFighterLayers.DamageState, HumanoidFighterLayers.UpperBodyLayer);
        // No frame has run since Play, so the enter callback must be made inside that call.
        Assert.Equal(1, behaviour.Entered);
        // The cast drops a part frame and the 2 carries the run past the clip's end: a 0.31 s clip
        // is 18.6 frames, giving 18 + 2 = 20.
        _test.RunFrames((int)(new DamageFlinchClip().Length / Frame) + 2);

        Assert.Equal(1, behaviour.Exited);
        Assert.Equal(HumanoidFighterLayers.StanceState, animator.GetLayer(HumanoidFighterLayers.UpperBodyLayer).CurrentState!.Name);
        Assert.Same(behaviour, animator.GetBehaviour<CountingBehaviour>());
    }

    [Fact]
    public void Disabled_animator_keeps_its_last_pose()
    {
        var animator = CreateFighterAnimator();
        _test.RunFrames(5);
        var thigh = animator.GetBoneTransform(HumanBodyBones.LeftUpperLeg)!;
        var pose = thigh.LocalRotation;

        animator.Enabled = false;
        _test.RunFrames(20);

        // Compared exactly, because a disabled animator must not write the bone at all.
        Assert.Equal(pose, thigh.LocalRotation);
    }

    [Fact]
    public void Playing_an_unknown_state_warns_and_keeps_the_current_one()
    {
        var animator = CreateFighterAnimator();

        animator.Play("Nope", HumanoidFighterLayers.UpperBodyLayer);

        Assert.Contains(_test.Logged, entry => entry.Kind == LogKind.Warning && entry.Message.Contains("Nope", StringComparison.Ordinal));
        // An unknown name must neither throw nor clear the layer, so the stance is still current.
        Assert.Equal(HumanoidFighterLayers.StanceState, animator.GetLayer(HumanoidFighterLayers.UpperBodyLayer).CurrentState!.Name);
    }

    [Fact]
    public void Looping_clip_events_fire_once_per_cycle()
    {
        var clip = new IdleBreathingClip(length: 0.5f);
        clip.AddEvent(0.25f, "Inhale");
        var animator = CreateAnimator(out _);
        var layer = new AnimatorLayer("Base", AvatarMask.FullBody());
        layer.AddState(new AnimatorState("Idle", clip));
        animator.AddLayer(layer);
        // The receiver sits on the animator's own GameObject to be given the clip's events.
        var receiver = animator.GameObject.AddComponent<EventRecorder>();

        _test.RunFrames(60);

        // Sixty frames are 1 s, or two cycles of 0.5 s, so the event at 0.25 fires at 0.25 s and
        // 0.75 s.
        Assert.Equal(2, receiver.Names.Count(name => name == "Inhale"));
    }

    [Fact]
    public void Bone_lookup_by_kind_finds_named_bones()
    {
        var root = new GameObject(_test.World, "Root");
        HumanoidBodyLayout.Fighter().BuildHierarchy(root.Transform);
        // Found afresh from the names in the hierarchy; the skeleton returned by BuildHierarchy is
        // deliberately not used.
        var skeleton = HumanoidSkeleton.FromBoneNames(root.Transform);

        // Walks the whole enum, so a value added without a bone of the same name fails here.
        foreach (var bone in Enum.GetValues<HumanBodyBones>())
        {
            Assert.Equal(bone.ToString(), skeleton[bone]!.GameObject.Name);
        }

        var head = skeleton[HumanBodyBones.Head]!.Position.Y;
        Assert.InRange(head, 4f, 4.5f);
    }

    /// <summary>
    /// Called without arguments, this passes an empty array and the damage state gets no
    /// behaviours.
    /// </summary>
    private Animator CreateFighterAnimator(params StateMachineBehaviour[] damageBehaviours)
    {
        var animator = CreateAnimator(out _);
        HumanoidFighterLayers.Build(animator, damageBehaviours);
        return animator;
    }

    /// <summary>
    /// Leaves the animator without layers, so a test can add its own in place of the fighter's.
    /// </summary>
    private Animator CreateAnimator(out HumanoidSkeleton skeleton)
    {
        var root = new GameObject(_test.World, "Fighter");
        skeleton = HumanoidBodyLayout.Fighter().BuildHierarchy(root.Transform);
        var animator = root.AddComponent<Animator>();
        animator.SetSkeleton(skeleton);
        return animator;
    }

    /// <summary>
    /// Counts callbacks instead of setting flags, so a repeated enter or exit shows up.
    /// </summary>
    private sealed class CountingBehaviour : StateMachineBehaviour
    {
        public int Entered { get; private set; }

        public int Exited { get; private set; }

        public override void OnStateEnter(Animator animator, AnimatorState state, int layerIndex) => Entered++;

        public override void OnStateExit(Animator animator, AnimatorState state, int layerIndex) => Exited++;
    }

    /// <summary>
    /// Keeps repeated names, which lets a test count how often an event fired.
    /// </summary>
    private sealed class EventRecorder : Component, IAnimationEventHandler
    {
        public List<string> Names { get; } = new();

        public void OnAnimationEvent(string name) => Names.Add(name);
    }
}
