using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game;
using Utilities;
using Timer = Utilities.Timer;

namespace MeshVoxelization;

/// <summary>
/// The smallest breakable piece of a voxel body: a clump of voxels with its own mesh and hit
/// points. Alive it rides its bone as a trigger; destroyed it becomes loose debris. Its two
/// events carry everything else: the body counts voxels, bones count parts, neighbours fall.
/// The component is enabled only while one of its timers runs: a body's thousands of quiet
/// parts take no frame step.
/// </summary>
public sealed class DestructibleVoxelParts : Component, IUpdatable
{
    public const string HitPointRateProperty = "_HitPointRate";

    // A loose part lays a trail point at most every TrailMinVertexPosition over TrailAliveTime; a few points are plenty.
    private const int TrailMaximumPoints = 8;

    private DestructibleVoxelBone? _parentVoxelBone;
    private List<DestructibleVoxelParts> _sameLinePartsList = new();
    private List<DestructibleVoxelParts> _neighborPartsList = new();
    private List<DestructibleVoxelParts> _neighborBottomPartsList = new();
    private int _voxelsCount;
    private int _vertexCount;
    private bool _isDestructed;
    private float _hitPoint;
    private float _maxHitPoint;
    private DestructibleVoxelPartsAttributes? _destructibleVoxelPartsAttributes;
    private Transform? _physicsParent;
    private float _currentNeighborPartsCount;
    private float _currentNeighborBottomPartsCount;
    private bool _hasNeighborBottomParts;
    private Timer? _autoHiddenTimer;
    private Timer? _autoDestructTimerWhenEmptyNearestParts;
    private Action? _onAutoHidden;
    private Action? _onAutoDestruct;
    private BoxCollider? _collider;
    private Rigidbody? _rigidbody;
    private BatchedBodyRenderer? _batch;
    private int _batchIndex;
    private MaterialPropertyBlock? _materialPropertyBlock;
    private Material? _materialInstance;
    private string _defaultTagName = GameObject.UntaggedTag;
    private float _autoHiddenDurationWhenDestructed;
    private DamageData? _cachedDamageData;
    private DestructibleVoxelMesh? _ownerDestructibleVoxelMesh;
    private Vector3 _initialLocalPosition;
    private Timer? _adsorptionIntervalTimer;
    private Timer? _adsorptionMoveTimer;
    private ActiveRagdollJoint? _adsorptionTargetJoint;
    private DestructibleVoxelSkinnedMesh? _adsorptionTargetMesh;
    private Action<float>? _onAdsorptionMove;
    private Action? _onAdsorptionLand;
    private TrailRenderer? _trailRenderer;
    private CachedService<ABTestParameters> _parameters;

    /// <summary>Raised by damage that leaves hit points above 0.</summary>
    public event Action<DestructibleVoxelParts, DamageData?>? OnDamaged;

    /// <summary>Raised once, when the part breaks off.</summary>
    public event Action<DestructibleVoxelParts, DamageData?>? OnDestructed;

    public DestructibleVoxelMesh? OwnerDestructibleVoxelMesh => _ownerDestructibleVoxelMesh;

    public int VoxelsCount => _voxelsCount;

    public int VertexCount => _vertexCount;

    public Vector3 InitialLocalPosition => _initialLocalPosition;

    public DestructibleVoxelBone? ParentVoxelBone => _parentVoxelBone;

    public bool IsDestructed => _isDestructed;

    /// <summary>The box around the part mesh: a trigger while the part rides its body, solid once loose.</summary>
    public BoxCollider? Collider => _collider;

    /// <summary>The loose part's physics body; null while the part is alive.</summary>
    public Rigidbody? Rigidbody => _rigidbody;

    /// <summary>Centre of the collider's world bounds (where hit effects and debris go).</summary>
    public Vector3 WorldCenterPosition => _collider is { IsDestroyed: false } ? _collider.Bounds.Center : Transform.Position;

    public bool IsCompletedAdsorptionIntervalTimer => _adsorptionIntervalTimer?.IsCompleted ?? false;

