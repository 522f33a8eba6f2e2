namespace Engine;

/// <summary>
/// A named node of the scene: a <see cref="Transform"/> plus components. Created in the world
/// running on this thread unless a world is given.
/// </summary>
public sealed class GameObject
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    // Kept up to date by SetActive and re-parenting (through the scene's activity refresh, parents before
    // children), so the checks made every frame for thousands of objects do not walk to the root.
    private bool _activeInHierarchy = true;
    private int _layer;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(World.Current, name, parent)
    {
    }

    public GameObject(World world, string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Transform = new Transform();
        world.Scene.AttachComponent(this, Transform, _components);
        world.Scene.AddRoot(this);
        if (parent != null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = UntaggedTag;

    /// <summary>Collision layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            if (_layer == value)
            {
                return;
            }

            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes (the physics layer keeps its filters in step).</summary>
    public event Action<GameObject>? LayerChanged;

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Works this object's hierarchy activity out again from its own flag and its parent's; true when it changed.</summary>
    internal bool RefreshActiveInHierarchy()
    {
        var active = _activeSelf && (Transform.Parent?.GameObject._activeInHierarchy ?? true);
        var changed = active != _activeInHierarchy;
        _activeInHierarchy = active;
        return changed;
    }

    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyScheduled { get; set; }

    internal List<Component> ComponentList => _components;

    /// <summary>Bumped when a component is added or removed (physics caches which event handlers an object has).</summary>
    internal int ComponentsVersion { get; set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        World.Scene.RefreshHierarchyActivity(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        World.Scene.AttachComponent(this, component, _components);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type T (allocation-free).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AddComponents(results);
    }

    private void AddComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>First T on this object or a descendant, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the T on this object and its descendants, depth first;
    /// the list is cleared first, so one list can be reused without allocating.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AddComponentsInChildren(results, includeInactive);
    }

    private void AddComponentsInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        AddComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.AddComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>First T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = Transform; node != null; node = node.Parent)
        {
            var found = node.GameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => World.Scene.ScheduleDestroy(this);

    /// <summary>Destroys this object and its children now.</summary>
    public void DestroyImmediate() => World.Scene.DestroyNow(this);

    public override string ToString() => Name;

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Game object '{Name}' has been destroyed.");
        }
    }
}
