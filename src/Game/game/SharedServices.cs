using Engine;

namespace Utilities;

/// <summary>
/// The one way game code reaches a shared service: the registry of the given world, read without
/// searching the scene. Long-lived services (the A/B parameters, the system service) are resolved
/// once when a component starts and kept in a field; per-level ones (the physics root, the hit
/// stopper, the camera controller) are asked for when used, since the next level replaces them.
/// A destroyed object is never handed out.
/// </summary>
public static class SharedServices
{
    public static T? Resolve<T>(World world) where T : class
    {
        ArgumentNullException.ThrowIfNull(world);
        return ServiceRegistry.Of(world).Find(typeof(T)) as T;
    }
}
