namespace Engine;

/// <summary>
/// The objects of one world: roots, component lifecycle, engine-driven callback lists (kept in
/// creation order) and deferred destruction.
/// </summary>
public sealed class Scene
{
    private readonly World _world;
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _pendingDestroyObjects = new();
    private readonly List<Component> _pendingDestroyComponents = new();
    private readonly CallbackList<IFixedUpdatable> _fixedUpdates = new();
    private readonly CallbackList<IUpdatable> _updates = new();
    private readonly CallbackList<ILateUpdatable> _lateUpdates = new();
    private readonly CallbackList<IApplicationPauseHandler> _pauseHandlers = new();
    private long _nextCreationIndex;

    internal Scene(World world)
    {
        _world = world;
    }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>
    /// Changes whenever a component is added or becomes enabled or disabled in the scene, so a
    /// finder that found nothing can keep that answer until something could have changed it.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>First active and enabled component of type T, depth first over the roots.</summary>
    public T? FindFirstObjectOfType<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = FindActive<T>(root);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>First active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindTagged(root, tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal void AttachComponent(GameObject owner, Component component, List<Component> ownerComponents)
    {
        Version++;
        component.Attach(owner, _nextCreationIndex++);
        ownerComponents.Add(component);
        owner.ComponentsVersion++;
        if (component is IFixedUpdatable fixedUpdatable)
        {
            _fixedUpdates.Add(component, fixedUpdatable);
        }

        if (component is IUpdatable updatable)
        {
            _updates.Add(component, updatable);
        }

        if (component is ILateUpdatable lateUpdatable)
        {
            _lateUpdates.Add(component, lateUpdatable);
        }

        if (component is IApplicationPauseHandler pauseHandler)
        {
            _pauseHandlers.Add(component, pauseHandler);
        }

        Invoke(component, static c => c.Awake());
        if (!component.IsDestroyed)
        {
            RefreshEnabled(component);
        }
    }

    internal void AddRoot(GameObject gameObject) => _roots.Add(gameObject);

    internal void RemoveRoot(GameObject gameObject) => _roots.Remove(gameObject);

    /// <summary>
    /// Raised after any transform of this scene changes parent. One scene-wide event instead of one
    /// per transform and listener: physics re-evaluates the colliders below the moved transform here.
    /// </summary>
    public event Action<Transform>? ParentChanged;

    internal void RaiseParentChanged(Transform transform) => ParentChanged?.Invoke(transform);

    /// <summary>Brings a component's enabled-in-scene state in line with its flag and its object's activity.</summary>
    internal void RefreshEnabled(Component component)
    {
        var shouldBeEnabled = component.Enabled && component.GameObject.ActiveInHierarchy && !component.IsDestroyed;
        if (shouldBeEnabled == component.IsEnabledInScene)
        {
            return;
        }

        Version++;

        component.IsEnabledInScene = shouldBeEnabled;
        if (shouldBeEnabled)
        {
            Invoke(component, static c => c.OnEnable());
            if (!component.HasStarted)
            {
                _pendingStart.Add(component);
            }
        }
        else
        {
            Invoke(component, static c => c.OnDisable());
        }
    }

    internal void RefreshHierarchyActivity(GameObject gameObject)
    {
        var active = gameObject.ActiveInHierarchy;
        if (!active)
        {
            _world.Routines.StopAllOwnedBy(gameObject);
        }

        foreach (var component in gameObject.ComponentList)
        {
            RefreshEnabled(component);
        }

        foreach (var child in gameObject.Transform.Children)
        {
            RefreshHierarchyActivity(child.GameObject);
        }
    }

    /// <summary>Runs Start for every component that became enabled and has not started yet.</summary>
    internal void FlushStarts()
    {
        // Start may create components; they join the end of the list and start in this flush too.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var component = _pendingStart[i];
            if (component.HasStarted || !component.IsEnabledInScene)
            {
                continue;
            }

            component.HasStarted = true;
            Invoke(component, static c => c.Start());
        }

        _pendingStart.RemoveAll(static c => c.HasStarted || c.IsDestroyed);
    }

    internal void RunFixedUpdates()
    {
        var list = _fixedUpdates;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = list[i];
            if (entry.Owner.IsEnabledInScene && entry.Owner.HasStarted)
            {
                try
                {
                    entry.Callback.FixedUpdate();
                }
                catch (Exception exception)
                {
                    _world.Log.Exception(exception);
                }
            }
        }

