/*
 * Checks what stops and what keeps running while game time is paused. The test framework builds a
 * new instance for each test, so each starts with its own world, a counting probe and a canvas
 * group at alpha 0. Frames last 0.1 s, which is five fixed steps of 0.02 s at normal speed. A
 * pause belongs to the object passed to Pause, and that same object must be passed to Resume.
 */
using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Platform.Tests.Core;

public sealed class PauseTests : IDisposable
{
    private readonly HeadlessTestWorld _test = new(frameDuration: 0.1);
    private readonly Probe _probe;
    private readonly CanvasGroup _group;
    private readonly List<string> _log = new();

    public PauseTests()
    {
        _probe = new GameObject("probe").AddComponent<Probe>();
        _group = _probe.GameObject.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Inside this class the name Time means the clock of this test's own world.
    /// </summary>
    private TimeState Time => _test.World.Time;

    private sealed class Probe : Component, IFixedUpdatable, IUpdatable
    {
        public int FixedSteps;
        public int Updates;

        public void FixedUpdate() => FixedSteps++;

        public void Update() => Updates++;
    }

    /// <summary>
    /// Logs the name once the given wait has ended, so the order of the log shows which wait
    /// finished first.
    /// </summary>
    private IEnumerator WaitThenLog(object wait, string name)
    {
        yield return wait;
        _log.Add(name);
    }

    [Fact]
    public void Pause_freezes_game_time_and_resume_carries_on_where_it_stood()
    {
        _probe.StartRoutine(WaitThenLog(new WaitForSeconds(0.5f), "scaled"));
        _probe.StartRoutine(WaitThenLog(new WaitForSecondsRealtime(0.5f), "real"));
        _group.DOFade(1f, 1f).SetEase(Ease.Linear);
        // By now 0.2 s have passed, so the fade stands at 0.2 and both waits have 0.3 s left.
        _test.RunFrames(2);
        var stepsBefore = _probe.FixedSteps;
        var alphaBefore = _group.Alpha;

        Time.Pause(this);
        // One second of real time passes in the pause, so the realtime wait ends while the scaled
        // one keeps its remaining 0.3 s.
        _test.RunFrames(10);

        Assert.True(Time.IsPaused);
        Assert.Equal(stepsBefore, _probe.FixedSteps);
        Assert.Equal(alphaBefore, _group.Alpha);
        Assert.Equal(new[] { "real" }, _log);
        Assert.Equal(12, _probe.Updates); // menus keep their frame callbacks
        Assert.Equal(1.2, Time.UnscaledTime, 6);
        Assert.Equal(0f, Time.FrameDeltaTime);

        Time.Resume(this);
        // Game time reaches 0.2 + 0.4 = 0.6 s. That ends the scaled wait and puts the linear fade
        // at 0.6, with nothing added for the paused second.
        _test.RunFrames(4);

        Assert.False(Time.IsPaused);
        Assert.Equal(new[] { "real", "scaled" }, _log);
        Assert.Equal(stepsBefore + 20, _probe.FixedSteps); // 0.4 s of game time
        Assert.Equal(0.6f, _group.Alpha, 3);
    }

    [Fact]
    public void Time_runs_again_only_when_every_holder_has_resumed()
    {
        var menu = new object();
        var focus = new object();
        Time.Pause(menu);
        Time.Pause(focus);
        // The same holder pauses twice but resumes once, so holders are counted once each and not
        // per call.
        Time.Pause(focus);

        Time.Resume(focus);
        _test.RunFrames(5);
        Assert.Equal(0, _probe.FixedSteps);

        // Resuming with an object that never paused must do no harm. Time runs once menu, the last
        // real holder, lets go.
        Time.Resume(new object());
        Time.Resume(menu);
        _test.RunFrames(5);
        Assert.Equal(25, _probe.FixedSteps);
    }

    [Fact]
    public void Time_scale_changes_while_paused_neither_unpause_nor_get_lost()
    {
        // A hit stop or a dialog restoring its time scale during the pause.
        Time.TimeScale = 0.2f;
        Time.Pause(this);
        Time.TimeScale = 1f;
        _test.RunFrames(5);

        Assert.Equal(0, _probe.FixedSteps);
        Time.Resume(this);
        // Five frames at scale 1 are 0.5 s and so 25 steps. The older scale of 0.2 would give only
        // 5.
        _test.RunFrames(5);
        Assert.Equal(25, _probe.FixedSteps);
    }
}
