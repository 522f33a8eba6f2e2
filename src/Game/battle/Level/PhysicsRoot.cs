using Engine;

namespace Game;

/// <summary>Marks the node under which a level's loose physics objects (debris, pooled sparks) are placed.</summary>
public sealed class PhysicsRoot : Component
{
}