        list.Compact();
    }

    internal void RunUpdates()
    {
        var list = _updates;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = list[i];
            if (entry.Owner.IsEnabledInScene && entry.Owner.HasStarted)
            {
                try
                {
                    entry.Callback.Update();
                }
                catch (Exception exception)
                {
                    _world.Log.Exception(exception);
                }
            }
        }

        list.Compact();
    }

    internal void RunLateUpdates()
    {
        var list = _lateUpdates;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = list[i];
            if (entry.Owner.IsEnabledInScene && entry.Owner.HasStarted)
            {
                try
                {
                    entry.Callback.LateUpdate();
                }
                catch (Exception exception)
                {
                    _world.Log.Exception(exception);
                }
            }
        }

        list.Compact();
    }

    internal void NotifyPause(bool paused)
    {
        var list = _pauseHandlers;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = list[i];
            if (entry.Owner.IsEnabledInScene)
            {
                try
                {
                    entry.Callback.OnApplicationPause(paused);
                }
                catch (Exception exception)
                {
                    _world.Log.Exception(exception);
                }
            }
        }

        list.Compact();
    }

    internal void ScheduleDestroy(GameObject gameObject)
    {
        if (gameObject.IsDestroyed || gameObject.IsDestroyScheduled)
        {
            return;
        }

        gameObject.IsDestroyScheduled = true;
        _pendingDestroyObjects.Add(gameObject);
    }

    internal void ScheduleDestroy(Component component)
    {
        ThrowIfTransform(component);
        if (!component.IsDestroyed && !_pendingDestroyComponents.Contains(component))
        {
            _pendingDestroyComponents.Add(component);
        }
    }

    /// <summary>Carries out the destructions requested during the frame.</summary>
    internal void FlushDestroys()
    {
        // Destroy callbacks may request more destruction; keep going until none is left.
        while (_pendingDestroyComponents.Count > 0 || _pendingDestroyObjects.Count > 0)
        {
            for (var i = 0; i < _pendingDestroyComponents.Count; i++)
            {
                DestroyNow(_pendingDestroyComponents[i]);
            }

            _pendingDestroyComponents.Clear();
            for (var i = 0; i < _pendingDestroyObjects.Count; i++)
            {
                DestroyNow(_pendingDestroyObjects[i]);
            }

            _pendingDestroyObjects.Clear();
        }
    }

    internal void DestroyNow(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }

        var parent = gameObject.Transform.Parent;
        DestroySubtree(gameObject);
        if (parent != null)
        {
            parent.DetachChildForDestroy(gameObject.Transform);
        }
        else
        {
            _roots.Remove(gameObject);
        }

        gameObject.Transform.ClearParentForDestroy();
    }

    internal void DestroyNow(Component component)
    {
        ThrowIfTransform(component);
        if (component.IsDestroyed)
        {
            return;
        }

        component.Enabled = false;
        _world.Routines.StopAll(component);
        component.MarkDestroyed();
        Invoke(component, static c => c.OnDestroy());
        component.GameObject.ComponentList.Remove(component);
        component.GameObject.ComponentsVersion++;
        MarkCallbacksForCompaction();
    }

    /// <summary>Destroys everything, as when a world shuts down.</summary>
    internal void DestroyAll()
    {
        FlushDestroys();
        while (_roots.Count > 0)
        {
            var root = _roots[^1];
            DestroyNow(root);
            // Whatever a destroy callback did, the root is gone from the scene: never loop on it.
            _roots.Remove(root);
        }
    }

    private void DestroySubtree(GameObject gameObject)
    {
        gameObject.IsDestroyed = true;
        _world.Routines.StopAllOwnedBy(gameObject);
        // A copy, not a shared scratch list: destroy callbacks may destroy other objects re-entrantly.
        var components = gameObject.ComponentList.ToArray();
        foreach (var component in components)
        {
            if (component.IsEnabledInScene)
            {
                component.IsEnabledInScene = false;
                Invoke(component, static c => c.OnDisable());
            }
        }

        foreach (var component in components)
        {
            component.MarkDestroyed();
            Invoke(component, static c => c.OnDestroy());
        }

        // Children go after their parent's own callbacks; iterate a copy since callbacks may re-parent.
        var children = gameObject.Transform.Children.ToArray();
        foreach (var child in children)
        {
            DestroySubtree(child.GameObject);
        }

        MarkCallbacksForCompaction();
    }

    private void MarkCallbacksForCompaction()
    {
        _fixedUpdates.MarkDirty();
        _updates.MarkDirty();
        _lateUpdates.MarkDirty();
        _pauseHandlers.MarkDirty();
    }

    private void Invoke(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception exception)
        {
            _world.Log.Exception(exception);
        }
    }

    private static void ThrowIfTransform(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its game object.");
        }
    }

    private static T? FindActive<T>(GameObject gameObject) where T : class
    {
        if (!gameObject.ActiveSelf)
        {
            return null;
        }

        foreach (var component in gameObject.ComponentList)
        {
            if (component is T match && component.IsEnabledInScene)
            {
                return match;
            }
        }

        foreach (var child in gameObject.Transform.Children)
        {
            var found = FindActive<T>(child.GameObject);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindTagged(GameObject gameObject, string tag)
    {
        if (!gameObject.ActiveSelf)
        {
            return null;
        }

        if (gameObject.CompareTag(tag))
        {
            return gameObject;
        }

        foreach (var child in gameObject.Transform.Children)
        {
            var found = FindTagged(child.GameObject, tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Callback entries in creation order; destroyed owners are dropped after a pass, never during one.</summary>
    private sealed class CallbackList<TCallback>
    {
        private readonly List<(Component Owner, TCallback Callback)> _entries = new();
        private bool _dirty;

        public int Count => _entries.Count;

        public (Component Owner, TCallback Callback) this[int index] => _entries[index];

        public void Add(Component owner, TCallback callback) => _entries.Add((owner, callback));

        public void MarkDirty() => _dirty = true;

        public void Compact()
        {
            if (_dirty)
            {
                _entries.RemoveAll(static entry => entry.Owner.IsDestroyed);
                _dirty = false;
            }
        }
    }
}
