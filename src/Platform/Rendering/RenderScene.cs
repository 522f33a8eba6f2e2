namespace Engine.Rendering;

/// <summary>
/// What a world has to draw: the enabled renderers, cameras and lights (each registers itself
/// while active and enabled) and the world's <see cref="RenderSettings"/>. Kept as an engine
/// system so it lives and dies with its world; backends read it once per frame.
/// </summary>
public sealed class RenderScene : IEngineSystem, IEngineSystemFactory<RenderScene>
{
    private readonly IndexedList<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();

    public RenderSettings Settings { get; } = new();

    public QualitySettings Quality { get; } = new();

    public IReadOnlyList<Renderer> Renderers => _renderers.Items;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return camera;
                }
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The first enabled directional light (the sun).</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    static RenderScene IEngineSystemFactory<RenderScene>.Create(World world) => new();

    internal void Add(Renderer renderer) => _renderers.Add(renderer);

    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Light light) => _lights.Add(light);

    internal void Remove(Light light) => _lights.Remove(light);
}

/// <summary>An item that remembers its slot in an <see cref="IndexedList{T}"/>.</summary>
public interface IIndexedItem
{
    int ListIndex { get; set; }
}

/// <summary>A list with O(1) removal (swap with the last); order is not kept. For thousands of renderers coming and going.</summary>
internal sealed class IndexedList<T> where T : class, IIndexedItem
{
    private readonly List<T> _items = new();

    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (item.ListIndex >= 0)
        {
            return;
        }

        item.ListIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var index = item.ListIndex;
        if (index < 0)
        {
            return;
        }

        var last = _items[^1];
        _items[index] = last;
        last.ListIndex = index;
        _items.RemoveAt(_items.Count - 1);
        item.ListIndex = -1;
    }
}
