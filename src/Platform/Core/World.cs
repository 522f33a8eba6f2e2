namespace Engine;

/// <summary>
/// One running game: its scene, clocks, routines, resources, input, randomness and log. The frame
/// loop (<see cref="RunFrame"/>) is the same for the desktop window and the headless host. Static
/// facades (<see cref="Time"/>, <see cref="Log"/>, <see cref="Resources"/>) reach the world made
/// current on this thread, so tests on parallel threads stay independent.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic]
    private static World? _current;

    public const string StorageFileName = "storage.json";
    public const string LogFileName = "voxelbrawl.log";

    private readonly List<IEngineSystem> _systems = new();
    private readonly FileLogSink? _fileLog;
    private KeyValueStore? _storage;
    private PlayerSettingsStore? _preferences;
    private double _nextFixedStepStart;
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = new Logger();
        Time = new TimeState();
        Scene = new Scene(this);
        Routines = new RoutineRunner(this);
        Resources = new ResourceRegistry(this);
        Pointer = new PointerInput();
        Keyboard = new KeyboardInput();
        Gamepad = new GamepadInput();
        Screen = new ScreenState();
        Random = new GameRandom(options.Seed);
        Application = new ApplicationState(this, options.DataPath);
        if (options.LogToConsole)
        {
            Log.AddSink(new ConsoleLogSink());
        }

        if (options.LogToFile)
        {
            _fileLog = new FileLogSink(Path.Combine(options.DataPath, LogFileName));
            Log.AddSink(_fileLog);
        }

        MakeCurrent();
    }

    public static World Current => _current ?? throw new InvalidOperationException("No world is running on this thread.");

    public static World? TryGetCurrent() => _current;

    public Logger Log { get; }

    public TimeState Time { get; }

    public Scene Scene { get; }

    public RoutineRunner Routines { get; }

    public ResourceRegistry Resources { get; }

    public PointerInput Pointer { get; }

    public KeyboardInput Keyboard { get; }

    public GamepadInput Gamepad { get; }

    public ScreenState Screen { get; }

    public GameRandom Random { get; }

    public ApplicationState Application { get; }

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>The key-value store in the data folder, opened on first use and saved when the world ends.</summary>
    public KeyValueStore Storage => _storage ??= KeyValueStore.Open(Path.Combine(Application.DataPath, StorageFileName), Log.Warning);

    /// <summary>The player's settings ("preferences.json" in the data folder), read on first use.</summary>
    public PlayerSettingsStore Preferences => _preferences ??= PlayerSettingsStore.Open(Path.Combine(Application.DataPath, PlayerSettingsStore.FileName), Log);

    /// <summary>Makes this the world the static facades reach on the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Adds an engine system (physics, animation, audio) stepped by the loop in the order added and
    /// disposed in the reverse order. A world holds one system of each type.
    /// </summary>
    public void AddSystem(IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        ObjectDisposedException.ThrowIf(_disposed, this);
        foreach (var existing in _systems)
        {
            if (existing.GetType() == system.GetType())
            {
                throw new InvalidOperationException($"The world already has a {system.GetType().Name}.");
            }
        }

        _systems.Add(system);
    }

    /// <summary>
    /// The world's system of type <typeparamref name="T"/>, created with its defaults and added at
    /// the end of the step order when there is none yet. The game scene adds every system up front,
    /// so in a running game this only finds; a bare world (a unit test) gets one on first use.
    /// </summary>
    public T GetOrAddSystem<T>() where T : class, IEngineSystem, IEngineSystemFactory<T>
    {
        var existing = GetSystem<T>();
        if (existing != null)
        {
            return existing;
        }

        var created = T.Create(this);
        AddSystem(created);
        return created;
    }

    /// <summary>
    /// Moves the systems of the listed types to the front of the step order, in the order listed;
    /// the others keep their relative order after them. Lets a composition root fix the order even
    /// when something added a system before it ran.
    /// </summary>
    public void OrderSystems(IReadOnlyList<Type> order)
    {
        ArgumentNullException.ThrowIfNull(order);
        var ordered = new List<IEngineSystem>(_systems.Count);
        foreach (var type in order)
        {
            var index = _systems.FindIndex(system => system.GetType() == type);
            if (index >= 0)
            {
                ordered.Add(_systems[index]);
                _systems.RemoveAt(index);
            }
        }

        ordered.AddRange(_systems);
        _systems.Clear();
        _systems.AddRange(ordered);
    }

    /// <summary>The world's system of type <typeparamref name="T"/>, or a clear error naming what is missing.</summary>
    public T RequireSystem<T>() where T : class, IEngineSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException(
            $"This world has no {typeof(T).Name}: build it through the game scene, or add it with world.GetOrAddSystem<{typeof(T).Name}>() first.");

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var system in _systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Instantiate(parent);
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/>: input, the fixed steps the scaled time
    /// allows (fixed callbacks, systems' physics, fixed waits), starts, updates, frame routines,
    /// the animation pass, late updates, drawing, end-of-frame routines and deferred destruction.
    /// </summary>
    public void RunFrame(double realDeltaSeconds, IFrameRenderer? renderer = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!double.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(realDeltaSeconds), realDeltaSeconds, "Frame duration must be finite and not negative.");
        }

        MakeCurrent();
        AdvanceClocks(realDeltaSeconds);
        // Keys and pad first: a pointer source may read them (the keyboard and stick push a virtual finger).
        Keyboard.Sample(Time.FrameCount);
        Gamepad.Sample(Time.FrameCount);
        Pointer.Sample(Time.FrameCount);
        RunFixedSteps();

        Scene.FlushStarts();
        Scene.RunUpdates();
        Resources.CompletePendingRequests();
        Routines.ResumeFrameWaits();
        RunSystems(static (system, dt) => system.AnimationPass(dt));
        Scene.FlushStarts();
        Scene.RunLateUpdates();
        RunSystems(static (system, dt) => system.AfterLateUpdate(dt));

        if (renderer != null)
        {
            try
            {
                renderer.Render(this);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }

        Routines.ResumeEndOfFrameWaits();
        Scene.FlushDestroys();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        MakeCurrent();
        Scene.DestroyAll();
        // Later systems may lean on earlier ones (services on audio, audio on nothing): last in, first out.
        for (var i = _systems.Count - 1; i >= 0; i--)
        {
            (_systems[i] as IDisposable)?.Dispose();
        }

        // Shutting down must not lose progress: the store writes what is pending.
        _storage?.Dispose();
        _fileLog?.Dispose();
        _disposed = true;
        if (_current == this)
        {
            _current = null;
        }
    }

    private void AdvanceClocks(double realDeltaSeconds)
    {
        Time.FrameCount++;
        Time.UnscaledDeltaTime = (float)realDeltaSeconds;
        Time.UnscaledTime += realDeltaSeconds;
        Time.RealtimeSinceStartup += realDeltaSeconds;
        var scaled = Time.IsPaused ? 0.0 : Math.Min(realDeltaSeconds, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.FrameDeltaTime = (float)scaled;
        Time.Time += scaled;
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedStepSeconds;
        // A small tolerance keeps 0.02 s steps on a 0.02 s grid despite floating-point sums.
        while (_nextFixedStepStart + step <= Time.Time + 1e-9)
        {
            Time.FixedTime = _nextFixedStepStart;
            Time.InFixedStep = true;
            try
            {
                Scene.FlushStarts();
                Scene.RunFixedUpdates();
                RunSystems(static (system, dt) => system.FixedStep(dt));
                Routines.ResumeFixedWaits();
            }
            finally
            {
                Time.InFixedStep = false;
            }

            Time.FixedStepCount++;
            _nextFixedStepStart += step;
        }
    }

    private void RunSystems(Action<IEngineSystem, float> stage)
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < _systems.Count; i++)
        {
            try
            {
                stage(_systems[i], dt);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}

public sealed class WorldOptions
{
    public int Seed { get; init; }

    /// <summary>Folder for saves and logs; the host resolves it (tests pass a temporary one).</summary>
    public string DataPath { get; init; } = Path.Combine(Path.GetTempPath(), "voxelbrawl-unset");

    public bool LogToConsole { get; init; }

    /// <summary>Appends the log to "voxelbrawl.log" in the data folder (rotated past its bound).</summary>
    public bool LogToFile { get; init; }
}

/// <summary>An engine subsystem stepped by the loop at fixed points of every step and frame.</summary>
public interface IEngineSystem
{
    /// <summary>Once per fixed step, after the components' fixed callbacks (physics steps here).</summary>
    void FixedStep(float deltaTime) { }

    /// <summary>Once per frame after the routines (animation and inverse kinematics).</summary>
    void AnimationPass(float deltaTime) { }

    /// <summary>Once per frame after the late callbacks (cameras place themselves here).</summary>
    void AfterLateUpdate(float deltaTime) { }
}

/// <summary>How <see cref="World.GetOrAddSystem{T}"/> makes a system with its defaults.</summary>
public interface IEngineSystemFactory<TSelf> where TSelf : class, IEngineSystem
{
    static abstract TSelf Create(World world);
}

/// <summary>Draws the world once per frame; the desktop's Raylib renderer, or nothing when headless.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}
