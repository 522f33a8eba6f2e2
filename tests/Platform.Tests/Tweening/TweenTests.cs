/*
 * Checks the easing curves directly, and the tweens by stepping a HeadlessTestWorld with a fixed
 * frame duration. RunFrames(n) moves time on by n times that duration, so each expected value
 * follows from the elapsed time and the ease. Each tween test creates its world first, then the
 * objects and tweens, then runs frames and reads the animated properties. Values in mid-flight are
 * asserted only where the ease is set to linear.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Platform.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// Sample points are picked to tell the curves apart. InOutCubic at 0.75 is 1 - 0.5³ / 2 =
    /// 0.9375, in its second half. OutBack at 0.7, with the usual overshoot constant 1.70158, is 1
    /// - 2.70158 × 0.027 + 1.70158 × 0.09 = 1.0802, so results above 1 must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutBack, 0.7f, 1.0802f)]
    public void Eases_hit_their_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 3);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Fade_runs_on_scaled_time_from_the_current_value()
    {
        using var test = new HeadlessTestWorld(frameDuration: 0.1);
        var group = new GameObject("Panel").AddComponent<CanvasGroup>();
        group.Alpha = 0.2f;
        var done = 0;
        group.DOFade(1f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);

        // Half of the one-second fade covers half the distance from 0.2 to 1: 0.2 + 0.8 × 0.5 =
        // 0.6. Starting from 0 would give 0.5.
        test.RunFrames(5);
        Assert.Equal(0.6f, group.Alpha, 3);
        test.World.Time.TimeScale = 0f;
        test.RunFrames(5);
        Assert.Equal(0.6f, group.Alpha, 3);
        test.World.Time.TimeScale = 1f;
        // Five frames would end exactly at one second; the sixth keeps rounding of the 0.1 steps
        // from leaving the fade just short of its end.
        test.RunFrames(6);
        Assert.Equal(1f, group.Alpha, 5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Sequence_runs_appended_items_in_order_and_joined_ones_together()
    {
        using var test = new HeadlessTestWorld(frameDuration: 0.05);
        var rect = new GameObject("Element").AddComponent<RectTransform>();
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var log = new List<string>();
        // Timeline: the move takes 0 to 0.5 s with the fade joined over its first 0.25 s, the
        // callback falls at 0.5 s, the interval lasts until 1 s, and the second move ends at 1.5 s
        // together with the sequence.
        TweenExtensions.NewSequence()
            .Append(rect.DOAnchorPosY(100f, 0.5f).SetEase(Ease.Linear))
            .Join(group.DOFade(0f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"moved {rect.AnchoredPosition.Y:F0}"))
            .AppendInterval(0.5f)
            .Append(rect.DOAnchorPos(new Vector2(50f, 0f), 0.5f))
            .OnComplete(() => log.Add("done"));

        test.RunFrames(6); // 0.3 s
        // 0.3 s of a 0.5 s linear move to 100 is 60, while the shorter fade has already finished.
        Assert.Equal(60f, rect.AnchoredPosition.Y, 2);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Empty(log);
        test.RunFrames(10); // 0.8 s: inside the interval
        Assert.Equal(new[] { "moved 100" }, log);
        Assert.Equal(new Vector2(0f, 100f), rect.AnchoredPosition);
        test.RunFrames(15); // 1.55 s: past the end
        Assert.Equal(new Vector2(50f, 0f), rect.AnchoredPosition);
        Assert.Equal(new[] { "moved 100", "done" }, log);
    }

    [Fact]
    public void Full_turn_rotation_spins_and_infinite_loops_restart()
    {
        using var test = new HeadlessTestWorld(frameDuration: 0.25);
        var spinner = new GameObject("Spinner").Transform;
        // The end rotation equals the start, so a shortest-path rotation would not move at all;
        // FastBeyond360 makes it travel the whole turn. A loop count of -1 repeats until the tween
        // is killed.
        var tween = spinner.DOLocalRotate(new Vector3(0f, 0f, -360f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);

        test.RunFrames(2);
        Assert.Equal(-180f, NormalizedZ(spinner), 2);
        test.RunFrames(5); // 1.75 s: three quarters into the second loop
        Assert.Equal(-270f, NormalizedZ(spinner), 2);
        Assert.True(tween.IsActive);

        tween.Kill();
        test.RunFrames(2);
        Assert.Equal(-270f, NormalizedZ(spinner), 2);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_kill_stops_where_it_is()
    {
        using var test = new HeadlessTestWorld(frameDuration: 0.1);
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        var completed = 0;
        // The callbacks add 1 and 10, so the total tells which of them ran: 1 means that grow
        // completed once and the killed shrink never reported completion.
        var grow = a.DOScale(3f, 1f).OnComplete(() => completed++);
        var shrink = b.DOScale(0f, 1f).SetEase(Ease.Linear).OnComplete(() => completed += 10);

        test.RunFrames(3);
        grow.Complete();
        shrink.Kill();
        test.RunFrames(20);

        Assert.Equal(new Vector3(3f), a.LocalScale);
        // Three linear frames of 0.1 s take the scale from 1 to 0.7, and the 20 frames after Kill
        // must not move it.
        Assert.Equal(0.7f, b.LocalScale.X, 3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_stops_quietly()
    {
        using var test = new HeadlessTestWorld(frameDuration: 0.1);
        var target = new GameObject("Gone");
        target.Transform.DOScale(2f, 1f);
        test.RunFrames(2);
        target.Destroy();
        // Two more seconds outlast the one-second tween, so the runner is stepped over the whole
        // time in which it would have written to the destroyed target.
        test.RunFrames(20);
        Assert.DoesNotContain(test.Logged, entry => entry.Kind == LogKind.Exception);
        Assert.Equal(0, test.World.GetOrAddSystem<TweenRunner>().ActiveCount);
    }

    /// <summary>
    /// A quaternion cannot tell -270° from 90°, so positive angles are shifted down one turn to
    /// match the negative spin: 90 becomes -270 and 180 becomes -180.
    /// </summary>
    private static float NormalizedZ(Transform t)
    {
        var z = QuaternionMath.ToEuler(t.LocalRotation).Z;
        return z > 0f ? z - 360f : z;
    }
}
