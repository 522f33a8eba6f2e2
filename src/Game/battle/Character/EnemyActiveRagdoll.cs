using System.Numerics;
using Engine;
using Engine.Physics;
using MeshVoxelization;

namespace Game;

/// <summary>
/// A dummy fighter that needs no controller: its voxel body on an active ragdoll, pushed by a steady
/// force. Losing a part or a bone breaks the joint named like that bone; death breaks them all.
/// </summary>
public sealed class EnemyActiveRagdoll : Component, IFixedUpdatable
{
    private DestructibleVoxelSkinnedMesh? _destructibleVoxelSkinnedMesh;
    private ActiveRagdollController? _activeRagdollController;
    private Rigidbody? _spineRigidbody;
    private DestructibleVoxelSkinnedMeshAttributes? _destructibleVoxelSkinnedMeshAttributes;
    private DestructibleVoxelBoneAttributes? _destructibleVoxelBoneAttributes;
    private DestructibleVoxelPartsAttributes? _destructibleVoxelPartsAttributes;
    private Vector3 _moveForce;
    private bool _isDead;
    private bool _isSubscribed;

    public bool IsDead => _isDead;

    public Vector3 MoveForce
    {
        get => _moveForce;
        set => _moveForce = value;
    }

    public DestructibleVoxelSkinnedMesh? DestructibleVoxelSkinnedMesh => _destructibleVoxelSkinnedMesh;

    /// <summary>Authoring: the body, its ragdoll and spine, and the three settings records (null keeps the body's own).</summary>
    public void Configure(
        DestructibleVoxelSkinnedMesh body,
        ActiveRagdollController activeRagdollController,
        Rigidbody spineRigidbody,
        DestructibleVoxelSkinnedMeshAttributes? skinnedMeshAttributes = null,
        DestructibleVoxelBoneAttributes? boneAttributes = null,
        DestructibleVoxelPartsAttributes? partsAttributes = null)
    {
        _destructibleVoxelSkinnedMesh = body ?? throw new ArgumentNullException(nameof(body));
        _activeRagdollController = activeRagdollController ?? throw new ArgumentNullException(nameof(activeRagdollController));
        _spineRigidbody = spineRigidbody ?? throw new ArgumentNullException(nameof(spineRigidbody));
        _destructibleVoxelSkinnedMeshAttributes = skinnedMeshAttributes;
        _destructibleVoxelBoneAttributes = boneAttributes;
        _destructibleVoxelPartsAttributes = partsAttributes;
    }

    /// <summary>Sets the body up and listens to it; called when the dummy is created (or by its builder once configured).</summary>
    public void Initialize()
    {
        var body = _destructibleVoxelSkinnedMesh ?? throw new InvalidOperationException("The dummy fighter is not configured.");
        Unsubscribe();
        body.Initialize(_destructibleVoxelSkinnedMeshAttributes, _destructibleVoxelBoneAttributes, _destructibleVoxelPartsAttributes);
        body.OnDead += OnDeadMeshHandler;
        body.OnDestructedParts += OnDestructedPartsHandler;
        body.OnDestructedBone += OnDestructedBoneHandler;
        _isSubscribed = true;
        _activeRagdollController!.Initialize();
    }

    public void FixedUpdate()
    {
        if (_spineRigidbody != null && _moveForce != Vector3.Zero)
        {
            _spineRigidbody.AddForce(_moveForce);
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_isSubscribed)
        {
            return;
        }

        _destructibleVoxelSkinnedMesh!.OnDead -= OnDeadMeshHandler;
        _destructibleVoxelSkinnedMesh.OnDestructedParts -= OnDestructedPartsHandler;
        _destructibleVoxelSkinnedMesh.OnDestructedBone -= OnDestructedBoneHandler;
        _isSubscribed = false;
    }

    private void OnDeadMeshHandler(DestructibleVoxelMesh mesh)
    {
        _isDead = true;
        _activeRagdollController!.BreakAllJoint();
    }

    private void OnDestructedPartsHandler(DestructibleVoxelParts parts)
    {
        if (parts.ParentVoxelBone is { } bone)
        {
            _activeRagdollController!.BreakJoint(bone.GameObject.Name);
        }
    }

    private void OnDestructedBoneHandler(DestructibleVoxelBone bone) => _activeRagdollController!.BreakJoint(bone.GameObject.Name);
}
