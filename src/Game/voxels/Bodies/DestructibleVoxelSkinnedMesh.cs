/*
 * Ties voxel parts to a bone hierarchy and turns lost bones into severed limbs or death.
 * Initialize must run first: it finds the root bone, passes the settings records on, subscribes to
 * the bones and then lets the base class set up the parts. From there a lost part goes through the
 * base handler to its bone, and an emptied bone comes back to OnDestructedBoneHandler, which may
 * call Dead. Separately, FixedUpdate walks the base's part list looking for cut limbs, but only
 * while the body lives and has cut rules.
 */
using Engine;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// A voxel body whose parts hang on voxel bones (fighters). Each physics step it looks at a few
/// parts for a fully destroyed cross-section and drops the severed bone.
/// </summary>
public sealed class DestructibleVoxelSkinnedMesh : DestructibleVoxelMesh, IFixedUpdatable
{
    public const string InvalidRootBoneWarning = "invalid root voxel bone";

    private DestructibleVoxelBone? _rootBone;
    private DestructibleVoxelProxyBlockHead? _headProxyBlock;
    private readonly List<WeaponAnchorInfo> _weaponAnchorInfos = new();
    private DestructibleVoxelSkinnedMeshAttributes _destructibleVoxelSkinnedMeshAttributes = new();
    private DestructibleVoxelBoneAttributes _destructibleVoxelBoneAttributes = new();
    private readonly List<DestructibleVoxelBone> _voxelBones = new();
    /// <summary>
    /// Shared by PickAliveBone and EmitDeadParticle; each refills it through CollectAliveBones, so
    /// its contents mean nothing between calls.
    /// </summary>
    private readonly List<DestructibleVoxelBone> _boneScratch = new();
    /// <summary>
    /// Survives between physics steps so that the scan resumes where it stopped. It is advanced
    /// before use: with three parts the order is 1, 2, 0.
    /// </summary>
    private int _currentCheckSameLinePartsIndex;

    /// <summary>Raised when a bone loses its last part.</summary>
    public event Action<DestructibleVoxelBone>? OnDestructedBone;

    public DestructibleVoxelBone? RootBone => _rootBone;

    public DestructibleVoxelProxyBlockHead? HeadProxyBlock => _headProxyBlock;

    public IReadOnlyList<DestructibleVoxelBone> VoxelBones => _voxelBones;

    public DestructibleVoxelSkinnedMeshAttributes SkinnedMeshAttributes => _destructibleVoxelSkinnedMeshAttributes;

    public DestructibleVoxelBoneAttributes BoneAttributes => _destructibleVoxelBoneAttributes;

    public IReadOnlyList<DestructibleVoxelBoneSplitterList> SplitterLists => BoneSplitterLists;

    public int CurrentCheckSameLinePartsIndex => _currentCheckSameLinePartsIndex;

    /// <summary>Authoring: the weapon anchors, indexed by <see cref="WeaponAnchorTypes"/>.</summary>
    public List<WeaponAnchorInfo> WeaponAnchorInfos => _weaponAnchorInfos;

    /// <summary>Sets the body up; an argument left null keeps the authored record.</summary>
    public void Initialize(
        DestructibleVoxelSkinnedMeshAttributes? destructibleVoxelSkinnedMeshAttributes,
        DestructibleVoxelBoneAttributes? destructibleVoxelBoneAttributes,
        DestructibleVoxelPartsAttributes? destructibleVoxelPartsAttributes)
    {
        SetRootBone(null);
        if (destructibleVoxelSkinnedMeshAttributes != null)
        {
            // The record is kept by reference, so later changes to the caller's object also show
            // here.
            _destructibleVoxelSkinnedMeshAttributes = destructibleVoxelSkinnedMeshAttributes;
        }

        if (destructibleVoxelBoneAttributes != null)
        {
            _destructibleVoxelBoneAttributes = destructibleVoxelBoneAttributes;
        }

        if (destructibleVoxelPartsAttributes != null)
        {
            SetPartsAttributes(destructibleVoxelPartsAttributes);
        }

        // Has to come before InitializeParts, which hands the base record to every part and reads
        // the particle settings from it.
        SetMeshAttributesBase(_destructibleVoxelSkinnedMeshAttributes);
        GameObject.GetComponentsInChildren(_voxelBones);
        foreach (var bone in _voxelBones)
        {
            bone.Initialize(this, _destructibleVoxelSkinnedMeshAttributes, _destructibleVoxelBoneAttributes);
            bone.OnDestructed += OnDestructedBoneHandler;
        }

        InitializeParts(null);
    }

