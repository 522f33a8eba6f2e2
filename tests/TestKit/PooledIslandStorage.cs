using System.Reflection;
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace TestKit;

/// <summary>
/// How much body storage Jitter2 keeps in the islands it pools for reuse: the largest capacity
/// among their body sets (each keeps room for the largest island it ever was). Jitter2 does not expose its pool, so this reads it by reflection; a Jitter2 upgrade
/// that renames the fields fails here loudly rather than letting the checks pass on nothing.
/// </summary>
public static class PooledIslandStorage
{
    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    public static int LargestCapacity(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        var native = typeof(PhysicsWorld).GetProperty("Native", Private)?.GetValue(physics) as Jitter2.World
            ?? throw new InvalidOperationException("PhysicsWorld.Native is not a Jitter2 world any more.");
        var pool = typeof(Jitter2.World).GetField("islandPool", Private)?.GetValue(native) as Stack<Island>
            ?? throw new InvalidOperationException("Jitter2.World has no islandPool stack any more.");
        var bodiesField = typeof(Island).GetField("InternalBodies", Private)
            ?? throw new InvalidOperationException("Jitter2's Island has no InternalBodies set any more.");
        var largest = 0;
        foreach (var island in pool)
        {
            // EnsureCapacity(0) returns the current capacity without changing it.
            largest = Math.Max(largest, ((HashSet<RigidBody>)bodiesField.GetValue(island)!).EnsureCapacity(0));
        }

        return largest;
    }
}
