/*
 * Covers the life of objects and components: callback order, activation through the hierarchy,
 * destruction, lookups, and failures inside callbacks. Tracer records its callbacks in a list,
 * which the tests compare before and after running frames to tell immediate effects from those
 * that wait for a frame. Most tests share one world per test instance, while the shutdown test
 * makes its own because disposing the world is part of what it checks.
 */
using Engine;

namespace Platform.Tests.Scene;

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets a fresh world,
    /// opened before its body runs and closed by Dispose.
    /// </summary>
    private readonly HeadlessTestWorld _test = new();

    public void Dispose() => _test.Dispose();

    private sealed class Tracer : Component, IUpdatable
    {
        public readonly List<string> Events = new();
        public int Updates;

        protected internal override void Awake() => Events.Add("awake");

        protected internal override void OnEnable() => Events.Add("enable");

        protected internal override void Start() => Events.Add("start");

        protected internal override void OnDisable() => Events.Add("disable");

        protected internal override void OnDestroy() => Events.Add("destroy");

        /// <summary>
        /// Steps are counted apart from Events, so the expected callback lists do not depend on how
        /// many frames were run.
        /// </summary>
        public void Update() => Updates++;
    }

    private sealed class Marker : Component
    {
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_start_precedes_the_first_step()
    {
        var tracer = new GameObject("t").AddComponent<Tracer>();
        // Both callbacks happen within AddComponent, before a frame has run; Start waits for the
        // next frame.
        Assert.Equal(new[] { "awake", "enable" }, tracer.Events);

        _test.RunFrames(1);
        Assert.Equal(new[] { "awake", "enable", "start" }, tracer.Events);
        Assert.Equal(1, tracer.Updates);

        tracer.Enabled = false;
        _test.RunFrames(2);
        Assert.Equal(1, tracer.Updates);
        // Enabling again adds a second "enable" but no second "start", as the full list below
        // shows.
        tracer.Enabled = true;
        tracer.Destroy();
        // Destroy only schedules the removal. The component stays alive until the next frame,
        // where it gets "disable" and then "destroy".
        Assert.True(tracer.IsAlive);
        _test.RunFrames(1);

        Assert.False(tracer.IsAlive);
        Assert.Equal(new[] { "awake", "enable", "start", "disable", "enable", "disable", "destroy" }, tracer.Events);
        Assert.Null(tracer.GameObject.GetComponent<Tracer>());
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_starts_only_when_activated()
    {
        var gameObject = new GameObject("g");
        gameObject.SetActive(false);
        var tracer = gameObject.AddComponent<Tracer>();
        _test.RunFrames(2);
        // Awake does not depend on the object being active, whereas OnEnable and Start are held
        // back until it is.
        Assert.Equal(new[] { "awake" }, tracer.Events);

        gameObject.SetActive(true);
        _test.RunFrames(1);

        Assert.Equal(new[] { "awake", "enable", "start" }, tracer.Events);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_active_in_hierarchy_follows()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var tracer = child.AddComponent<Tracer>();

        parent.SetActive(false);

        // ActiveSelf is the object's own switch and ignores its parents; ActiveInHierarchy also
        // needs every ancestor to be on.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(tracer.IsActiveAndEnabled);
        Assert.Equal("disable", tracer.Events[^1]);

        // The child's own switch was never turned off, so leaving the inactive parent enables it
        // at once, without a frame in between.
        child.Transform.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal("enable", tracer.Events[^1]);
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor_through_creation_reparenting_and_reactivation()
    {
        var root = new GameObject("root");
        var middle = new GameObject("middle", root.Transform);
        root.SetActive(false);
        var leaf = new GameObject("leaf", middle.Transform);
        var offSelf = new GameObject("offSelf", middle.Transform);
        offSelf.SetActive(false);
        var other = new GameObject("other");
        var all = new[] { root, middle, leaf, offSelf, other };

        // Expected values are matched by position with the array above: root, middle, leaf,
        // offSelf, other. On a mismatch the message names the step and prints the state of each
        // object.
        void Expect(string step, params bool[] expected) =>
            Assert.True(expected.SequenceEqual(all.Select(o => o.ActiveInHierarchy)), step + ": " + string.Join(", ", all.Select(o => o.Name + "=" + o.ActiveInHierarchy)));

        Expect("made below an inactive root", false, false, false, false, true);
        root.SetActive(true);
        Expect("root on again", true, true, true, false, true);
        other.SetActive(false);
        // The whole subtree under middle now depends on other instead of root, so root alone stays
        // active until other is switched on again.
        middle.Transform.SetParent(other.Transform);
        Expect("moved under an inactive object", true, false, false, false, false);
        other.SetActive(true);
        Expect("that object on again", true, true, true, false, true);
        offSelf.SetActive(true);
        leaf.Transform.SetParent(null);
        other.SetActive(false);
        // The leaf has no parent any more and stays on. offSelf has its own switch on by now, but
        // still goes off with middle, which sits under other.
        Expect("a child moved out before its old ancestor went off", true, false, true, false, false);
    }

    [Fact]
    public void Destroy_immediate_takes_children_with_it()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var tracer = child.AddComponent<Tracer>();

        // No frame is run afterwards, so the checks prove that the whole subtree is gone by the
        // time the call returns.
        parent.DestroyImmediate();

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal("destroy", tracer.Events[^1]);
        Assert.DoesNotContain(parent, _test.World.Scene.RootObjects);
    }

    [Fact]
    public void Component_lookups_search_self_children_and_parents()
    {
        var root = new GameObject("root");
        var rootMarker = root.AddComponent<Marker>();
        var middle = new GameObject("middle", root.Transform);
        var leaf = new GameObject("leaf", middle.Transform);
        var leafMarker = leaf.AddComponent<Marker>();
        var hidden = new GameObject("hidden", middle.Transform);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        // The middle object has no marker of its own, so the search goes down to the leaf and
        // passes over the inactive one.
        Assert.Same(leafMarker, middle.GetComponentInChildren<Marker>());
        // The upward search begins at the object itself: the leaf finds its own marker, while
        // middle has to climb to the root.
        Assert.Same(leafMarker, leaf.GetComponentInParent<Marker>());
        Assert.Same(rootMarker, middle.GetComponentInParent<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>().Length);
        Assert.Equal(3, root.GetComponentsInChildren<Marker>(includeInactive: true).Length);
        Assert.Same(rootMarker, _test.World.Scene.FindFirstObjectOfType<Marker>());
    }

    [Fact]
    public void A_reused_results_list_holds_only_the_last_lookup()
    {
        var first = new GameObject("first");
        var firstMarker = first.AddComponent<Marker>();
        var second = new GameObject("second");
        var secondMarker = second.AddComponent<Marker>();
        var secondChildMarker = new GameObject("child", second.Transform).AddComponent<Marker>();
        var results = new List<Marker>();

        first.GetComponentsInChildren(results);
        Assert.Equal(new[] { firstMarker }, results);

        second.GetComponentsInChildren(results);
        // The earlier marker is gone because the lookup clears the list first. The object's own
        // component comes before those of its children.
        Assert.Equal(new[] { secondMarker, secondChildMarker }, results);

        // An inactive object finds nothing, and says so with an empty list rather than the last answer.
        second.SetActive(false);
        second.GetComponentsInChildren(results);
        Assert.Empty(results);

        // The same holds for the object's own components.
        second.GetComponents(results);
        // Unlike the search through children, this lookup ignores the active state, so the
        // inactive object still reports its own marker, and not the child's.
        Assert.Equal(new[] { secondMarker }, results);
        first.GetComponents(results);
        Assert.Equal(new[] { firstMarker }, results);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_other_components_still_step()
    {
        var faulty = new GameObject("faulty").AddComponent<Faulty>();
        var healthy = new GameObject("healthy").AddComponent<Tracer>();

        _test.RunFrames(3);

        Assert.Equal(3, healthy.Updates);
        // One entry per frame shows that a component that throws is neither disabled nor removed,
        // but stepped again on the next frame.
        Assert.Equal(3, _test.Logged.Count(e => e.Kind == LogKind.Exception && e.Message.Contains("update failed")));
        Assert.True(faulty.IsAlive);
    }

    private sealed class Faulty : Component, IUpdatable
    {
        public void Update() => throw new InvalidOperationException("update failed");
    }
}

/// <summary>
/// Guards destruction against callbacks that destroy further objects while a destroy, or the
/// shutdown of the world, is still under way.
/// </summary>
public class DestroyRegressionTests
{
    private sealed class DestroysOther : Component
    {
        public GameObject? Other;

        /// <summary>
        /// The immediate form matters: the other object disappears while the scene is still in the
        /// middle of destroying this one.
        /// </summary>
        protected internal override void OnDestroy() => Other?.DestroyImmediate();
    }

    private sealed class Marker : Component
    {
    }

    [Fact]
    public void A_destroy_callback_may_destroy_other_objects_and_shutdown_still_ends()
    {
        var test = new HeadlessTestWorld();
        var other = new GameObject("other");
        other.AddComponent<Marker>();
        var first = new GameObject("first");
        first.AddComponent<DestroysOther>().Other = other;
        first.AddComponent<Marker>();
        var child = new GameObject("child", first.Transform).AddComponent<DestroysOther>();
        // This sets up a chain: destroying first takes down other through its own callback, and
        // third through the callback of its child.
        child.Other = new GameObject("third");

        first.DestroyImmediate();
        Assert.True(other.IsDestroyed);
        Assert.True(child.Other.IsDestroyed);

        // Here the callback fires during Dispose instead, removing another root object while the
        // world is clearing its roots. Dispose must still return, with no roots left and no
        // exception logged.
        var last = new GameObject("last").AddComponent<DestroysOther>();
        last.Other = new GameObject("fourth");
        test.Dispose();

        Assert.Empty(test.World.Scene.RootObjects);
        Assert.DoesNotContain(test.Logged, e => e.Kind == LogKind.Exception);
    }
}
