/*
 * Pins down the order, count and timing of the component callbacks that a world makes in each
 * frame. The tests attach small recording components, run a set number of headless frames and
 * compare what was recorded with hand-worked numbers. A world made without a frame duration runs
 * at 1/60 s per frame, and the fixed step is 0.02 s. Other tests cover components switched on and
 * off in the middle of a pass, pause notifications, the release of destroyed objects and
 * allocation in steady running.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Platform.Tests.Core;

public class FrameLoopTests
{
    private sealed class StepCounter : Component, IFixedUpdatable, IUpdatable, ILateUpdatable
    {
        public readonly List<string> Calls = new();
        public readonly List<double> FixedTimes = new();
        public int FixedSteps;

        public void FixedUpdate()
        {
            FixedSteps++;
            // The clock is read inside the callback because each step has its own value, and
            // several steps can run within one frame.
            FixedTimes.Add(World.Time.FixedTime);
            Calls.Add("fixed");
        }

        public void Update() => Calls.Add("update");

        public void LateUpdate() => Calls.Add("late");
    }

    [Theory]
    [InlineData(1.0f, 60, 50)]    // 1 s of scaled time = 50 steps of 0.02 s
    [InlineData(0.2f, 60, 10)]    // 0.2 s of scaled time
    [InlineData(0.0f, 60, 0)]     // a stopped clock runs no fixed step
    [InlineData(1.0f, 120, 100)]
    public void Fixed_steps_follow_scaled_time(float timeScale, int frames, int expectedSteps)
    {
        using var test = new HeadlessTestWorld();
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        // The scale is set before the first frame so that it applies to the whole run. At scale
        // 0.2, 60 frames of 1/60 s give 0.2 s and so 10 steps.
        test.World.Time.TimeScale = timeScale;

        test.RunFrames(frames);

        Assert.Equal(expectedSteps, counter.FixedSteps);
    }

    [Fact]
    public void Physics_clock_is_the_start_of_each_fixed_step()
    {
        using var test = new HeadlessTestWorld();
        var counter = new GameObject("counter").AddComponent<StepCounter>();

        test.RunFrames(30);

        // Thirty frames are 0.5 s, which holds 25 steps of 0.02 s. The recorded times run from 0
        // to 0.48, the start of each step and not its end.
        Assert.Equal(25, counter.FixedTimes.Count);
        for (var i = 0; i < counter.FixedTimes.Count; i++)
        {
            Assert.Equal(i * 0.02, counter.FixedTimes[i], 9);
            // A fixed step may lag behind the frame clock but must not run ahead of it.
            Assert.True(counter.FixedTimes[i] <= test.World.Time.Time);
        }
    }

    [Fact]
    public void A_long_stall_is_capped_to_a_third_of_a_second()
    {
        using var test = new HeadlessTestWorld(frameDuration: 5.0);
        var counter = new GameObject("counter").AddComponent<StepCounter>();

        test.RunFrames(1);

        // The cap applies to the frame delta that feeds the game, while the unscaled clock still
        // counts the full 5 s. One third of a second divided by 0.02 is 16.67, so 16 whole steps
        // run.
        Assert.Equal(1f / 3f, test.World.Time.FrameDeltaTime, 5);
        Assert.Equal(5.0, test.World.Time.UnscaledTime, 9);
        Assert.Equal(16, counter.FixedSteps); // floor((1/3) / 0.02)
    }

    [Fact]
    public void Delta_time_reads_the_fixed_step_inside_fixed_callbacks()
    {
        using var test = new HeadlessTestWorld();
        // Starting from null makes the test fail if no fixed step runs at all. Three frames are
        // 0.05 s, enough for two steps.
        float? seenInFixed = null;
        var probe = new GameObject("probe").AddComponent<DeltaProbe>();
        probe.OnFixed = () => seenInFixed = Time.DeltaTime;

        test.RunFrames(3);

        Assert.Equal(0.02f, seenInFixed);
        // Outside the fixed callbacks the same property has to read the frame's delta again, so
        // the loop must restore it after the steps.
        Assert.Equal(1f / 60f, Time.DeltaTime, 5);
    }

    [Fact]
    public void Callbacks_run_in_frame_order_and_in_creation_order()
    {
        // The frame lasts exactly one fixed step, so a single frame shows each callback once.
        using var test = new HeadlessTestWorld(frameDuration: 0.02);
        var order = new List<string>();
        var first = new GameObject("first").AddComponent<Recorder>();
        var second = new GameObject("second").AddComponent<Recorder>();
        // Init comes after AddComponent, yet the start entries still land in the shared list,
        // because Start waits for the first frame.
        first.Init("a", order);
        second.Init("b", order);

        test.RunFrames(1);

        Assert.Equal(new[] { "a.start", "b.start", "a.fixed", "b.fixed", "a.update", "b.update", "a.late", "b.late" }, order);
    }

    [Theory]
    // What the toggler does during its update in two frames running, and who runs in each frame.
    [InlineData("disable late", "early,toggler", "", "early,toggler")]
    [InlineData("disable late,enable late", "early,toggler,late", "", "early,toggler,late")]
    [InlineData("disable early,enable early", "early,toggler,late", "", "early,toggler,late")]
    [InlineData("disable early", "early,toggler,late", "", "toggler,late")]
    [InlineData("disable early", "early,toggler,late", "enable early", "toggler,late")]
    [InlineData("disable late", "early,toggler", "enable late", "early,toggler,late")]
    public void Components_toggled_during_a_pass_run_at_most_once_and_keep_creation_order(string first, string firstRan, string second, string secondRan)
    {
        // The toggler is created between the other two, so when it acts, early has had its turn
        // and late has not. Switching early off and on again must not run it twice. Enabling early
        // then takes effect from the next frame, while enabling late still counts in the same one.
        using var test = new HeadlessTestWorld();
        var order = new List<string>();
        var early = new GameObject("early").AddComponent<Named>();
        var toggler = new GameObject("toggler").AddComponent<Named>();
        var late = new GameObject("late").AddComponent<Named>();
        early.Init("early", order);
        late.Init("late", order);
        toggler.Init("toggler", order);
        // This frame settles all three components before any toggling. What it records is cleared
        // before the first comparison.
        test.RunFrames(1);

        foreach (var (actions, ran) in new[] { (first, firstRan), (second, secondRan) })
        {
            // The callback is replaced for each frame. An empty action string splits into no
            // entries, so in that frame the toggler only records itself.
            toggler.OnUpdate = () =>
            {
                foreach (var action in actions.Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    var parts = action.Split(' ');
                    (parts[1] == "early" ? early : late).Enabled = parts[0] == "enable";
                }
            };
            order.Clear();
            test.RunFrames(1);
            Assert.Equal(ran, string.Join(",", order));
        }

        // Both components are enabled outside a pass here. Whatever the row did before, the next
        // full pass must be back in creation order with no duplicates.
        toggler.OnUpdate = null;
        early.Enabled = true;
        late.Enabled = true;
        order.Clear();
        test.RunFrames(1);
        Assert.Equal("early,toggler,late", string.Join(",", order));
    }

    [Fact]
    public void Pause_notification_reaches_active_handlers()
    {
        using var test = new HeadlessTestWorld();
        var handler = new GameObject("h").AddComponent<PauseProbe>();
        var inactive = new GameObject("off").AddComponent<PauseProbe>();
        inactive.GameObject.SetActive(false);
        var events = new List<bool>();
        test.World.Application.PauseChanged += events.Add;

        // The repeated true changes nothing and must not be announced again, so three calls give
        // two notifications. No frame is run, so they are delivered within the call itself.
        test.World.Application.SetPaused(true);
        test.World.Application.SetPaused(true);
        test.World.Application.SetPaused(false);

        Assert.Equal(new[] { true, false }, handler.Seen);
        Assert.Empty(inactive.Seen);
        Assert.Equal(new[] { true, false }, events);
    }

    [Fact]
    public void A_destroyed_pause_handler_is_let_go_without_waiting_for_a_pause()
    {
        using var test = new HeadlessTestWorld();
        // The world has already run a frame before the object exists, so the handler is created
        // and destroyed in a running world.
        test.RunFrames(1);
        var handler = CreateAndDestroyPauseHandler();

        // One ordinary frame after Destroy has to be enough for the world to drop its references.
        // No pause is sent.
        test.RunFrames(1);
        // The second collection picks up objects that were kept alive only until their finalizers
        // had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(handler.IsAlive);
    }

    /// <summary>
    /// Without inlining, the strong reference lives in this method's own stack frame and is gone on
    /// return. Inlined into the test, it could keep the handler alive and make the check fail.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference CreateAndDestroyPauseHandler()
    {
        var handler = new GameObject("level object").AddComponent<PauseProbe>();
        handler.GameObject.Destroy();
        return new WeakReference(handler);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var test = new HeadlessTestWorld();
        for (var i = 0; i < 20; i++)
        {
            new GameObject("object " + i).AddComponent<Quiet>();
        }

        // The warm-up lets one-time costs such as compilation and list growth happen before the
        // measurement begins.
        test.RunFrames(120);

        Assert.Equal(0, AllocationMeter.LeastAllocatedBytes(() => test.RunFrames(1000)));
    }

    /// <summary>
    /// Takes part in all three passes and only increments an integer, so any bytes measured come
    /// from the loop and not from the component.
    /// </summary>
    private sealed class Quiet : Component, IFixedUpdatable, IUpdatable, ILateUpdatable
    {
        public int Count;

        public void FixedUpdate() => Count++;

        public void Update() => Count++;

        public void LateUpdate() => Count++;
    }

    private sealed class DeltaProbe : Component, IFixedUpdatable
    {
        public Action? OnFixed;

        public void FixedUpdate() => OnFixed?.Invoke();
    }

    private sealed class PauseProbe : Component, IApplicationPauseHandler
    {
        public readonly List<bool> Seen = new();

        public void OnApplicationPause(bool paused) => Seen.Add(paused);
    }

    /// <summary>
    /// Records its name before it calls OnUpdate, so the toggler's own entry comes ahead of
    /// anything its action causes.
    /// </summary>
    private sealed class Named : Component, IUpdatable
    {
        private string _name = "";
        private List<string> _order = new();

        public Action? OnUpdate;

        public void Init(string name, List<string> order)
        {
            _name = name;
            _order = order;
        }

        public void Update()
        {
            _order.Add(_name);
            OnUpdate?.Invoke();
        }
    }

    /// <summary>
    /// Writes each callback into a list shared with other recorders, which puts the entries of all
    /// of them in one sequence.
    /// </summary>
    private sealed class Recorder : Component, IFixedUpdatable, IUpdatable, ILateUpdatable
    {
        private string _name = "";
        private List<string> _order = new();

        public void Init(string name, List<string> order)
        {
            _name = name;
            _order = order;
        }

        protected internal override void Start() => _order.Add(_name + ".start");

        public void FixedUpdate() => _order.Add(_name + ".fixed");

        public void Update() => _order.Add(_name + ".update");

        public void LateUpdate() => _order.Add(_name + ".late");
    }
}
