/*
 * Checks two feedback components on real headless frames: a shake that displaces a node until its
 * intensity has decayed, and a relay that passes animator callbacks on to subscribers. The shake
 * decays per physics step, not per frame, so its length is counted in steps of 0.02 s.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Utilities;

namespace Game.Tests.HitFeedback;

public sealed class HitFeedbackComponentTests : IDisposable
{
    private readonly HeadlessTestWorld _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void Shake_stays_within_its_intensity_and_settles_after_decaying()
    {
        var node = new GameObject(_test.World, "Camera");
        // A rest position away from zero shows that the shake is added to it; the offset below is
        // measured from this point.
        node.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var shake = node.AddComponent<ObjectShake>();
        shake.ShakeIntensity = 0.25f;
        shake.ShakeDecay = 0.0625f;

        shake.BeginShake();
        var maximumOffset = 0f;
        var steps = 0;
        // The cap of 100 keeps a shake that never settles from hanging the test.
        while (shake.IsShaking && steps < 100)
        {
            _test.RunFrames(1);
            maximumOffset = MathF.Max(maximumOffset, Vector3.Distance(new Vector3(1f, 2f, 3f), node.Transform.LocalPosition));
            steps++;
        }

        Assert.False(shake.IsShaking);
        // The lower limit proves that the node moved at all.
        Assert.InRange(maximumOffset, 0.01f, 0.25f);
        // Four steps of 0.0625 use up 0.25; the node keeps the last shaken pose.
        Assert.Equal(4, _test.World.Time.FixedStepCount);
        var settled = node.Transform.LocalPosition;
        _test.RunFrames(10);
        Assert.Equal(settled, node.Transform.LocalPosition);
    }

    [Fact]
    public void Begin_shake_while_shaking_does_not_restart_the_decay()
    {
        var shake = new GameObject(_test.World, "Node").AddComponent<ObjectShake>();
        shake.ShakeDecay = 0.05f;
        shake.BeginShake();
        _test.RunFrames(6);

        shake.BeginShake();
        // Twelve frames in total make 0.2 s, or ten decay steps. The shake must be over by then,
        // counted from the first call.
        _test.RunFrames(6);

        Assert.False(shake.IsShaking);
    }

    [Fact]
    public void Animator_broadcast_relays_the_IK_pass_and_clip_events()
    {
        var root = new GameObject(_test.World, "Fighter");
        var animator = root.AddComponent<Animator>();
        animator.SetSkeleton(HumanoidBodyLayout.Fighter().BuildHierarchy(root.Transform));
        var clip = new IdleBreathingClip(length: 1f);
        // Six frames play about 0.1 s of the clip, so they pass this event once and do not reach a
        // second loop.
        clip.AddEvent(0.05f, "Step");
        var layer = new AnimatorLayer("Base", AvatarMask.FullBody()) { IKPass = true };
        layer.AddState(new AnimatorState("Idle", clip));
        animator.AddLayer(layer);
        var broadcast = root.AddComponent<AnimatorEventHandlersBroadcast>();
        var ikLayers = new List<int>();
        var events = new List<string>();
        broadcast.OnAnimatorIKHandler += ikLayers.Add;
        broadcast.OnAnimationEventHandler += events.Add;

        _test.RunFrames(6);

        // One entry per frame, each the index of the only layer, whose IKPass is on.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0 }, ikLayers);
        Assert.Equal(new[] { "Step" }, events);
    }
}
