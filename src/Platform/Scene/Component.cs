namespace Engine;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. Lifecycle: <see cref="Awake"/> when added,
/// <see cref="OnEnable"/> whenever it becomes active and enabled, <see cref="Start"/> once before
/// its first step, <see cref="OnDisable"/>, and <see cref="OnDestroy"/> when destroyed.
/// Components opt in to engine-driven steps through <see cref="IFixedUpdatable"/>,
/// <see cref="IUpdatable"/> and <see cref="ILateUpdatable"/>.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    /// <summary>Creation order within the world; engine-driven callbacks run in this order.</summary>
    public long CreationIndex { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool IsAlive => !IsDestroyed;

    internal bool HasStarted { get; set; }

    internal bool IsEnabledInScene { get; set; }

    /// <summary>Whether this component wants steps; a disabled component keeps its state but is not stepped.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_gameObject != null && !IsDestroyed)
            {
                _gameObject.World.Scene.RefreshEnabled(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledInScene;

    public string Name => GameObject.Name;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => World.Scene.ScheduleDestroy(this);

    public void DestroyImmediate() => World.Scene.DestroyNow(this);

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    internal void Attach(GameObject gameObject, long creationIndex)
    {
        _gameObject = gameObject;
        CreationIndex = creationIndex;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name ?? "(detached)"}";
}

/// <summary>Stepped by the engine once per fixed step, before the physics step.</summary>
public interface IFixedUpdatable
{
    void FixedUpdate();
}

/// <summary>Stepped by the engine once per frame.</summary>
public interface IUpdatable
{
    void Update();
}

/// <summary>Stepped by the engine after every frame's updates, routines and animation.</summary>
public interface ILateUpdatable
{
    void LateUpdate();
}

/// <summary>Told when the application loses (true) or regains (false) focus or is minimised.</summary>
public interface IApplicationPauseHandler
{
    void OnApplicationPause(bool paused);
}
