using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Game;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// A voxel fighter: a skinned voxel body whose bones are the body parts of an active ragdoll. It
/// breaks the ragdoll's joints when a bone loses its last part, drops a limb's voxels when its joint
/// is torn off, and at death lets the whole ragdoll go before the body blasts its parts away.
/// </summary>
public sealed class DestructibleVoxelRagdoll : Component
{
    public const string DeadLogMessage = "[Enemy.OnDeadMeshHandler]";

    private Animator? _animator;
    private DestructibleVoxelSkinnedMesh? _destructibleVoxelSkinnedMesh;
    private ActiveRagdollController? _activeRagdollController;
    private Rigidbody? _spineRigidbody;
    private Rigidbody? _upperBodyRigidbody;
    private DestructibleVoxelSkinnedMeshAttributes? _destructibleVoxelSkinnedMeshAttributes;
    private DestructibleVoxelBoneAttributes? _destructibleVoxelBoneAttributes;
    private DestructibleVoxelPartsAttributes? _destructibleVoxelPartsAttributes;
    private bool _isSubscribed;
    private readonly List<DestructibleVoxelBone> _scratchBones = new();
    private readonly List<Collider> _scratchColliders = new();

    /// <summary>Raised after the ragdoll has handled its body's death.</summary>
    public event Action<DestructibleVoxelMesh>? OnDeadMesh;

    public Animator? Animator => _animator;

    public ActiveRagdollController? ActiveRagdollController => _activeRagdollController;

    public Rigidbody? SpineRigidbody => _spineRigidbody;

    public Rigidbody? UpperBodyRigidbody => _upperBodyRigidbody;

    public System.Numerics.Vector3 SpinePosition => _spineRigidbody?.Position ?? Transform.Position;

    public DestructibleVoxelSkinnedMesh? DestructibleVoxelSkinnedMesh => _destructibleVoxelSkinnedMesh;

    public IReadOnlyList<ActiveRagdollJoint> ActiveRagdollJoints => _activeRagdollController?.ActiveRagdollJoints ?? Array.Empty<ActiveRagdollJoint>();

    public DestructibleVoxelSkinnedMeshAttributes? SkinnedMeshAttributes => _destructibleVoxelSkinnedMeshAttributes;

    public DestructibleVoxelBoneAttributes? BoneAttributes => _destructibleVoxelBoneAttributes;

    public DestructibleVoxelPartsAttributes? PartsAttributes => _destructibleVoxelPartsAttributes;

    /// <summary>
    /// Authoring: the pieces this ragdoll ties together and the body's settings records (one set
    /// per body; <see cref="Initialize"/> changes them for this body only).
    /// </summary>
    public void Configure(
        Animator animator,
        DestructibleVoxelSkinnedMesh destructibleVoxelSkinnedMesh,
        ActiveRagdollController activeRagdollController,
        Rigidbody spineRigidbody,
        Rigidbody? upperBodyRigidbody,
        DestructibleVoxelSkinnedMeshAttributes skinnedMeshAttributes,
        DestructibleVoxelBoneAttributes boneAttributes,
        DestructibleVoxelPartsAttributes partsAttributes)
    {
        _animator = animator ?? throw new ArgumentNullException(nameof(animator));
        _destructibleVoxelSkinnedMesh = destructibleVoxelSkinnedMesh ?? throw new ArgumentNullException(nameof(destructibleVoxelSkinnedMesh));
        _activeRagdollController = activeRagdollController ?? throw new ArgumentNullException(nameof(activeRagdollController));
        _spineRigidbody = spineRigidbody ?? throw new ArgumentNullException(nameof(spineRigidbody));
        _upperBodyRigidbody = upperBodyRigidbody;
        _destructibleVoxelSkinnedMeshAttributes = skinnedMeshAttributes ?? throw new ArgumentNullException(nameof(skinnedMeshAttributes));
        _destructibleVoxelBoneAttributes = boneAttributes ?? throw new ArgumentNullException(nameof(boneAttributes));
        _destructibleVoxelPartsAttributes = partsAttributes ?? throw new ArgumentNullException(nameof(partsAttributes));
    }

