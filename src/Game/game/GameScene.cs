using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Cameras;
using Engine.Physics;
using Engine.Rendering;
using Engine.Services;
using Engine.Tweening;
using Engine.UI;
using Utilities;
using Velmo;
using Velmo.HyperCasual;

namespace Game;

/// <summary>
/// The composition root: the one place that puts a running game together. The window run, the
/// headless run, tests, demos and benches all build their world through <see cref="Build"/>.
///
/// Engine systems are installed first, in <see cref="SystemOrder"/>, and the world steps them in
/// that order at each stage of the frame (and disposes them in reverse):
///   1. physics        — fixed step: forces in, solver, poses out, contact and trigger events
///   2. animation      — per frame after the routines: poses, IK callbacks, IK solve
///   3. camera brain   — after the late step: places the main camera from the live virtual camera
///   4. UI             — after the late step: pointer taps on buttons (sees this frame's camera)
///   5. tweens         — per frame with the animation pass, on scaled time
///   6. audio          — after the late step, on the unscaled clock
///   7. service stand-ins — after the late step: SDK callbacks and their overlays
///   8. render scene   — what the renderer reads at draw time (no step of its own)
///
/// Then the game's owners, in the start-up order of the game: the service registry (cleared), the
/// system service with its ad service and sound manager, the level catalogue, and the join points
/// where the HUD and the game controller are added. Nothing else installs a system; code run in a
/// bare world (a unit test) gets a system from <see cref="World.GetOrAddSystem{T}"/> on first use.
/// </summary>
public sealed class GameScene
{
    public const string ServicesObjectName = "Services";
    public const string SystemServiceObjectName = "SystemService";
    public const string LevelManagerObjectName = "LevelManager";

    /// <summary>The step order of the engine systems.</summary>
    public static readonly IReadOnlyList<Type> SystemOrder = new[]
    {
        typeof(PhysicsWorld),
        typeof(AnimationSystem),
        typeof(CameraBrain),
        typeof(UiScene),
        typeof(TweenRunner),
        typeof(AudioSystem),
        typeof(PlatformServices),
        typeof(RenderScene),
    };

    private GameScene(World world, ServiceLocator serviceLocator)
    {
        World = world;
        ServiceLocator = serviceLocator;
    }

    public World World { get; }

    public ServiceLocator ServiceLocator { get; }

    /// <summary>The services layer; null when built without the game's owners.</summary>
    public SystemService? SystemService { get; private set; }

    public LevelManager? LevelManager { get; private set; }

    /// <summary>Installs the engine systems and the game's owners into <paramref name="world"/>.</summary>
    public static GameScene Build(World world, GameSceneOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        options ??= new GameSceneOptions();
        world.MakeCurrent();
        InstallSystems(world, options);

        var scene = new GameScene(world, CreateServiceLocator());
        if (options.WithGameOwners)
        {
            scene.CreateGameOwners();
        }

        return scene;
    }

    private static void InstallSystems(World world, GameSceneOptions options)
    {
        // Something may have added a system with its defaults before the root ran (a fighter built
        // first in a test). Defaults are fine for the others; configured ones must come from here.
        if (options.AudioBackend != null)
        {
            RequireAbsent<AudioSystem>(world, "an audio backend");
            world.AddSystem(new AudioSystem(world, options.AudioBackend));
        }

        if (options.Services != null || options.Offline)
        {
            RequireAbsent<PlatformServices>(world, "service options");
            var services = options.Services ?? new LocalServicesOptions();
            PlatformServices.InstallLocal(world, options.Offline ? CopyWithOffline(services) : services);
        }

        world.GetOrAddSystem<PhysicsWorld>();
        world.GetOrAddSystem<AnimationSystem>();
        world.GetOrAddSystem<CameraBrain>();
        world.GetOrAddSystem<UiScene>();
        world.GetOrAddSystem<TweenRunner>();
        world.GetOrAddSystem<AudioSystem>();
        world.GetOrAddSystem<PlatformServices>();
        world.GetOrAddSystem<RenderScene>();
        world.OrderSystems(SystemOrder);
    }

    private static void RequireAbsent<T>(World world, string what) where T : class, IEngineSystem
    {
        if (world.GetSystem<T>() != null)
        {
            throw new InvalidOperationException($"The game scene was given {what}, but the world already has a {typeof(T).Name}; build the game scene first.");
        }
    }

    private static LocalServicesOptions CopyWithOffline(LocalServicesOptions options) => new()
    {
        Settings = options.Settings,
        ForceOffline = true,
        Device = options.Device,
        AdNetwork = options.AdNetwork,
        AnalyticsDependencyStatus = options.AnalyticsDependencyStatus,
    };

    private static ServiceLocator CreateServiceLocator()
    {
        var locator = SingletonComponent<ServiceLocator>.Instance ?? new GameObject(ServicesObjectName).AddComponent<ServiceLocator>();
        locator.Clear();
        return locator;
    }

    private void CreateGameOwners()
    {
        var systemObject = new GameObject(SystemServiceObjectName);
        var systemService = systemObject.AddComponent<SystemService>();
        systemService.adService = systemObject.AddComponent<AdService>();
        systemService.soundManager = systemObject.AddComponent<SoundManager>();
        SystemService = systemService;

        LevelManager = new GameObject(LevelManagerObjectName).AddComponent<LevelManager>();

        // Join point: the HUD (UIManager) is created here, after the level catalogue and before the
        // game controller, which sets it up during its start.

        // Join point: the game controller (Main) is created last. Its start clears the registry,
        // starts SystemService with the A/B entries, registers the shared services and loads the
        // first level through LevelManager.
    }
}
