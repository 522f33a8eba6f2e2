using System.Numerics;

namespace MeshVoxelization;

/// <summary>
/// A finished voxel body as the authoring step leaves it: bones in pre-order (root first), parts
/// with their meshes and neighbour lists, cut rules, weapon anchors, critical bones and the head
/// block. Immutable once built; every body instantiated from it shares its meshes.
/// </summary>
public sealed class VoxelBodyAsset
{
    public required string Name { get; init; }

    /// <summary>Edge length of one voxel in world units.</summary>
    public required float CellSize { get; init; }

    /// <summary>Whether the parts hang on bones over a ragdoll (fighters) or on one rigid object (props).</summary>
    public required bool IsSkinned { get; init; }

    /// <summary>Linear RGBA colours; a part's first texture channel addresses them (see <see cref="VoxelPalette"/>).</summary>
    public required IReadOnlyList<Vector4> Palette { get; init; }

    public required IReadOnlyList<VoxelBoneAsset> Bones { get; init; }

    /// <summary>All parts, grouped by bone in bone order.</summary>
    public required IReadOnlyList<VoxelPartAsset> Parts { get; init; }

    /// <summary>Each rule lists bone indices that may be severed at a cross-section.</summary>
    public required IReadOnlyList<IReadOnlyList<int>> CutRules { get; init; }

    /// <summary>Indexed by <see cref="WeaponAnchorTypes"/>; empty for props.</summary>
    public required IReadOnlyList<VoxelWeaponAnchorAsset> WeaponAnchors { get; init; }

    public required IReadOnlyList<int> CriticalBones { get; init; }

    public VoxelProxyBlockAsset? HeadBlock { get; init; }

    public int VoxelCount { get; init; }

    public int VertexCount { get; init; }

    public int FindBone(string name)
    {
        for (var i = 0; i < Bones.Count; i++)
        {
            if (Bones[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}

public sealed class VoxelBoneAsset
{
    public required string Name { get; init; }

    /// <summary>Index of the parent bone, −1 for the root.</summary>
    public required int Parent { get; init; }

    /// <summary>Joint position relative to the parent bone's joint (the body root for the root bone).</summary>
    public required Vector3 LocalPosition { get; init; }

    public required IReadOnlyList<int> Children { get; init; }

    public required IReadOnlyList<int> Parts { get; init; }

    /// <summary>Hit points of this bone's parts; 0 or less means the parts' settings decide.</summary>
    public float InitialPartsHitPoint { get; init; } = -1f;

    public bool EnabledChainDestructibleChildren { get; init; } = true;

    public int VertexCount { get; init; }
}

public sealed class VoxelPartAsset
{
    public required int Bone { get; init; }

    /// <summary>Centre of the part relative to its bone's joint; the mesh is built around it.</summary>
    public required Vector3 LocalPosition { get; init; }

    public required VoxelMeshData Mesh { get; init; }

    /// <summary>Grid coordinates of the part's cells.</summary>
    public required IReadOnlyList<VoxelCoord> Cells { get; init; }

    public required IReadOnlyList<int> NeighborParts { get; init; }

    /// <summary>Neighbours that hold this part on the skeleton: toward the bone's parent, or in an ancestor bone.</summary>
    public required IReadOnlyList<int> BottomNeighborParts { get; init; }

    /// <summary>The other parts of this part's cross-section of its bone.</summary>
    public required IReadOnlyList<int> SameLineParts { get; init; }

    public int VoxelsCount => Cells.Count;

    public int VertexCount => Mesh.VertexCount;
}

public sealed class VoxelWeaponAnchorAsset
{
    public required WeaponAnchorTypes Type { get; init; }

    public required int Bone { get; init; }

    public required Vector3 LocalPosition { get; init; }
}

/// <summary>One solid block standing in for a bone's voxels (the head).</summary>
public sealed class VoxelProxyBlockAsset
{
    public required int Bone { get; init; }

    /// <summary>Block centre relative to the bone's joint.</summary>
    public required Vector3 LocalPosition { get; init; }

    public required Vector3 Size { get; init; }

    public required int PaletteIndex { get; init; }

    /// <summary>Colour of the block's top band (hair), a palette index.</summary>
    public required int TopPaletteIndex { get; init; }
}
