/*
 * Ties a static voxel body to a prop and writes a log line when that body dies. Setup hands the
 * body its settings and subscribes to its death event; Dead passes a kill request on to the body,
 * and the handler logs once the body raises the event. Before Setup there is no body, so Dead does
 * nothing.
 */
using Engine;

namespace MeshVoxelization;

/// <summary>A breakable prop: a static voxel body that logs its death.</summary>
public sealed class DestructibleVoxelSubstance : Component
{
    public const string DeadLogPrefix = "[DestructibleVoxelSubstance.OnDeadMeshHandler] ";

    private DestructibleVoxelStaticMesh? _destructibleVoxelStaticMesh;
    private DestructibleVoxelStaticMeshAttributes _destructibleVoxelStaticMeshAttributes = new();
    private DestructibleVoxelPartsAttributes _destructibleVoxelPartsAttributes = new();

    public DestructibleVoxelStaticMesh? DestructibleVoxelStaticMesh => _destructibleVoxelStaticMesh;

    /// <summary>Sets the prop's body up with the prop's records (given ones replace the defaults).</summary>
    public void Setup(DestructibleVoxelStaticMesh staticMesh, DestructibleVoxelStaticMeshAttributes? staticMeshAttributes = null, DestructibleVoxelPartsAttributes? partsAttributes = null)
    {
        ArgumentNullException.ThrowIfNull(staticMesh);
        // Dropping the old subscription first keeps a repeated Setup with the same body from
        // logging its death twice.
        if (_destructibleVoxelStaticMesh != null)
        {
            _destructibleVoxelStaticMesh.OnDead -= OnDeadMeshHandler;
        }

        _destructibleVoxelStaticMesh = staticMesh;
        // A null argument keeps the record already held, which on a second Setup may be one from
        // the earlier call, not a fresh default.
        _destructibleVoxelStaticMeshAttributes = staticMeshAttributes ?? _destructibleVoxelStaticMeshAttributes;
        _destructibleVoxelPartsAttributes = partsAttributes ?? _destructibleVoxelPartsAttributes;
        staticMesh.Initialize(_destructibleVoxelStaticMeshAttributes, _destructibleVoxelPartsAttributes);
        staticMesh.OnDead += OnDeadMeshHandler;
    }

    /// <summary>Kills the prop's body (its death blast scatters every remaining part).</summary>
    public void Dead() => _destructibleVoxelStaticMesh?.Dead();

    protected override void OnDestroy()
    {
        if (_destructibleVoxelStaticMesh != null)
        {
            _destructibleVoxelStaticMesh.OnDead -= OnDeadMeshHandler;
        }
    }

    private void OnDeadMeshHandler(DestructibleVoxelMesh mesh) => World.Log.Info(DeadLogPrefix + mesh.GameObject.Name);
}
