using Engine;

namespace Utilities;

/// <summary>
/// A scene component of which one instance exists per type. <see cref="Instance"/> finds it in the
/// running scene on first use; a second one destroys itself when created. A search that finds
/// nothing is remembered until the scene changes, so asking again costs no scan.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : Component
{
    public const string ExistsInstanceMessage = "[SingletonComponent.Awake] exists singleton instance";

    // Per thread, as the world is: worlds running side by side (tests) each have their own instance.
    [ThreadStatic]
    private static T? _instance;

    [ThreadStatic]
    private static World? _missWorld;

    [ThreadStatic]
    private static int _missSceneVersion;

    public static T? Instance
    {
        get
        {
            if (IsRemembered)
            {
                return _instance;
            }

            var world = World.TryGetCurrent();
            if (world == null)
            {
                return null;
            }

            if (ReferenceEquals(_missWorld, world) && _missSceneVersion == world.Scene.Version)
            {
                return null;
            }

            _instance = world.Scene.FindFirstObjectOfType<T>();
            _missWorld = _instance == null ? world : null;
            _missSceneVersion = world.Scene.Version;
            return _instance;
        }
    }

    // A destroyed instance (a scene or world that ended), or one of another world, no longer counts,
    // or the singleton could never be created again after a reload.
    private static bool IsRemembered => _instance != null && !_instance.IsDestroyed && _instance.World == World.TryGetCurrent();

    protected override void Awake()
    {
        if (!IsRemembered)
        {
            // The engine enables a component only after its Awake, so the search cannot see this one yet.
            _instance = World.Scene.FindFirstObjectOfType<T>() ?? this as T;
            _missWorld = null;
            return;
        }

        if (!ReferenceEquals(_instance, this))
        {
            Destroy();
            throw new InvalidOperationException(ExistsInstanceMessage);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
