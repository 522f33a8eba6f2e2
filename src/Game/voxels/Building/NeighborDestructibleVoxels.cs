namespace MeshVoxelization;

/// <summary>The neighbours of a cell across one face: in its own part (local) and in the whole model (global).</summary>
public sealed class NeighborDestructibleVoxels
{
    public NeighborDestructibleVoxels()
    {
    }

    public NeighborDestructibleVoxels(DestructibleVoxel? localNeighbor, DestructibleVoxel? globalNeighbor)
    {
        LocalNeighbor = localNeighbor;
        GlobalNeighbor = globalNeighbor;
    }

    public DestructibleVoxel? LocalNeighbor { get; set; }

    public DestructibleVoxel? GlobalNeighbor { get; set; }
}
