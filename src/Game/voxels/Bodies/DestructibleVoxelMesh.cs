using System.Numerics;
using Engine;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// Owns every part of one destructible thing, counts its voxels as parts break away and decides
/// when it is dead; death raises <see cref="OnDead"/> and then blasts the remaining parts away.
/// </summary>
public abstract class DestructibleVoxelMesh : Component
{
    private readonly List<DestructibleVoxelBoneSplitterList> _destructibleVoxelBoneSplitterLists = new();
    private DestructibleVoxelPartsAttributes _destructibleVoxelPartsAttributes = new();
    private int _vertexCount;
    private int _partsCount;
    private int _defaultVoxelsCount;
    private int _aliveVoxelsCount;
    private int _aliveVoxelPartsCount;
    private DestructibleVoxelMeshAttributesBase _destructibleVoxelMeshAttributesBase = new();
    private readonly List<DestructibleVoxelParts> _voxelParts = new();
    private readonly List<DestructibleVoxelParts> _aliveVoxelParts = new();
    private bool _isDead;
    private Template? _destructParticle;
    private GameObjectPool<DestructibleVoxelParticle>? _particlesPool;

    /// <summary>Raised once, when the body dies, before the death blast.</summary>
    public event Action<DestructibleVoxelMesh>? OnDead;

    /// <summary>Raised for every lost part, after the bone bookkeeping.</summary>
    public event Action<DestructibleVoxelParts>? OnDestructedParts;

    public IReadOnlyList<DestructibleVoxelParts> VoxelParts => _voxelParts;

    public IReadOnlyList<DestructibleVoxelParts> AliveVoxelParts => _aliveVoxelParts;

    public bool IsDead => _isDead;

    /// <summary>The debris template used when the body settings name no <c>Particle</c>.</summary>
    public Template? DestructParticle
    {
        get => _destructParticle;
        set => _destructParticle = value;
    }

    /// <summary>The pooled debris bursts; null when the body emits none.</summary>
    public GameObjectPool<DestructibleVoxelParticle>? ParticlesPool => _particlesPool;

    public float VoxelPartsRate => _aliveVoxelsCount / (float)_defaultVoxelsCount;

    public int DefaultVoxelsCount => _defaultVoxelsCount;

    public int AliveVoxelsCount => _aliveVoxelsCount;

    public int AliveVoxelPartsCount => _aliveVoxelPartsCount;

    public int VertexCount => _vertexCount;

    public int PartsCount => _partsCount;

    public DestructibleVoxelMeshAttributesBase MeshAttributesBase => _destructibleVoxelMeshAttributesBase;

    /// <summary>
    /// Physics group of the colliders that ride with this body (its parts while attached, and the
    /// ragdoll's own colliders): they never touch or trigger each other. 0 means no group.
    /// </summary>
    public int SelfCollisionGroup { get; set; }

    public DestructibleVoxelPartsAttributes PartsAttributes => _destructibleVoxelPartsAttributes;

    /// <summary>Cut rules: bones that may be severed at a cross-section.</summary>
    protected List<DestructibleVoxelBoneSplitterList> BoneSplitterLists => _destructibleVoxelBoneSplitterLists;

    protected void SetMeshAttributesBase(DestructibleVoxelMeshAttributesBase attributes) =>
        _destructibleVoxelMeshAttributesBase = attributes ?? throw new ArgumentNullException(nameof(attributes));

    protected void SetPartsAttributes(DestructibleVoxelPartsAttributes attributes) =>
        _destructibleVoxelPartsAttributes = attributes ?? throw new ArgumentNullException(nameof(attributes));

    /// <summary>Loads the stored body "DestructibleVoxelMeshes/" + name and builds a fresh copy of it; null if there is none.</summary>
    public static DestructibleVoxelMesh? InstantiateMesh(string name, Transform? parent = null)
    {
        var asset = Resources.Load<VoxelBodyAsset>(MeshVoxelization.ResourcePath(name));
        return asset == null ? null : VoxelBodyBuilder.Build(asset, parent);
    }