    /// <summary>Whether the part is flying toward another fighter's joint (parts pool).</summary>
    public bool IsAdsorbing => _adsorptionMoveTimer != null;

    /// <summary>The streak behind the part while it is loose.</summary>
    public TrailRenderer? TrailRenderer => _trailRenderer;

    public float HitPoint => _hitPoint;

    public float MaxHitPoint => _maxHitPoint;

    /// <summary>The damage shading value last written ("_HitPointRate"): 1 unhurt, 0 without hit points.</summary>
    public float HitPointRate { get; private set; } = 1f;

    /// <summary>The part's mesh, centred on the part.</summary>
    public VoxelMeshData? Mesh { get; private set; }

    /// <summary>Whether the part is a loose physics body (after destruction) rather than a trigger riding its bone.</summary>
    public bool IsPhysicsEnabled { get; private set; }

    /// <summary>Whether a neighbour-loss fall is pending.</summary>
    public bool IsFallPending => _autoDestructTimerWhenEmptyNearestParts != null && !_isDestructed;

    /// <summary>False once the auto-hide delay after destruction has passed (the loose body keeps simulating, unseen).</summary>
    public bool IsVisible { get; private set; } = true;

    public IReadOnlyList<DestructibleVoxelParts> SameLinePartsList => _sameLinePartsList;

    public IReadOnlyList<DestructibleVoxelParts> NeighborPartsList => _neighborPartsList;

    public IReadOnlyList<DestructibleVoxelParts> NeighborBottomPartsList => _neighborBottomPartsList;

    /// <summary>True only if the object wears <paramref name="tagName"/> and carries a part.</summary>
    public static bool TryGetComponentWithTag(GameObject obj, string tagName, out DestructibleVoxelParts? destructibleVoxelParts)
    {
        ArgumentNullException.ThrowIfNull(obj);
        destructibleVoxelParts = null;
        if (!obj.CompareTag(tagName))
        {
            return false;
        }

        destructibleVoxelParts = obj.GetComponent<DestructibleVoxelParts>();
        return destructibleVoxelParts != null;
    }

    public void SetVoxelBone(DestructibleVoxelBone? voxelBone) => _parentVoxelBone = voxelBone;

    public void SetSameLinePartsList(List<DestructibleVoxelParts> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _sameLinePartsList = list;
    }

