using System.Numerics;

namespace MeshVoxelization;

/// <summary>A cell with its grid coordinates.</summary>
public sealed class VoxelGridElement
{
    public VoxelCoord Coord;
    public DestructibleVoxel? Voxel;
}

/// <summary>Grid extent of a set of cells and its centre point.</summary>
public sealed class VoxelsBounds
{
    public VoxelCoord CoordsMin;
    public VoxelCoord CoordsMax;
    public Vector3 Center;
}

public sealed class BoundsMinMax
{
    public int Min;
    public int Max;

    public BoundsMinMax(int min, int max)
    {
        Min = min;
        Max = max;
    }
}

/// <summary>Cells split into the two sides of a cutting plane.</summary>
public sealed class SeparatedVoxelsBounds
{
    public Dictionary<VoxelCoord, DestructibleVoxel> PositiveVoxels;
    public Dictionary<VoxelCoord, DestructibleVoxel> NegativeVoxels;

    public SeparatedVoxelsBounds()
        : this(new Dictionary<VoxelCoord, DestructibleVoxel>(), new Dictionary<VoxelCoord, DestructibleVoxel>())
    {
    }

    public SeparatedVoxelsBounds(Dictionary<VoxelCoord, DestructibleVoxel> positive, Dictionary<VoxelCoord, DestructibleVoxel> negative)
    {
        ArgumentNullException.ThrowIfNull(positive);
        ArgumentNullException.ThrowIfNull(negative);
        PositiveVoxels = positive;
        NegativeVoxels = negative;
    }

    /// <summary>The non-empty sides, positive first.</summary>
    public List<Dictionary<VoxelCoord, DestructibleVoxel>> GetValidList()
    {
        var valid = new List<Dictionary<VoxelCoord, DestructibleVoxel>>(2);
        if (PositiveVoxels.Count > 0)
        {
            valid.Add(PositiveVoxels);
        }

        if (NegativeVoxels.Count > 0)
        {
            valid.Add(NegativeVoxels);
        }

        return valid;
    }
}

/// <summary>Which part a cell went into.</summary>
public sealed class ResultGridElementInfo
{
    public DestructibleVoxelParts? DestructibleVoxelParts;
    public DestructibleVoxel? DestructibleVoxel;
}
