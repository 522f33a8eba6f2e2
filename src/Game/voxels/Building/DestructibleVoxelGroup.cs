using Engine;

namespace MeshVoxelization;

/// <summary>The cells of one voxelised model, in insertion order.</summary>
public sealed class DestructibleVoxelGroup : Component
{
    private readonly List<DestructibleVoxel> _destructibleVoxels = new();

    public IReadOnlyList<DestructibleVoxel> DestructibleVoxels => _destructibleVoxels;

    public void AddVoxel(DestructibleVoxel destructibleVoxel)
    {
        ArgumentNullException.ThrowIfNull(destructibleVoxel);
        _destructibleVoxels.Add(destructibleVoxel);
    }

    /// <summary>
    /// Thins the model: one draw per cell held at the start; a draw above the fill rate removes a
    /// random cell (of any position) and destroys its object at once.
    /// </summary>
    public void TrimVoxelFillRate(float fillRate)
    {
        var random = World.Random;
        // Each draw removes at most one cell, so the list is never empty when a draw picks from it.
        var draws = _destructibleVoxels.Count;
        for (var i = 0; i < draws; i++)
        {
            var r = random.Value;
            if (fillRate < r)
            {
                var index = random.Range(0, _destructibleVoxels.Count);
                _destructibleVoxels[index].GameObject.DestroyImmediate();
                _destructibleVoxels.RemoveAt(index);
            }
        }
    }

    /// <summary>Grid coordinates to cell, in list order; two cells on one coordinate throw.</summary>
    public Dictionary<VoxelCoord, DestructibleVoxel> BuildVoxelGrids()
    {
        var grid = new Dictionary<VoxelCoord, DestructibleVoxel>(_destructibleVoxels.Count);
        foreach (var voxel in _destructibleVoxels)
        {
            grid.Add(voxel.GridIndices, voxel);
        }

        return grid;
    }

    public void ManualStart(DestructibleVoxelAttributes attributes)
    {
        ArgumentNullException.ThrowIfNull(attributes);
        foreach (var voxel in _destructibleVoxels)
        {
            voxel.ManualStart(attributes);
        }
    }
}