    /// <summary>
    /// Sets the fighter up (once, by its character): loose parts go under the registered physics root,
    /// hit points scale by <paramref name="reinforcementRateMultiplier"/>, then the body, the wiring
    /// and the ragdoll itself.
    /// </summary>
    public void Initialize(float reinforcementRateMultiplier, Material? skinMaterial, Template? particlePrefab)
    {
        var body = _destructibleVoxelSkinnedMesh ?? throw NotConfigured();
        var controller = _activeRagdollController!;
        var skinned = _destructibleVoxelSkinnedMeshAttributes!;
        var parts = _destructibleVoxelPartsAttributes!;
        var physicsRoot = SharedServices.Resolve<PhysicsRoot>(World);
        if (physicsRoot == null)
        {
            throw new InvalidOperationException("A voxel ragdoll needs a registered PhysicsRoot for its loose parts.");
        }

        skinned.PhysicsParent = physicsRoot.Transform;
        skinned.ReinforcementRate *= reinforcementRateMultiplier;
        parts.Material = skinMaterial;
        // Batched parts draw through the body's one renderer: the skin goes there.
        if (skinMaterial != null && body.GetComponent<BatchedBodyRenderer>() is { } batch)
        {
            batch.SharedMaterial = skinMaterial;
        }

        skinned.Particle = particlePrefab;
        body.Initialize(skinned, _destructibleVoxelBoneAttributes, parts);

        Unsubscribe();
        body.OnDead += OnDeadMeshHandler;
        body.OnDestructedBone += OnDestructedBoneHandler;
        controller.OnBreakJointForced += OnBreakJointForcedHandler;
        _isSubscribed = true;

        controller.SetOwnerDestructibleVoxelRagdoll(this);
        _animator!.SetFloat(HumanoidFighterLayers.MovingCycleOffsetParameter, World.Random.Value);
        controller.Initialize();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_isSubscribed)
        {
            return;
        }

        _destructibleVoxelSkinnedMesh!.OnDead -= OnDeadMeshHandler;
        _destructibleVoxelSkinnedMesh.OnDestructedBone -= OnDestructedBoneHandler;
        _activeRagdollController!.OnBreakJointForced -= OnBreakJointForcedHandler;
        _isSubscribed = false;
    }

    private void OnDeadMeshHandler(DestructibleVoxelMesh mesh)
    {
        World.Log.Info(DeadLogMessage);
        _activeRagdollController!.BreakAllJoint();
        _animator!.Enabled = false;
        OnDeadMesh?.Invoke(mesh);
        // Bone bodies left empty are retired where they are: a block still riding one (the head on its
        // part-less head bone) would hang in the air, so the blocks go with the death blast.
        foreach (var bone in _destructibleVoxelSkinnedMesh!.VoxelBones)
        {
            if (bone.ProxyBlock is { IsBroken: false } block)
            {
                block.Break(_destructibleVoxelSkinnedMeshAttributes!.PhysicsParent);
            }
        }

        if (_destructibleVoxelSkinnedMesh.RootBone is { } root)
        {
            RetireEmptyBodies(root);
        }
    }

    private void OnDestructedBoneHandler(DestructibleVoxelBone bone)
    {
        // Bones emptied by the death blast: the joints are already broken, and dropping the subtree
        // here would break the remaining parts off unpushed before the blast reaches them.
        if (!bone.EnabledChainDestructibleChildren || _destructibleVoxelSkinnedMesh!.IsDead)
        {
            return;
        }

        _activeRagdollController!.BreakJoint(bone.GameObject.Name);
        bone.DestructAllParts(null);
        RetireEmptyBodies(bone);
    }

    /// <summary>A joint torn off by the physics takes its limb's voxels with it.</summary>
    private void OnBreakJointForcedHandler(ActiveRagdollJoint joint, float breakForce)
    {
        var bone = joint.GetComponent<DestructibleVoxelBone>();
        if (bone is { EnabledChainDestructibleChildren: true })
        {
            bone.DestructAllParts(null);
            RetireEmptyBodies(bone);
        }
    }

    /// <summary>
    /// The ragdoll bodies of a torn-off limb (or of a dead fighter) that hold no voxels any more stop
    /// colliding and simulating, so no invisible solid box is left for another fighter to bump into.
    /// </summary>
    private void RetireEmptyBodies(DestructibleVoxelBone bone)
    {
        _scratchBones.Clear();
        bone.CollectBones(_scratchBones);
        foreach (var limbBone in _scratchBones)
        {
            var joint = limbBone.ActiveRagdollJoint;
            if (joint == null || joint.GameObject != limbBone.GameObject || !joint.IsBroken || limbBone.PickAliveParts() != null)
            {
                continue;
            }

            limbBone.GameObject.GetComponents(_scratchColliders);
            foreach (var collider in _scratchColliders)
            {
                if (!collider.IsTrigger)
                {
                    collider.Enabled = false;
                }
            }

            if (joint.Rigidbody is { } body)
            {
                body.IsKinematic = true;
            }
        }
    }

    private static InvalidOperationException NotConfigured() => new("The voxel ragdoll is not configured; build it with VoxelRagdollFighterTemplate.");
}