    public void SetNeighborPartsList(List<DestructibleVoxelParts> list, List<DestructibleVoxelParts> bottomList)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(bottomList);
        _neighborPartsList = list;
        _neighborBottomPartsList = bottomList;
    }

    /// <summary>Where this part is drawn when its body is drawn in one batch.</summary>
    public void SetBatchSlot(BatchedBodyRenderer batch, int index)
    {
        ArgumentNullException.ThrowIfNull(batch);
        _batch = batch;
        _batchIndex = index;
    }

    /// <summary>Authoring: the part's mesh and its voxel count.</summary>
    public void SetMesh(VoxelMeshData mesh, int voxelsCount)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfNegative(voxelsCount);
        Mesh = mesh;
        _vertexCount = mesh.VertexCount;
        _voxelsCount = voxelsCount;
    }

    /// <summary>Set-up by the owning body, once, before any damage.</summary>
    public void Initialize(DestructibleVoxelMesh voxelMesh, DestructibleVoxelMeshAttributesBase destructibleVoxelMeshAttributesBase, DestructibleVoxelPartsAttributes destructibleVoxelPartsAttributes)
    {
        ArgumentNullException.ThrowIfNull(voxelMesh);
        ArgumentNullException.ThrowIfNull(destructibleVoxelMeshAttributesBase);
        ArgumentNullException.ThrowIfNull(destructibleVoxelPartsAttributes);
        _ownerDestructibleVoxelMesh = voxelMesh;
        _destructibleVoxelPartsAttributes = destructibleVoxelPartsAttributes;
        _physicsParent = destructibleVoxelMeshAttributesBase.PhysicsParent;

        _defaultTagName = destructibleVoxelPartsAttributes.TagName;
        GameObject.Tag = _defaultTagName;
        GameObject.Layer = destructibleVoxelPartsAttributes.LayerId;

        var boneHitPoint = _parentVoxelBone?.InitialPartsHitPoint ?? 0f;
        var hitPoint = boneHitPoint > 0f ? boneHitPoint : destructibleVoxelPartsAttributes.HitPoint;
        _hitPoint = _maxHitPoint = hitPoint * destructibleVoxelMeshAttributesBase.ReinforcementRate;

        var renderer = GameObject.GetComponent<MeshRenderer>();
        if (destructibleVoxelPartsAttributes.Material != null && renderer != null)
        {
            renderer.SharedMaterial = destructibleVoxelPartsAttributes.Material;
        }

        UpdateDamageView(1f);
        ReplaceCollider();
        _autoHiddenDurationWhenDestructed = destructibleVoxelPartsAttributes.AutoHiddenDurationWhenDestructed;
        if (destructibleVoxelPartsAttributes.EnabledAutoHiddenWhenDestructed)
        {
            // Made now rather than when the part breaks: a hit allocates nothing it can avoid.
            _autoHiddenTimer = new Timer();
        }

        _currentNeighborPartsCount = _neighborPartsList.Count;
        _currentNeighborBottomPartsCount = _neighborBottomPartsList.Count;
        _hasNeighborBottomParts = _neighborBottomPartsList.Count > 0;
        foreach (var neighbor in _neighborPartsList)
        {
            neighbor.OnDestructed += OnNeighborDestructed;
        }

        _adsorptionIntervalTimer = new Timer(World.Random.Range(destructibleVoxelPartsAttributes.AdsorptionMinInterval, destructibleVoxelPartsAttributes.AdsorptionMaxInterval));
        _initialLocalPosition = Transform.LocalPosition;
        SetupTrail(destructibleVoxelPartsAttributes);
        EnabledPhysics(false);
    }

    /// <summary>The nearest ragdoll joint at or above the part's bone, within <paramref name="iterateNum"/> bones; null if none.</summary>
    public ActiveRagdollJoint? FindParentJoint(int iterateNum)
    {
        var bone = _parentVoxelBone;
        for (var i = 0; i < iterateNum; i++)
        {
            if (bone == null)
            {
                return null;
            }

            if (bone.ActiveRagdollJoint != null)
            {
                return bone.ActiveRagdollJoint;
            }

            bone = bone.Parent;
        }

        return null;
    }

    /// <summary>Damage by value; true if the part is destroyed after the call.</summary>
    public bool ApplyDamage(float damageValue)
    {
        if (_isDestructed)
        {
            _hitPoint = 0f;
            return true;
        }

        _hitPoint = MathF.Max(0f, _hitPoint - damageValue);
        if (_hitPoint <= 0f)
        {
            Destruct(null);
            return true;
        }

        UpdateDamageView(-1f);
        OnDamaged?.Invoke(this, null);
        return false;
    }

    /// <summary>Damage with a full record; a destroying hit pushes the debris (twice: on breaking and after).</summary>
    public bool ApplyDamage(DamageData damageData)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        if (_isDestructed)
        {
            _hitPoint = 0f;
            Push(damageData);
            return true;
        }

        _hitPoint = MathF.Max(0f, _hitPoint - damageData.Damage);
        if (_hitPoint <= 0f)
        {
            Destruct(damageData);
            Push(damageData);
            return true;
        }

        UpdateDamageView(-1f);
        OnDamaged?.Invoke(this, damageData);
        return false;
    }

    /// <summary>Breaks the part off at once; nothing if it is already off.</summary>
    public void Destruct(DamageData? damageData)
    {
        if (_isDestructed)
        {
            return;
        }

        _isDestructed = true;
        SetVisible(true);
        GameObject.Tag = GameObject.UntaggedTag;
        // The level's root, asked for now: the next level replaces it, and a destroyed one is never handed out.
        var physicsRoot = SharedServices.Resolve<Game.PhysicsRoot>(World);
        // The body first: a collider moved out from under its bone without one would get a throw-away body of its own.
        EnabledPhysics(true);
        Transform.SetParent(physicsRoot != null ? physicsRoot.Transform : _physicsParent, worldPositionStays: true);
        if (damageData != null)
        {
            Push(damageData);
        }

        if (_destructibleVoxelPartsAttributes?.EnabledAutoHiddenWhenDestructed ?? false)
        {
            _autoHiddenTimer ??= new Timer();
            _autoHiddenTimer.SetDuration(_autoHiddenDurationWhenDestructed);
            _autoHiddenTimer.Start();
            Enabled = true;
        }

        OnDestructed?.Invoke(this, damageData);
    }

    /// <summary>True if the cross-section is non-empty and every part of it is destroyed.</summary>
    public bool IsSameLineDestructed()
    {
        if (_sameLinePartsList.Count == 0)
        {
            return false;
        }

        foreach (var part in _sameLinePartsList)
        {
            if (!part.IsDestructed)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Damage shading: <paramref name="overrideRate"/> when it is 0 or more, else the share of hit points left.</summary>
    public void UpdateDamageView(float overrideRate)
    {
        HitPointRate = overrideRate >= 0f ? overrideRate : _hitPoint / _maxHitPoint;
        _batch?.SetPartHitPointRate(_batchIndex, HitPointRate);
        var renderer = GameObject.GetComponent<Engine.Rendering.MeshRenderer>();
        if (renderer == null)
        {
            return;
        }

        var parameters = _parameters.Get(World);
        if (parameters?.PartsBatch ?? true)
        {
            _materialInstance ??= renderer.Material;
            _materialInstance?.SetFloat(HitPointRateProperty, HitPointRate);
        }
        else
        {
            _materialPropertyBlock ??= new Engine.Rendering.MaterialPropertyBlock();
            renderer.GetPropertyBlock(_materialPropertyBlock);
            _materialPropertyBlock.SetFloat(HitPointRateProperty, HitPointRate);
            renderer.SetPropertyBlock(_materialPropertyBlock);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var neighbor in _neighborPartsList)
        {
            neighbor.OnDestructed -= OnNeighborDestructed;
        }
    }

    private void OnNeighborDestructed(DestructibleVoxelParts neighbor, DamageData? damageData)
    {
        var settings = _destructibleVoxelPartsAttributes;
        if (settings == null || !settings.EnabledAutoDestructWhenEmptyNearestParts || _isDestructed || _autoDestructTimerWhenEmptyNearestParts != null)
        {
            return;
        }

        _currentNeighborPartsCount -= 1f;
        if (_currentNeighborPartsCount <= settings.AutoDestructRateEmptyNearestParts * _neighborPartsList.Count)
        {
            StartFall(damageData);
            return;
        }

        if (_hasNeighborBottomParts && _neighborBottomPartsList.Contains(neighbor))
        {
            _currentNeighborBottomPartsCount -= 1f;
            if (_currentNeighborBottomPartsCount <= 0f)
            {
                StartFall(damageData);
            }
        }
    }

    private void StartFall(DamageData? damageData)
    {
        _autoDestructTimerWhenEmptyNearestParts = new Timer(_destructibleVoxelPartsAttributes!.AutoDestructIntervalWhenEmptyNearestParts);
        _cachedDamageData = damageData;
        _autoDestructTimerWhenEmptyNearestParts.Start();
        Enabled = true;
    }

    /// <summary>Steps the part's timers on the physics clock; allocation-free (the callbacks are cached). With none left running the part stops taking steps.</summary>
    public void Update()
    {
        _autoHiddenTimer?.ManualUpdate(null, _onAutoHidden ??= HideLoosePart);
        if (!_isDestructed)
        {
            _autoDestructTimerWhenEmptyNearestParts?.ManualUpdate(null, _onAutoDestruct ??= FallNow);
        }

        _adsorptionMoveTimer?.ManualUpdate(_onAdsorptionMove ??= MoveTowardAdsorptionJoint, _onAdsorptionLand ??= LandOnAdsorptionJoint);
        Enabled = HasRunningTimer;
    }

    private bool HasRunningTimer =>
        IsRunning(_autoHiddenTimer)
        || (!_isDestructed && IsRunning(_autoDestructTimerWhenEmptyNearestParts))
        || _adsorptionMoveTimer != null;

    private static bool IsRunning(Timer? timer) => timer is { IsStarted: true, IsCompleted: false };

    private void HideLoosePart() => SetVisible(false);

    private void SetVisible(bool visible)
    {
        IsVisible = visible;
        _batch?.SetPartVisible(_batchIndex, visible);
        var renderer = GameObject.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.Enabled = visible;
        }

        if (_trailRenderer != null)
        {
            _trailRenderer.Enabled = visible;
        }
    }

    private void SetupTrail(DestructibleVoxelPartsAttributes settings)
    {
        _trailRenderer = GameObject.GetComponent<TrailRenderer>() ?? GameObject.AddComponent<TrailRenderer>();
        _trailRenderer.MaximumPoints = TrailMaximumPoints;
        _trailRenderer.SharedMaterial = settings.TrailMaterial;
        _trailRenderer.CastShadows = false;
        _trailRenderer.StartWidth = settings.TrailStartWidth;
        _trailRenderer.EndWidth = settings.TrailEndWidth;
        _trailRenderer.Time = settings.TrailAliveTime;
        _trailRenderer.MinVertexDistance = settings.TrailMinVertexPosition;
        _trailRenderer.Enabled = false;
    }

    private void FallNow() => Destruct(_cachedDamageData);

    /// <summary>Loose: a body of its own under gravity and a solid box. Riding: no body and a trigger box.</summary>
    private void EnabledPhysics(bool enabled)
    {
        IsPhysicsEnabled = enabled;
        if (enabled)
        {
            _rigidbody ??= GameObject.GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
            _rigidbody.UseGravity = true;
            _rigidbody.IsKinematic = false;
            if (_destructibleVoxelPartsAttributes != null)
            {
                _rigidbody.Mass = _destructibleVoxelPartsAttributes.Mass;
                _rigidbody.SleepDelay = _destructibleVoxelPartsAttributes.LooseSleepDelay;
            }
        }
        else if (_rigidbody != null)
        {
            // At once, not at the end of the frame: a part taken off the simulation must not move again.
            _rigidbody.DestroyImmediate();
            _rigidbody = null;
        }

        if (_destructibleVoxelPartsAttributes is { } attributes)
        {
            GameObject.Layer = enabled && attributes.LooseLayerId >= 0 ? attributes.LooseLayerId : attributes.LayerId;
        }

        if (_collider != null)
        {
            _collider.IsTrigger = !enabled;
            // Riding, the part ignores the rest of its fighter; loose, it is debris like any other.
            _collider.SelfCollisionGroup = enabled ? 0 : _ownerDestructibleVoxelMesh?.SelfCollisionGroup ?? 0;
        }
    }

    private void ReplaceCollider()
    {
        GameObject.GetComponent<Collider>()?.DestroyImmediate();
        var bounds = Mesh?.CalculateBounds() ?? default;
        _collider = GameObject.AddComponent<BoxCollider>();
        _collider.IsTrigger = true;
        _collider.Center = bounds.Center;
        _collider.Size = bounds.Size;
    }

    private void Push(DamageData damageData)
    {
        if (_rigidbody == null)
        {
            return;
        }

        _rigidbody.AddForce(damageData.Force, damageData.ForceMode);
        _rigidbody.AddTorque(damageData.Torque);
    }

    /// <summary>Parts pool: starts the wait before this loose part may fly to another fighter.</summary>
    public void StartBeginAdsorptionIntervalTimer()
    {
        var settings = _destructibleVoxelPartsAttributes;
        if (settings is not { EnabledAdsorption: true } || _adsorptionIntervalTimer == null)
        {
            return;
        }

        _adsorptionIntervalTimer.SetDuration(World.Random.Range(settings.AdsorptionMinInterval, settings.AdsorptionMaxInterval));
        _adsorptionIntervalTimer.Start();
    }

    public void StopBeginAdsorptionIntervalTimer()
    {
        if (_destructibleVoxelPartsAttributes is { EnabledAdsorption: true })
        {
            _adsorptionIntervalTimer?.Stop();
        }
    }

    /// <summary>Steps the adsorption wait on the physics clock; true once it has completed (false without a timer).</summary>
    public bool ManualUpdateAdsorptionIntervalTimer()
    {
        if (_adsorptionIntervalTimer == null)
        {
            return false;
        }

        _adsorptionIntervalTimer.ManualUpdate();
        return _adsorptionIntervalTimer.IsCompleted;
    }

    /// <summary>
    /// Parts pool: the part leaves the simulation and flies onto <paramref name="targetJoint"/> of another
    /// fighter, covering a growing share of the remaining distance each step, and joins that fighter's body.
    /// </summary>
    public void StartAdsorptionJoint(DestructibleVoxelSkinnedMesh targetOwnerVoxelSkinnedMesh, ActiveRagdollJoint targetJoint)
    {
        ArgumentNullException.ThrowIfNull(targetOwnerVoxelSkinnedMesh);
        ArgumentNullException.ThrowIfNull(targetJoint);
        var settings = _destructibleVoxelPartsAttributes;
        if (settings is not { EnabledAdsorption: true })
        {
            return;
        }

        _adsorptionTargetMesh = targetOwnerVoxelSkinnedMesh;
        _adsorptionTargetJoint = targetJoint;
        _adsorptionMoveTimer = new Timer(World.Random.Range(settings.AdsorptionMoveMinDuration, settings.AdsorptionMoveMaxDuration));
        _adsorptionMoveTimer.Start();
        Enabled = true;
        EnabledPhysics(false);
    }

    private void MoveTowardAdsorptionJoint(float progress)
    {
        if (_adsorptionTargetJoint == null)
        {
            return;
        }

        var toJoint = _adsorptionTargetJoint.WorldPosition - Transform.Position;
        Transform.Position += Mathf.Clamp01(progress) * toJoint;
        if (toJoint.Length() < _destructibleVoxelPartsAttributes!.EnabledAdsorptionDistanceThreshold)
        {
            LandOnAdsorptionJoint();
        }
    }

    /// <summary>Joins the target fighter on the joint's bone, or on any alive bone when that one is gone; drops as debris when the fighter is dead or has none.</summary>
    private void LandOnAdsorptionJoint()
    {
        if (_adsorptionMoveTimer == null)
        {
            return;
        }

        _adsorptionMoveTimer.Stop();
        _adsorptionMoveTimer = null;
        var joint = _adsorptionTargetJoint!;
        var bone = joint.DestructibleVoxelBone;
        var body = bone?.OwnerDestructibleVoxelSkinnedMesh ?? _adsorptionTargetMesh!;
        _adsorptionTargetJoint = null;
        _adsorptionTargetMesh = null;
        if (body.IsDead)
        {
            DropAsDebris();
            return;
        }

        if (bone == null || joint.IsBroken || bone.IsDestructed)
        {
            bone = body.PickAliveBone();
            if (bone == null)
            {
                DropAsDebris();
                return;
            }

            Transform.Position = bone.Transform.Position;
        }

        bone.JoinParts(this);
        if (_destructibleVoxelPartsAttributes!.HidePartsWhenAdsorpted)
        {
            SetVisible(false);
        }

        _ownerDestructibleVoxelMesh = body;
        body.JoinParts(this);
        GameObject.Tag = _defaultTagName;
        EnabledPhysics(false);
    }

    private void DropAsDebris()
    {
        EnabledPhysics(true);
        if (_trailRenderer != null)
        {
            _trailRenderer.Enabled = false;
        }
    }
}
