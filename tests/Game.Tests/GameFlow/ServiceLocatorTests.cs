/*
 * Checks the type-keyed service registry behind ServiceLocator, the rule that one locator lives at
 * a time, and the way both are tied to a world. The constructor creates a world, adds a locator to
 * its scene and empties the registry, and Dispose ends the world. Tests then register and resolve
 * through the locator, through ServiceLocator.Instance or through SharedServices with an explicit
 * world. The later tests destroy objects or open a second world to show when entries and the
 * remembered instance stop being valid.
 */
using Engine;
using Utilities;

namespace Game.Tests.GameFlow;

public sealed class ServiceLocatorTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world exists by the time the
    /// constructor creates a GameObject.
    /// </summary>
    private readonly HeadlessTestWorld _world = new();
    private readonly ServiceLocator _locator;

    public ServiceLocatorTests()
    {
        _locator = new GameObject("Services").AddComponent<ServiceLocator>();
        _locator.Clear();
    }

    public void Dispose() => _world.Dispose();

    private sealed class Service
    {
    }

    private sealed class DerivedService : Base
    {
    }

    private class Base
    {
    }

    [Fact]
    public void A_second_registration_without_override_warns_and_keeps_the_first()
    {
        var first = new Service();
        _locator.Register(first);
        // The second call does not throw; it logs a warning and leaves the entry as it was.
        _locator.Register(new Service());

        Assert.Same(first, _locator.Resolve<Service>());
        Assert.True(_world.HasLog(LogKind.Warning, "[ServiceLocator.Register] exists key"));
    }

    [Fact]
    public void Override_replaces_the_entry()
    {
        _locator.Register(new Service());
        var replacement = new Service();
        _locator.Register(replacement, allowOverride: true);

        Assert.Same(replacement, _locator.Resolve<Service>());
        Assert.DoesNotContain(_world.Logged, entry => entry.Kind == LogKind.Warning);
    }

    [Fact]
    public void Entries_are_keyed_by_the_registered_type_and_Remove_and_Clear_drop_them()
    {
        var derived = new DerivedService();
        // The type argument is the key, not the runtime type, so the object is found under Base
        // while a lookup by DerivedService gives null.
        _locator.Register<Base>(derived);
        _locator.Register(new Service());

        Assert.Same(derived, _locator.Resolve<Base>());
        Assert.Null(_locator.Resolve<DerivedService>());

        _locator.Remove<Base>();
        Assert.Null(_locator.Resolve<Base>());
        _locator.Clear();
        Assert.Null(_locator.Resolve<Service>());
    }

    [Fact]
    public void The_registry_is_shared_by_every_locator_and_the_instance_is_found_in_the_scene()
    {
        var service = new Service();
        _locator.Register(service);

        Assert.Same(_locator, ServiceLocator.Instance);
        Assert.Same(service, ServiceLocator.Instance!.Resolve<Service>());
    }

    [Fact]
    public void A_second_singleton_is_destroyed_with_the_error_and_the_first_stays()
    {
        var second = new GameObject("More services").AddComponent<ServiceLocator>();
        // One frame runs before the check, so destruction need not have finished inside
        // AddComponent.
        _world.RunFrames(1);

        Assert.True(second.IsDestroyed);
        Assert.Same(_locator, ServiceLocator.Instance);
        Assert.Contains(_world.Logged, entry =>
            entry.Kind == LogKind.Exception && entry.Message.EndsWith("[SingletonComponent.Awake] exists singleton instance", StringComparison.Ordinal));
    }

    [Fact]
    public void After_the_instance_is_destroyed_a_new_one_can_be_created()
    {
        // Takes effect at once; no frame runs before the next locator is added, so the old one
        // must already have given up its place.
        _locator.GameObject.DestroyImmediate();
        var next = new GameObject("Next services").AddComponent<ServiceLocator>();

        Assert.False(next.IsDestroyed);
        Assert.Same(next, ServiceLocator.Instance);
    }

    [Fact]
    public void A_world_on_another_thread_sees_neither_this_locator_nor_its_services()
    {
        _locator.Register(new Service());
        ServiceLocator? otherInstance = null;
        Service? otherService = null;

        // The new thread makes its own world and locator. The results are carried out in captured
        // variables and asserted after Join, because a failed assertion on a bare thread would
        // bring down the test process.
        var other = new Thread(() =>
        {
            using var otherWorld = new HeadlessTestWorld();
            otherInstance = ServiceLocator.Instance;
            var otherLocator = new GameObject("Services").AddComponent<ServiceLocator>();
            otherService = otherLocator.Resolve<Service>();
        });
        other.Start();
        other.Join();

        Assert.Null(otherInstance);
        Assert.Null(otherService);
        // The other world has come and gone by now, and this thread's locator and entry must be
        // unaffected.
        Assert.NotNull(_locator.Resolve<Service>());
        Assert.Same(_locator, ServiceLocator.Instance);
    }

    /// <summary>
    /// Registration has to recognise a destroyed component as well as a destroyed game object.
    /// </summary>
    public static TheoryData<string> DestroyedKinds => new() { "component", "object" };

    [Theory]
    [MemberData(nameof(DestroyedKinds))]
    public void A_destroyed_scene_object_is_refused_and_one_destroyed_later_is_never_handed_out(string kind)
    {
        var dead = new GameObject("Dead root").AddComponent<PhysicsRoot>();
        dead.GameObject.DestroyImmediate();
        // The cast makes object the static type of both branches, so the entry's type is Object,
        // which is the name the warning ends with.
        _locator.Register(kind == "component" ? (object)dead : dead.GameObject);
        Assert.True(_world.HasLog(LogKind.Warning, "[ServiceLocator.Register] destroyed object Object"));

        // This one is alive when registered and dies afterwards, so the check has to happen at
        // lookup and not only at registration.
        var lastLevels = new GameObject("Last level's root").AddComponent<PhysicsRoot>();
        _locator.Register(lastLevels);
        lastLevels.GameObject.DestroyImmediate();
        Assert.Null(_locator.Resolve<PhysicsRoot>());
        Assert.Null(SharedServices.Resolve<PhysicsRoot>(_world.World));

        // The dead entry blocks nothing: the next level registers without override.
        var next = new GameObject("Next level's root").AddComponent<PhysicsRoot>();
        _locator.Register(next);
        Assert.Same(next, SharedServices.Resolve<PhysicsRoot>(_world.World));
    }

    [Fact]
    public void A_later_world_on_the_same_thread_starts_with_its_own_empty_registry()
    {
        _locator.Register(new Service());

        using var later = new HeadlessTestWorld();
        Assert.Null(SharedServices.Resolve<Service>(later.World));
        // Creating the later world made it the thread's current one; the first is made current
        // again before its registry is read, and its entry must still be there.
        _world.World.MakeCurrent();
        Assert.NotNull(SharedServices.Resolve<Service>(_world.World));
    }

    [Fact]
    public void A_remembered_miss_ends_when_a_locator_is_added()
    {
        _locator.GameObject.DestroyImmediate();
        // Asked twice so that the second lookup may use a remembered null; adding a locator must
        // then end that memory.
        Assert.Null(ServiceLocator.Instance);
        Assert.Null(ServiceLocator.Instance);

        var added = new GameObject("Services again").AddComponent<ServiceLocator>();
        Assert.Same(added, ServiceLocator.Instance);
    }
}