    /// <summary>Sets up every part on an active object under the body, in hierarchy order.</summary>
    public void InitializeParts(Action<DestructibleVoxelParts>? executeEachParts)
    {
        GameObject.GetComponentsInChildren(_voxelParts);
        _aliveVoxelParts.Clear();
        _defaultVoxelsCount = 0;
        foreach (var part in _voxelParts)
        {
            part.Initialize(this, _destructibleVoxelMeshAttributesBase, _destructibleVoxelPartsAttributes);
            part.OnDestructed += OnDestructedPartsHandler;
            part.OnDamaged += OnDamagedPartsHandler;
            executeEachParts?.Invoke(part);
            _aliveVoxelParts.Add(part);
            _defaultVoxelsCount += part.VoxelsCount;
        }

        _aliveVoxelsCount = _defaultVoxelsCount;
        _aliveVoxelPartsCount = _voxelParts.Count;
        var template = _destructibleVoxelMeshAttributesBase.Particle ?? _destructParticle;
        if (_destructibleVoxelMeshAttributesBase.AllowEmitParticleWhenDestructedParts && template != null)
        {
            _particlesPool = new GameObjectPool<DestructibleVoxelParticle>(template, _destructibleVoxelMeshAttributesBase.ParticlePoolCont, _destructibleVoxelMeshAttributesBase.PhysicsParent);
        }
    }

    /// <summary>Takes in a part from another body: it counts as alive here from now on.</summary>
    public void JoinParts(DestructibleVoxelParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        _aliveVoxelParts.Add(parts);
        _aliveVoxelPartsCount = _aliveVoxelParts.Count;
        _aliveVoxelsCount += parts.VoxelsCount;
    }

    /// <summary>Authoring statistics.</summary>
    public void CacheStats()
    {
        var parts = GameObject.GetComponentsInChildren<DestructibleVoxelParts>(includeInactive: true);
        _vertexCount = parts.Sum(p => p.VertexCount);
        _partsCount = parts.Length;
    }

    public virtual void Dead()
    {
        if (_isDead)
        {
            return;
        }

        _isDead = true;
        OnDead?.Invoke(this);
        DestructAllVoxelParts();
    }

    public virtual void EmitDeadParticle()
    {
    }

    /// <summary>What a lost part may break further while the body lives.</summary>
    public abstract void TryDestructAllParts(DestructibleVoxelParts parts, DamageData? damageData);

    /// <summary>The death blast: every remaining part flies off in a random direction.</summary>
    public void DestructAllVoxelParts()
    {
        var settings = _destructibleVoxelMeshAttributesBase;
        var random = World.Random;
        foreach (var part in _voxelParts)
        {
            if (part.IsDestructed)
            {
                continue;
            }

            var direction = random.OnUnitSphere;
            var force = settings.DeadDestructedForceBase + random.Range(settings.DeadDestructedForceRandomMin, settings.DeadDestructedForceRandomMax);
            var torque = settings.DeadDestructedTorqueBase + random.Range(settings.DeadDestructedTorqueRandomMin, settings.DeadDestructedTorqueRandomMax);
            part.Destruct(new DamageData { Force = direction * force, Torque = direction * torque, ForceMode = Engine.Physics.ForceMode.Impulse });
        }
    }

    /// <summary>
    /// One debris burst from the pool's next particle, scaled with the body; skipped while that
    /// particle still plays. A negative radius keeps the emitter's radius.
    /// </summary>
    public void EmitParticle(DestructibleVoxelParticleParams particleParams, float shapeRadius)
    {
        var particle = _particlesPool?.PickObject();
        if (particle == null || particle.IsDestroyed || particle.IsPlaying)
        {
            return;
        }

        var scale = Transform.LossyScale.X;
        particle.SetScale(scale);
        particle.Emit(particleParams, scale * shapeRadius);
    }

    protected override void OnDestroy()
    {
        _particlesPool?.DestroyPool();
        foreach (var part in _voxelParts)
        {
            part.OnDestructed -= OnDestructedPartsHandler;
            part.OnDamaged -= OnDamagedPartsHandler;
        }
    }

    private void OnDamagedPartsHandler(DestructibleVoxelParts parts, DamageData? damageData) =>
        EmitParticle(new DestructibleVoxelParticleParams(parts.Transform.Position), -1f);

    private void OnDestructedPartsHandler(DestructibleVoxelParts parts, DamageData? damageData)
    {
        _aliveVoxelsCount -= parts.VoxelsCount;
        _aliveVoxelParts.Remove(parts);
        _aliveVoxelPartsCount = _aliveVoxelParts.Count;
        parts.ParentVoxelBone?.OnDestructedParts(parts);
        OnDestructedParts?.Invoke(parts);
        if (_isDead)
        {
            return;
        }

        EmitParticle(new DestructibleVoxelParticleParams(parts.Transform.Position), -1f);
        var threshold = (int)(_destructibleVoxelMeshAttributesBase.VoxelHitPointPartsRate * _defaultVoxelsCount);
        if (_aliveVoxelsCount > threshold)
        {
            TryDestructAllParts(parts, damageData);
        }
        else
        {
            Dead();
        }
    }
}
