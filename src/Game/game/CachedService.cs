using Engine;

namespace Utilities;

/// <summary>
/// A shared service kept in a component's field: looked up on first use and remembered, a miss
/// included, so a hot path never asks the registry again. Looked up afresh only if the object it
/// holds has been destroyed. For services that outlive the component (the A/B parameters).
/// </summary>
public struct CachedService<T> where T : class
{
    private T? _value;
    private bool _resolved;

    public T? Get(World world)
    {
        if (!_resolved || (_value != null && ServiceRegistry.IsDestroyed(_value)))
        {
            _value = SharedServices.Resolve<T>(world);
            _resolved = true;
        }

        return _value;
    }
}
