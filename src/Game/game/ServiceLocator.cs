using Engine;

namespace Utilities;

/// <summary>
/// Registry of shared services by type. The registry is static: every locator component sees the
/// same entries, and they survive level reloads until <see cref="Clear"/>. It is kept per thread,
/// like the running world, so worlds run side by side (tests) never see each other's services.
/// </summary>
public sealed class ServiceLocator : SingletonComponent<ServiceLocator>
{
    public const string ExistsKeyWarning = "[ServiceLocator.Register] exists key";

    [ThreadStatic]
    private static Dictionary<Type, object>? _dictionary;

    private static Dictionary<Type, object> Entries => _dictionary ??= new Dictionary<Type, object>();

    /// <summary>Adds <paramref name="obj"/> under <typeparamref name="T"/>; an existing entry stays unless <paramref name="allowOverride"/>.</summary>
    public void Register<T>(T obj, bool allowOverride = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (Entries.ContainsKey(typeof(T)))
        {
            if (!allowOverride)
            {
                Log.Warning(ExistsKeyWarning);
                return;
            }

            Entries.Remove(typeof(T));
        }

        Entries.Add(typeof(T), obj);
    }

    public T? Resolve<T>() where T : class =>
        Entries.TryGetValue(typeof(T), out var obj) ? obj as T : null;

    public void Remove<T>() where T : class => Entries.Remove(typeof(T));

    public void Clear() => _dictionary = new Dictionary<Type, object>();
}
