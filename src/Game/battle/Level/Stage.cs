using Engine;

namespace Game;

/// <summary>Marks the root of a level's stage geometry: its mesh renderers are the stage meshes, and it is scaled by the stage scale.</summary>
public sealed class Stage : Component
{
}
