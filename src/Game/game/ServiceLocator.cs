using Engine;

namespace Utilities;

/// <summary>
/// Registry of shared services by type. Every locator component of a world sees the same entries,
/// and they survive level reloads until <see cref="Clear"/>. Entries belong to the world the
/// locator lives in; game code reads them through <see cref="SharedServices"/>.
/// </summary>
public sealed class ServiceLocator : SingletonComponent<ServiceLocator>
{
    public const string ExistsKeyWarning = "[ServiceLocator.Register] exists key";
    public const string DestroyedObjectWarning = "[ServiceLocator.Register] destroyed object";

    private ServiceRegistry Registry => ServiceRegistry.Of(World);

    /// <summary>
    /// Adds <paramref name="obj"/> under <typeparamref name="T"/>; an existing entry stays unless
    /// <paramref name="allowOverride"/>. A destroyed scene object is refused (nothing changes).
    /// </summary>
    public void Register<T>(T obj, bool allowOverride = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (ServiceRegistry.IsDestroyed(obj))
        {
            Log.Warning($"{DestroyedObjectWarning} {typeof(T).Name}");
            return;
        }

        var registry = Registry;
        var entries = registry.Entries;
        // A destroyed previous entry (last level's) is gone already, so it blocks nothing.
        if (registry.Find(typeof(T)) != null)
        {
            if (!allowOverride)
            {
                Log.Warning(ExistsKeyWarning);
                return;
            }

            entries.Remove(typeof(T));
        }

        entries.Add(typeof(T), obj);
    }

    /// <summary>The object under <typeparamref name="T"/> if it is one and not destroyed; otherwise null.</summary>
    public T? Resolve<T>() where T : class => Registry.Find(typeof(T)) as T;

    public void Remove<T>() where T : class => Registry.Entries.Remove(typeof(T));

    public void Clear() => Registry.Reset();
}
