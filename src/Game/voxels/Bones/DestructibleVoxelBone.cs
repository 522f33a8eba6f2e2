using Engine;

namespace MeshVoxelization;

/// <summary>A bone of a skinned voxel body: carries parts and breaks off with its child bones.</summary>
public sealed class DestructibleVoxelBone : Component
{
    // TODO: the bone's bookkeeping and breaking come with the parts.
}
