using Utilities;

namespace MeshVoxelization;

/// <summary>A voxel body whose parts hang on one rigid object (breakable props).</summary>
public sealed class DestructibleVoxelStaticMesh : DestructibleVoxelMesh
{
    private DestructibleVoxelStaticMeshAttributes? _destructibleVoxelStaticMeshAttributes;

    public DestructibleVoxelStaticMeshAttributes? StaticMeshAttributes => _destructibleVoxelStaticMeshAttributes;

    /// <summary>Sets the body up; an argument left null keeps the stored record.</summary>
    public void Initialize(DestructibleVoxelStaticMeshAttributes? destructibleVoxelStaticMeshAttributes, DestructibleVoxelPartsAttributes? destructibleVoxelPartsAttributes)
    {
        if (destructibleVoxelStaticMeshAttributes != null)
        {
            _destructibleVoxelStaticMeshAttributes = destructibleVoxelStaticMeshAttributes;
        }

        if (_destructibleVoxelStaticMeshAttributes != null)
        {
            SetMeshAttributesBase(_destructibleVoxelStaticMeshAttributes);
        }

        if (destructibleVoxelPartsAttributes != null)
        {
            SetPartsAttributes(destructibleVoxelPartsAttributes);
        }

        InitializeParts(null);
    }

    public override void TryDestructAllParts(DestructibleVoxelParts parts, DamageData? damageData)
    {
    }
}
