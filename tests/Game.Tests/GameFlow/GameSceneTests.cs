/*
 * Checks what GameScene.Build sets up in a world: the order in which systems step, the owner
 * objects, the service registry and the platform services. Several tests put something into the
 * world before Build runs, because its result must not depend on what was there first, except that
 * platform services already created with defaults cannot be configured any more and make Build
 * throw.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Utilities;
using Velmo.HyperCasual;

namespace Game.Tests.GameFlow;

public sealed class GameSceneTests
{
    /// <summary>
    /// Lists the system types in the order the world holds them, so that comparing two lists also
    /// compares their order.
    /// </summary>
    private static List<Type> SystemTypes(World world) => world.Systems.Select(system => system.GetType()).ToList();

    public static TheoryData<string> SpawnFirst => new() { "nothing", "a fighter", "systems in reverse order" };

    [Theory]
    [MemberData(nameof(SpawnFirst))]
    public void Systems_step_in_the_documented_order_whatever_was_spawned_before_the_root(string before)
    {
        using var test = new HeadlessTestWorld();
        var world = test.World;
        // "nothing" matches no case and leaves the world as it was made. The other two cases
        // create systems early, in an order that Build has to correct.
        switch (before)
        {
            case "a fighter":
                world.GetOrAddSystem<PhysicsWorld>();
                RagdollFighterTemplate.Build(world, Vector3.Zero);
                break;
            case "systems in reverse order":
                world.GetOrAddSystem<RenderScene>();
                world.GetOrAddSystem<UiScene>();
                world.GetOrAddSystem<AnimationSystem>();
                world.GetOrAddSystem<PhysicsWorld>();
                break;
        }

        GameScene.Build(world, HeadlessTestWorld.EngineOnly);
        // This fighter comes after Build, so systems that a later spawn asks for must not upset
        // the order either.
        RagdollFighterTemplate.Build(world, new Vector3(4f, 0f, 0f));

        Assert.Equal(GameScene.SystemOrder, SystemTypes(world));
    }

    [Fact]
    public void The_root_creates_the_game_owners_and_an_empty_registry()
    {
        using var test = new HeadlessTestWorld();
        // A locator that already holds a service stands in the world before Build. Build takes
        // over that same object and empties it, so nothing from an earlier scene can be resolved.
        var stale = new GameObject(test.World, "Old services").AddComponent<ServiceLocator>();
        stale.Register(new object());

        var scene = GameScene.Build(test.World);

        Assert.Same(stale, scene.ServiceLocator);
        Assert.Null(scene.ServiceLocator.Resolve<object>());
        Assert.NotNull(scene.SystemService!.adService);
        Assert.NotNull(scene.SystemService.SoundManager);
        Assert.Same(scene.SystemService, test.World.Scene.FindFirstObjectOfType<SystemService>());
        Assert.NotNull(scene.LevelManager);
    }

    [Fact]
    public void Configured_services_after_defaults_were_added_are_a_clear_error()
    {
        using var test = new HeadlessTestWorld();
        // Asking for the system creates it with defaults, which is too late for the Offline option
        // passed below.
        test.World.GetOrAddSystem<Engine.Services.PlatformServices>();

        var error = Assert.Throws<InvalidOperationException>(() => GameScene.Build(test.World, new GameSceneOptions { Offline = true }));
        Assert.Contains("build the game scene first", error.Message);
    }
}
