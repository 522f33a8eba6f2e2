using System.Numerics;
using Engine;
using Game;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// A bone of a skinned voxel body. It carries parts, forwards damage to its whole subtree, breaks
/// off with its child bones once it has lost enough parts, and tells its body when its last part
/// is gone.
/// </summary>
public sealed class DestructibleVoxelBone : Component
{
    private bool _enabledChainDestructibleChildren = true;
    private DestructibleVoxelProxyBlock? _destructibleVoxelProxyBlock;
    private float _initialPartsHitPoint = -1f;
    private int _vertexCount = -1;
    private int _partsCount = -1;
    private int _defaultPartsNum;
    private int _currentPartsNum;
    private ActiveRagdollJoint? _activeRagdollJoint;
    private DestructibleVoxelSkinnedMeshAttributes? _destructibleVoxelSkinnedMeshAttributes;
    private DestructibleVoxelBoneAttributes? _destructibleVoxelBoneAttributes;
    private readonly List<Vector3> _partsInitialLocalPositions = new();
    private DestructibleVoxelSkinnedMesh? _ownerDestructibleVoxelSkinnedMesh;
    private bool _isDestructed;

    public List<DestructibleVoxelBone> Children { get; } = new();

    public DestructibleVoxelBone? Parent { get; set; }

    public List<DestructibleVoxelParts> VoxelParts { get; } = new();

    /// <summary>Raised once, when the bone's last part is lost.</summary>
    public event Action<DestructibleVoxelBone>? OnDestructed;

    public bool IsEmptyParts => _currentPartsNum <= 0;

    public bool IsDestructed => _isDestructed;

    /// <summary>The ragdoll joint that moves this bone: its own object's, else the nearest ancestor's; null off a ragdoll.</summary>
    public ActiveRagdollJoint? ActiveRagdollJoint => _activeRagdollJoint;

    public float InitialPartsHitPoint => _initialPartsHitPoint;

    public DestructibleVoxelProxyBlock? ProxyBlock => _destructibleVoxelProxyBlock;

    public bool EnabledChainDestructibleChildren => _enabledChainDestructibleChildren;

    public DestructibleVoxelSkinnedMesh? OwnerDestructibleVoxelSkinnedMesh => _ownerDestructibleVoxelSkinnedMesh;

    public int InitialPartsNum => _defaultPartsNum;

    public DestructibleVoxelSkinnedMeshAttributes? SkinnedMeshAttributes => _destructibleVoxelSkinnedMeshAttributes;

    public int CurrentPartsNum => _currentPartsNum;

    public int VertexCount => _vertexCount;

    public int PartsCount => _partsCount;

    public void SetVertexCount(int vertexCount) => _vertexCount = vertexCount;

    public void SetPartsCount(int partsCount) => _partsCount = partsCount;

    /// <summary>Authoring values of this bone.</summary>
    public void SetAuthoring(float initialPartsHitPoint, bool enabledChainDestructibleChildren)
    {
        _initialPartsHitPoint = initialPartsHitPoint;
        _enabledChainDestructibleChildren = enabledChainDestructibleChildren;
    }

    /// <summary>Adds a bone to <paramref name="rootTransform"/> and every descendant without one, linked in transform order.</summary>
    public static DestructibleVoxelBone BuildBone(Transform rootTransform)
    {
        ArgumentNullException.ThrowIfNull(rootTransform);
        var root = rootTransform.GameObject.GetComponent<DestructibleVoxelBone>() ?? rootTransform.GameObject.AddComponent<DestructibleVoxelBone>();
        LinkChildren(root);
        return root;
    }

    private static void LinkChildren(DestructibleVoxelBone bone)
    {
        foreach (var child in bone.Transform.Children)
        {
            var childBone = child.GameObject.GetComponent<DestructibleVoxelBone>() ?? child.GameObject.AddComponent<DestructibleVoxelBone>();
            bone.Children.Add(childBone);
            childBone.Parent = bone;
            LinkChildren(childBone);
        }
    }

    public void Initialize(
        DestructibleVoxelSkinnedMesh destructibleVoxelSkinnedMesh,
        DestructibleVoxelSkinnedMeshAttributes destructibleVoxelSkinnedMeshAttributes,
        DestructibleVoxelBoneAttributes destructibleVoxelBoneAttributes)
    {
        ArgumentNullException.ThrowIfNull(destructibleVoxelSkinnedMesh);
        ArgumentNullException.ThrowIfNull(destructibleVoxelSkinnedMeshAttributes);
        ArgumentNullException.ThrowIfNull(destructibleVoxelBoneAttributes);
        _ownerDestructibleVoxelSkinnedMesh = destructibleVoxelSkinnedMesh;
        _defaultPartsNum = _currentPartsNum = VoxelParts.Count;
        _activeRagdollJoint = GetComponentInParent<ActiveRagdollJoint>();
        _destructibleVoxelSkinnedMeshAttributes = destructibleVoxelSkinnedMeshAttributes;
        _destructibleVoxelBoneAttributes = destructibleVoxelBoneAttributes;
        _partsInitialLocalPositions.Clear();
        foreach (var part in VoxelParts)
        {
            _partsInitialLocalPositions.Add(part.Transform.LocalPosition);
        }

        _destructibleVoxelProxyBlock?.Initialize();
    }