    /// <summary>
    /// Null means "find one", not "clear": a root already set is kept, otherwise the first direct
    /// child carrying a bone is taken. Deeper descendants are not searched. With no root found the
    /// body only logs a warning, and CollectAliveBones then yields nothing.
    /// </summary>
    public void SetRootBone(DestructibleVoxelBone? bone)
    {
        if (bone != null)
        {
            _rootBone = bone;
        }
        else if (_rootBone == null)
        {
            foreach (var child in Transform.Children)
            {
                var childBone = child.GameObject.GetComponent<DestructibleVoxelBone>();
                if (childBone != null)
                {
                    _rootBone = childBone;
                    break;
                }
            }
        }

        if (_rootBone == null)
        {
            World.Log.Warning(InvalidRootBoneWarning);
        }
    }

    public void SetVoxelProxyBlockHead(DestructibleVoxelProxyBlockHead? head) => _headProxyBlock = head;

    /// <summary>Authoring: turns each transform rule into a bone rule and appends it.</summary>
    public void PrepareSplitter(List<DestructibleVoxelBoneTransformSplitterList> transformSplitterLists)
    {
        ArgumentNullException.ThrowIfNull(transformSplitterLists);
        foreach (var transformRule in transformSplitterLists)
        {
            var rule = new DestructibleVoxelBoneSplitterList();
            foreach (var transform in transformRule.ConsiderBones)
            {
                var bone = transform.GameObject.GetComponent<DestructibleVoxelBone>();
                // Transforms without a bone are skipped, yet the rule is appended even when it
                // ends up empty, and that alone makes FixedUpdate run the cut check.
                if (bone != null)
                {
                    rule.ConsiderBones.Add(bone);
                }
            }

            BoneSplitterLists.Add(rule);
        }
    }

    /// <summary>A bone with at least one part left, chosen uniformly; null if there is none.</summary>
    public DestructibleVoxelBone? PickAliveBone()
    {
        CollectAliveBones(_boneScratch);
        return _boneScratch.Count == 0 ? null : _boneScratch[World.Random.Range(0, _boneScratch.Count)];
    }

    public WeaponAnchorInfo GetWeaponAnchorInfo(int index) => _weaponAnchorInfos[index];

    /// <summary>Whether the part's bone may break off whole now.</summary>
    public bool EnabledDestructAllParts(DestructibleVoxelParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var bone = parts.ParentVoxelBone;
        return bone != null && bone.CanDestructBone && bone.EnabledChainDestructibleChildren;
    }

    /// <summary>
    /// Reached from the base handler only while the body lives and its voxels stay above the death
    /// threshold. With 1000 voxels and a rate of 0.5, a loss leaving 501 comes here, while one
    /// leaving 500 calls Dead instead.
    /// </summary>
    public override void TryDestructAllParts(DestructibleVoxelParts parts, DamageData? damageData)
    {
        if (_destructibleVoxelSkinnedMeshAttributes.EnabledChainDestructibleChildBones && EnabledDestructAllParts(parts))
        {
            parts.ParentVoxelBone!.DestructAllParts(damageData);
        }
    }

    public override void Dead()
    {
        if (IsDead)
        {
            return;
        }

        // The burst needs bones that still hold parts, so it must precede base.Dead, whose blast
        // destroys them. The guard above keeps bones emptied by that blast from starting a second
        // burst.
        EmitDeadParticle();
        base.Dead();
    }

