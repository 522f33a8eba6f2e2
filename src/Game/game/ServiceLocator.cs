using Engine;

namespace Utilities;

/// <summary>
/// Registry of shared services by type. The registry is static: every locator component sees the
/// same entries, and they survive level reloads until <see cref="Clear"/>.
/// </summary>
public sealed class ServiceLocator : SingletonComponent<ServiceLocator>
{
    public const string ExistsKeyWarning = "[ServiceLocator.Register] exists key";

    private static Dictionary<Type, object> _dictionary = new();

    /// <summary>Adds <paramref name="obj"/> under <typeparamref name="T"/>; an existing entry stays unless <paramref name="allowOverride"/>.</summary>
    public void Register<T>(T obj, bool allowOverride = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (_dictionary.ContainsKey(typeof(T)))
        {
            if (!allowOverride)
            {
                Log.Warning(ExistsKeyWarning);
                return;
            }

            _dictionary.Remove(typeof(T));
        }

        _dictionary.Add(typeof(T), obj);
    }

    public T? Resolve<T>() where T : class =>
        _dictionary.TryGetValue(typeof(T), out var obj) ? obj as T : null;

    public void Remove<T>() where T : class => _dictionary.Remove(typeof(T));

    public void Clear() => _dictionary = new Dictionary<Type, object>();
}
