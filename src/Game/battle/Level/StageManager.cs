using Engine;

namespace Game;

/// <summary>Marks the node that holds a level's stage; it has no behaviour of its own.</summary>
public sealed class StageManager : Component
{
}