    /// <summary>Bursts at the first remaining part of up to the pool's size of alive bones, in random order.</summary>
    public override void EmitDeadParticle()
    {
        var pool = ParticlesPool;
        CollectAliveBones(_boneScratch);
        // Shuffling before the pool test means World.Random advances equally with or without a
        // pool.
        Shuffle(_boneScratch);
        if (pool == null)
        {
            return;
        }

        // With a pool of 5 and 3 alive bones, 3 bursts are tried; with 8 bones, 5 are.
        var count = Math.Min(pool.PoolNum, _boneScratch.Count);
        for (var i = 0; i < count; i++)
        {
            var part = _boneScratch[i].PickAliveParts();
            if (part != null)
            {
                EmitParticle(new DestructibleVoxelParticleParams(part.WorldCenterPosition), MeshAttributesBase.DeadParticleShapeRadius);
            }
        }
    }

    private void Shuffle(List<DestructibleVoxelBone> bones)
    {
        var random = World.Random;
        for (var i = bones.Count - 1; i > 0; i--)
        {
            // Fisher-Yates from the end: the upper bound is exclusive, so i + 1 lets an element
            // stay in place, which a uniform order requires.
            var j = random.Range(0, i + 1);
            (bones[i], bones[j]) = (bones[j], bones[i]);
        }
    }

    public void FixedUpdate()
    {
        // Runs after death too, unlike the cut check.
        _headProxyBlock?.LookAtCamera();
        if (!IsDead && BoneSplitterLists.Count > 0)
        {
            CheckSameLineParts();
        }
    }

    /// <summary>Examines the next few parts (cyclically) for a fully destroyed cross-section of a cuttable bone.</summary>
    public void CheckSameLineParts()
    {
        // Lost parts stay in this list, so the saved index remains valid as the body breaks up.
        // Parts taken in through JoinParts are not in it and are not examined.
        var parts = VoxelParts;
        if (parts.Count == 0)
        {
            return;
        }

        for (var i = 0; i < MeshAttributesBase.CheckSameLineNumLimit; i++)
        {
            _currentCheckSameLinePartsIndex = (_currentCheckSameLinePartsIndex + 1) % parts.Count;
            var part = parts[_currentCheckSameLinePartsIndex];
            if (!part.IsSameLineDestructed())
            {
                continue;
            }

            foreach (var rule in BoneSplitterLists)
            {
                foreach (var bone in rule.ConsiderBones)
                {
                    // Cutting needs the body-wide switch and the bone's own flag, but unlike
                    // EnabledDestructAllParts it does not ask for CanDestructBone.
                    if (bone == part.ParentVoxelBone
                        && _destructibleVoxelSkinnedMeshAttributes.EnabledChainDestructibleChildBones
                        && bone.EnabledChainDestructibleChildren)
                    {
                        bone.DestructAllParts(null);
                    }
                }
            }
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var bone in _voxelBones)
        {
            // Harmless for bones already lost, since removing an absent handler does nothing.
            bone.OnDestructed -= OnDestructedBoneHandler;
        }
    }

    private void CollectAliveBones(List<DestructibleVoxelBone> bones)
    {
        bones.Clear();
        if (_rootBone == null)
        {
            return;
        }

        _rootBone.CollectBones(bones);
        bones.RemoveAll(static b => b.IsEmptyParts);
    }

    private void OnDestructedBoneHandler(DestructibleVoxelBone bone)
    {
        // Unsubscribing first means a bone is handled once. Listeners are told before death is
        // decided, so a bone whose loss kills the body is still reported with IsDead false.
        bone.OnDestructed -= OnDestructedBoneHandler;
        OnDestructedBone?.Invoke(bone);
        if (AreCriticalBonesDestructed() || AreAllBonesEmpty())
        {
            Dead();
        }
    }

    private bool AreCriticalBonesDestructed()
    {
        var settings = _destructibleVoxelSkinnedMeshAttributes;
        // Without the empty-list test the loop below would find no survivor and return true,
        // killing the body at its first lost bone.
        if (!settings.EnabledCricicalBones || settings.CriticalBones.Count == 0)
        {
            return false;
        }

        foreach (var bone in settings.CriticalBones)
        {
            // All critical bones must be gone: with two of three destructed the body lives on.
            if (!bone.IsDestructed)
            {
                return false;
            }
        }

        return true;
    }

    private bool AreAllBonesEmpty()
    {
        foreach (var bone in _voxelBones)
        {
            if (!bone.IsEmptyParts)
            {
                return false;
            }
        }

        return true;
    }
}
