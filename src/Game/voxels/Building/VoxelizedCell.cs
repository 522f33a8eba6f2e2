using System.Numerics;

namespace MeshVoxelization;

/// <summary>One cell as the voxeliser made it: its grid coordinates and the texture coordinates sampled from the model.</summary>
public sealed class VoxelizedCell
{
    public VoxelizedCell(VoxelCoord gridIndices, IReadOnlyList<Vector2> uvs)
    {
        ArgumentNullException.ThrowIfNull(uvs);
        GridIndices = gridIndices;
        Uvs = uvs;
    }

    public VoxelCoord GridIndices { get; }

    public IReadOnlyList<Vector2> Uvs { get; }
}
