/*
 * Tracks whether an enemy is dead by listening to its skinned voxel body. Setup initialises the
 * body and subscribes to its death event, whose handler sets the flag that IsDead returns. One
 * body is followed at a time: Setup and OnDestroy both drop the current subscription through
 * Unsubscribe.
 */
using Engine;

namespace MeshVoxelization;

/// <summary>A minimal enemy made only of a skinned voxel body: it knows whether it is dead.</summary>
public sealed class Enemy : Component
{
    private DestructibleVoxelSkinnedMesh? _destructibleVoxelMesh;
    private DestructibleVoxelSkinnedMeshAttributes? _destructibleVoxelSkinnedMeshAttributes;
    private DestructibleVoxelBoneAttributes? _destructibleVoxelBoneAttributes;
    private DestructibleVoxelPartsAttributes? _destructibleVoxelPartsAttributes;
    /// <summary>
    /// Only the death handler writes this, and only to true, so a later Setup leaves it as it is.
    /// </summary>
    private bool _isDead;

    public bool IsDead => _isDead;

    public DestructibleVoxelSkinnedMesh? DestructibleVoxelMesh => _destructibleVoxelMesh;

    /// <summary>Sets the body up with the enemy's records (null keeps the body's authored ones).</summary>
    public void Setup(
        DestructibleVoxelSkinnedMesh body,
        DestructibleVoxelSkinnedMeshAttributes? skinnedMeshAttributes = null,
        DestructibleVoxelBoneAttributes? boneAttributes = null,
        DestructibleVoxelPartsAttributes? partsAttributes = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        // Must run before the field is reassigned, since Unsubscribe detaches from whichever body
        // the field holds.
        Unsubscribe();
        _destructibleVoxelMesh = body;
        _destructibleVoxelSkinnedMeshAttributes = skinnedMeshAttributes ?? _destructibleVoxelSkinnedMeshAttributes;
        _destructibleVoxelBoneAttributes = boneAttributes ?? _destructibleVoxelBoneAttributes;
        _destructibleVoxelPartsAttributes = partsAttributes ?? _destructibleVoxelPartsAttributes;
        body.Initialize(_destructibleVoxelSkinnedMeshAttributes, _destructibleVoxelBoneAttributes, _destructibleVoxelPartsAttributes);
        body.OnDead += OnDeadHandler;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        // The field is null until the first Setup, so an enemy destroyed before then has nothing
        // to detach.
        if (_destructibleVoxelMesh == null)
        {
            return;
        }

        _destructibleVoxelMesh.OnDead -= OnDeadHandler;
    }

    private void OnDeadHandler(DestructibleVoxelMesh mesh) => _isDead = true;
}