    /// <summary>Attaches a solid block standing for this bone's voxels (a fighter's head) and holds it in place.</summary>
    public void SetProxyBlock(DestructibleVoxelProxyBlock proxyBlock)
    {
        ArgumentNullException.ThrowIfNull(proxyBlock);
        _destructibleVoxelProxyBlock = proxyBlock;
        proxyBlock.Initialize();
    }

    /// <summary>Runs <paramref name="func"/> on this bone, then on each child's subtree (pre-order).</summary>
    public void RecursiveExec(Action<DestructibleVoxelBone> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        func(this);
        foreach (var child in Children)
        {
            child?.RecursiveExec(func);
        }
    }

    public List<DestructibleVoxelBone> GetAllBones()
    {
        var bones = new List<DestructibleVoxelBone>();
        CollectBones(bones);
        return bones;
    }

    /// <summary>Appends the subtree's bones in pre-order (allocation-free with a reused list).</summary>
    public void CollectBones(List<DestructibleVoxelBone> bones)
    {
        bones.Add(this);
        foreach (var child in Children)
        {
            child?.CollectBones(bones);
        }
    }

    /// <summary>Takes in a part from elsewhere: it rides this bone from now on.</summary>
    public void JoinParts(DestructibleVoxelParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        parts.Transform.SetParent(Transform, worldPositionStays: true);
        parts.SetVoxelBone(this);
    }

    /// <summary>Whether this bone has lost enough parts to break off.</summary>
    public bool CanDestructBone
    {
        get
        {
            if (_currentPartsNum <= 0)
            {
                return true;
            }

            var rate = Math.Clamp(_currentPartsNum / (float)_defaultPartsNum, 0f, 1f);
            var settings = _destructibleVoxelBoneAttributes ?? throw new InvalidOperationException("The bone has not been initialised.");
            return settings.EnabledDestructBoneWithSingleParts ? rate < 1f : rate < settings.AutoBreakRateByExistsPartsRate;
        }
    }

    public DestructibleVoxelParts? PickAliveParts()
    {
        if (_currentPartsNum <= 0)
        {
            return null;
        }

        foreach (var part in VoxelParts)
        {
            if (!part.IsDestructed)
            {
                return part;
            }
        }

        return null;
    }

    public Vector3 PickPartsInitialPosition()
    {
        if (_partsInitialLocalPositions.Count == 0)
        {
            throw new InvalidOperationException("The bone has no parts.");
        }

        return _partsInitialLocalPositions[World.Random.Range(0, _partsInitialLocalPositions.Count)];
    }

    /// <summary>The same damage to every part of the subtree, pre-order.</summary>
    public void ApplyDamage(DamageData damageData)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        foreach (var part in VoxelParts)
        {
            part.ApplyDamage(damageData);
        }

        foreach (var child in Children)
        {
            child?.ApplyDamage(damageData);
        }
    }

    public void ApplyDamage(float damage)
    {
        foreach (var part in VoxelParts)
        {
            part.ApplyDamage(damage);
        }

        foreach (var child in Children)
        {
            child?.ApplyDamage(damage);
        }
    }

    /// <summary>
    /// Breaks every part of the subtree loose, then this bone's own proxy block. A block is owned by the
    /// bone whose voxels it stands for (a fighter's head by its neck), so the cut that severs that bone
    /// knocks the block off; a child's block goes with its own bone's break.
    /// </summary>
    public void DestructAllParts(DamageData? damageData)
    {
        DestructSubtreeParts(damageData);
        _destructibleVoxelProxyBlock?.Break(_destructibleVoxelSkinnedMeshAttributes?.PhysicsParent);
    }

    private void DestructSubtreeParts(DamageData? damageData)
    {
        foreach (var part in VoxelParts)
        {
            part.Destruct(damageData);
        }

        foreach (var child in Children)
        {
            child?.DestructSubtreeParts(damageData);
        }
    }

    /// <summary>Called by the body when one of this bone's parts is lost.</summary>
    public void OnDestructedParts(DestructibleVoxelParts parts)
    {
        if (_currentPartsNum <= 0)
        {
            return;
        }

        _currentPartsNum--;
        if (_currentPartsNum == 0)
        {
            _isDestructed = true;
            OnDestructed?.Invoke(this);
        }
    }
}
