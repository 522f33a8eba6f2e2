using System.Buffers;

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
            if (component is IApplicationPauseHandler pauseHandler)
            {
                _pauseHandlers.Join(component, pauseHandler);
            }

            Invoke(component, static c => c.OnEnable());
            if (!component.HasStarted)
            {
                _pendingStart.Add(component);
            }
            else if (component.IsEnabledInScene)
            {
                JoinSteps(component);
            }
        }
        else
        {
            MarkCallbacksLeaving();
            Invoke(component, static c => c.OnDisable());
        }
    }

    internal void RefreshHierarchyActivity(GameObject gameObject)
    {
        gameObject.RefreshActiveInHierarchy();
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

    /// <summary>Runs Start for every component that became enabled and has not started yet; then it takes engine steps.</summary>
    internal void FlushStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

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
            if (component.IsEnabledInScene)
            {
                JoinSteps(component);
            }
        }

        // Every entry has started now or is disabled; a disabled one comes back when it is enabled again.
        _pendingStart.Clear();
    }

    internal void RunFixedUpdates()
    {
        var list = _fixedUpdates;
        for (list.BeginPass(); list.Next(out var callback);)
        {
            try
            {
                callback.FixedUpdate();
            }
            catch (Exception exception)
            {
                _world.Log.Exception(exception);
            }
        }
    }

    internal void RunUpdates()
    {
        var list = _updates;
        for (list.BeginPass(); list.Next(out var callback);)
        {
            try
            {
                callback.Update();
            }
            catch (Exception exception)
            {
                _world.Log.Exception(exception);
            }
        }
    }

    internal void RunLateUpdates()
    {
        var list = _lateUpdates;
        for (list.BeginPass(); list.Next(out var callback);)
        {
            try
            {
                callback.LateUpdate();
            }
            catch (Exception exception)
            {
                _world.Log.Exception(exception);
            }
        }
    }

    internal void NotifyPause(bool paused)
    {
        var list = _pauseHandlers;
        for (list.BeginPass(); list.Next(out var handler);)
        {
            try
            {
                handler.OnApplicationPause(paused);
            }
            catch (Exception exception)
            {
                _world.Log.Exception(exception);
            }
        }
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

        // The other lists drop their leavers after every pass; pause handlers are called too rarely to
        // wait for that, and would keep destroyed levels reachable until the next pause.
        _pauseHandlers.DropLeavers();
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
        // Copies, not one shared scratch list: destroy callbacks may destroy other objects re-entrantly.
        // Rented, so that breaking bodies apart in a fight allocates nothing.
        var componentCount = gameObject.ComponentList.Count;
        var components = ArrayPool<Component>.Shared.Rent(componentCount);
        gameObject.ComponentList.CopyTo(components);
        MarkCallbacksLeaving();
        for (var i = 0; i < componentCount; i++)
        {
            var component = components[i];
            if (component.IsEnabledInScene)
            {
                component.IsEnabledInScene = false;
                Invoke(component, static c => c.OnDisable());
            }
        }

        for (var i = 0; i < componentCount; i++)
        {
            var component = components[i];
            component.MarkDestroyed();
            Invoke(component, static c => c.OnDestroy());
        }

        ArrayPool<Component>.Shared.Return(components, clearArray: true);

        // Children go after their parent's own callbacks; iterate a copy since callbacks may re-parent.
        var childTransforms = gameObject.Transform.Children;
        var childCount = childTransforms.Count;
        var children = ArrayPool<Transform>.Shared.Rent(childCount);
        for (var i = 0; i < childCount; i++)
        {
            children[i] = childTransforms[i];
        }

        for (var i = 0; i < childCount; i++)
        {
            DestroySubtree(children[i].GameObject);
        }

        ArrayPool<Transform>.Shared.Return(children, clearArray: true);
    }

    /// <summary>A component takes its engine steps from now on, in creation order.</summary>
    private void JoinSteps(Component component)
    {
        if (component is IFixedUpdatable fixedUpdatable)
        {
            _fixedUpdates.Join(component, fixedUpdatable);
        }

        if (component is IUpdatable updatable)
        {
            _updates.Join(component, updatable);
        }

        if (component is ILateUpdatable lateUpdatable)
        {
            _lateUpdates.Join(component, lateUpdatable);
        }
    }

    private void MarkCallbacksLeaving()
    {
        _fixedUpdates.MarkLeaving();
        _updates.MarkLeaving();
        _lateUpdates.MarkLeaving();
        _pauseHandlers.MarkLeaving();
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
}
