using Engine;

namespace MeshVoxelization;

/// <summary>The smallest breakable piece of a voxel body: a clump of voxels with its own mesh and hit points.</summary>
public sealed class DestructibleVoxelParts : Component
{
    // TODO: damage, destruction, neighbour falls and the physics switch land with physics, drawing and the game-flow timer.
}
