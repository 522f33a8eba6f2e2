namespace Engine;

/// <summary>
/// Assets and templates by path ("Levels/Level1", "Participants/Enemy_Low"). Content registers
/// them at start-up; an asset built by a factory is built once, on first load, and shared.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<IPendingRequest> _pending = new();

    internal ResourceRegistry(World world)
    {
        _world = world;
    }

    public IEnumerable<string> Paths => _entries.Keys;

    public void Register(string path, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        _entries[path] = new Entry { Asset = asset };
    }

    /// <summary>Registers an asset built on its first load.</summary>
    public void RegisterLazy(string path, Func<object> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        _entries[path] = new Entry { Build = build };
    }

    /// <summary>Registers a template whose <see cref="Template.Instantiate"/> builds a fresh hierarchy.</summary>
    public Template RegisterTemplate(string path, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var name = path[(path.LastIndexOf('/') + 1)..];
        var template = new Template(name, build);
        Register(path, template);
        return template;
    }

    public bool Contains(string path) => path != null && _entries.ContainsKey(path);

    /// <summary>The asset at <paramref name="path"/>, or null when there is none or it is not a T.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (path == null || !_entries.TryGetValue(path, out var entry))
        {
            return null;
        }

        if (entry.Asset == null && entry.Build != null)
        {
            try
            {
                entry.Asset = entry.Build();
            }
            catch (Exception exception)
            {
                _world.Log.Exception(exception);
                return null;
            }
        }

        return entry.Asset as T;
    }

    /// <summary>Starts loading; the request completes on a later frame, like a streamed load.</summary>
    public ResourceRequest<T> LoadAsync<T>(string path) where T : class
    {
        var request = new ResourceRequest<T>(path, _world.Time.FrameCount + 1);
        _pending.Add(request);
        return request;
    }

    internal void CompletePendingRequests()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var frame = _world.Time.FrameCount;
        for (var i = 0; i < _pending.Count; i++)
        {
            var request = _pending[i];
            if (request.ReadyFrame <= frame)
            {
                request.Complete(this);
            }
        }

        _pending.RemoveAll(static request => request.IsDone);
    }

    private sealed class Entry
    {
        public object? Asset;
        public Func<object>? Build;
    }
}

internal interface IPendingRequest
{
    int ReadyFrame { get; }

    bool IsDone { get; }

    void Complete(ResourceRegistry registry);
}

/// <summary>An asynchronous load: yield it from a routine, or poll <see cref="IsDone"/>.</summary>
public sealed class ResourceRequest<T> : IRoutineWait, IPendingRequest where T : class
{
    internal ResourceRequest(string path, int readyFrame)
    {
        Path = path;
        ReadyFrame = readyFrame;
    }

    public string Path { get; }

    public bool IsDone { get; private set; }

    /// <summary>The loaded asset once done; null when the path is missing or of another type.</summary>
    public T? Asset { get; private set; }

    public int ReadyFrame { get; }

    bool IRoutineWait.KeepWaiting => !IsDone;

    void IPendingRequest.Complete(ResourceRegistry registry)
    {
        Asset = registry.Load<T>(Path);
        IsDone = true;
    }
}

/// <summary>Static access to the resources of the world running on this thread.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => World.Current.Resources.Load<T>(path);

    public static ResourceRequest<T> LoadAsync<T>(string path) where T : class => World.Current.Resources.LoadAsync<T>(path);
}
