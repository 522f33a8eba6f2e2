using System.Runtime.CompilerServices;
using Engine;

namespace Utilities;

/// <summary>
/// The shared services of one world, by type: what <see cref="ServiceLocator"/> registers and
/// <see cref="SharedServices"/> hands out. Kept per world, so worlds run side by side or one after
/// another (tests) never see each other's services, and a lookup is one dictionary read.
/// </summary>
internal sealed class ServiceRegistry
{
    private static readonly ConditionalWeakTable<World, ServiceRegistry> Registries = new();

    // The last world asked about on this thread: nearly every lookup is for the running world.
    [ThreadStatic]
    private static World? _lastWorld;

    [ThreadStatic]
    private static ServiceRegistry? _lastRegistry;

    public Dictionary<Type, object> Entries { get; private set; } = new();

    public static ServiceRegistry Of(World world)
    {
        if (ReferenceEquals(world, _lastWorld))
        {
            return _lastRegistry!;
        }

        var registry = Registries.GetValue(world, static _ => new ServiceRegistry());
        _lastWorld = world;
        _lastRegistry = registry;
        return registry;
    }

    /// <summary>The live entry under <paramref name="type"/>; a scene object destroyed since it was registered is dropped.</summary>
    public object? Find(Type type)
    {
        if (!Entries.TryGetValue(type, out var obj))
        {
            return null;
        }

        if (IsDestroyed(obj))
        {
            Entries.Remove(type);
            return null;
        }

        return obj;
    }

    public void Reset() => Entries = new Dictionary<Type, object>();

    public static bool IsDestroyed(object obj) => obj is Component { IsDestroyed: true } or GameObject { IsDestroyed: true };
}
