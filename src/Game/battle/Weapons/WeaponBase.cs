using Engine;
using Engine.Physics;
using Engine.Rendering;
using Utilities;

namespace Game;

/// <summary>
/// A weapon hung on a fighter: it does not decide damage, it reports each contact of its collider to
/// its owner's character. It keeps a small pool of hit sparks and stops reporting for good once the
/// body joint it hangs from breaks.
/// </summary>
public class WeaponBase : Component
{
    private CollisionEventHandlersBroadcast? _collisionEventHandlersBroadcast;
    private Transform? _moveAnchor;
    private Template? _hitParticlePrefab;
    private int _hitParticlPoolNum = 5;
    private float _defaultDamageValue = 10f;
    private float _attackingDamageValue = 20f;
    private Character? _owner;
    private bool _allowAttack = true;
    private GameObjectPool<ParticleSystem>? _particleSystemPool;
    private ActiveRagdollJoint? _constraintJoint;
    private bool _canAttack = true;
    private bool _isSubscribedToRelay;
    private int _dropLayer = -1;
    private Transform? _physicsRoot;

    /// <summary>Raised on each reported contact: this weapon, the other collider, the own collider.</summary>
    public event Action<WeaponBase, Collider, Collider?>? OnAttacked;

    /// <summary>Reference point of the weapon: knock-back pushes away from it.</summary>
    public Transform MoveAnchor => _moveAnchor ?? Transform;

    public float DefaultDamageValue => _defaultDamageValue;

    public float AttackingDamageValue => _attackingDamageValue;

    public bool CanAttack => _canAttack && _allowAttack;

    public Character? Owner => _owner;

    public bool AllowAttack => _allowAttack;

    public ActiveRagdollJoint? ConstraintJoint => _constraintJoint;

    public CollisionEventHandlersBroadcast? CollisionEventHandlersBroadcast => _collisionEventHandlersBroadcast;

    /// <summary>Authoring: the relay of the weapon's collider (optional), its reference point and its spark.</summary>
    public void Configure(CollisionEventHandlersBroadcast? relay, Transform? moveAnchor, Template? hitParticlePrefab, int hitParticlePoolNum = 5)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(hitParticlePoolNum);
        _collisionEventHandlersBroadcast = relay;
        _moveAnchor = moveAnchor;
        _hitParticlePrefab = hitParticlePrefab;
        _hitParticlPoolNum = hitParticlePoolNum;
    }

    /// <summary>
    /// Authoring: once its joint breaks the weapon falls away as a loose body on <paramref name="layer"/>
    /// (a held blade must not hang in the air where a torn-off hand stopped); without it the weapon stays.
    /// </summary>
    public void DropWhenUnhung(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        _dropLayer = layer;
    }

    /// <summary>Authoring: the damage of a passive and of an attacking hit, before any multiplier.</summary>
    public void SetDamageValues(float defaultDamageValue, float attackingDamageValue)
    {
        _defaultDamageValue = defaultDamageValue;
        _attackingDamageValue = attackingDamageValue;
    }

    /// <summary>Called once, by the character that adds the weapon (or by a trap itself, with no owner).</summary>
    public virtual void Initialize(Character? owner, bool allowAttack, float damageMultiplier)
    {
        _owner = owner;
        _allowAttack = allowAttack;
        _defaultDamageValue *= damageMultiplier;
        _attackingDamageValue *= damageMultiplier;
        _physicsRoot = SharedServices.Resolve<PhysicsRoot>(World)?.Transform;
        if (_hitParticlePrefab != null && _particleSystemPool == null)
        {
            _particleSystemPool = new GameObjectPool<ParticleSystem>(_hitParticlePrefab, _hitParticlPoolNum, _physicsRoot);
        }

        if (_collisionEventHandlersBroadcast != null && !_isSubscribedToRelay)
        {
            _collisionEventHandlersBroadcast.OnTriggerEnterHandler += OnTriggerEnterHandler;
            _collisionEventHandlersBroadcast.OnCollisionEnterHandler += OnCollisionEnterHandler;
            _isSubscribedToRelay = true;
        }

        if (_constraintJoint == null)
        {
            _constraintJoint = FindJointAbove();
            if (_constraintJoint != null)
            {
                _constraintJoint.OnBroken += OnBrokenConstraintJoint;
                _canAttack = !_constraintJoint.IsBroken;
            }
        }
    }

    /// <summary>Stepped by the owner's character each physics step; only the funnel does anything.</summary>
    public virtual void ManualFixedUpdate()
    {
    }

    public void SetAttackingDamageValue(float value) => _attackingDamageValue = value;

    /// <summary>Plays the next pooled spark at <paramref name="position"/> (the oldest is reused even if still playing).</summary>
    public void EmitHitParticle(System.Numerics.Vector3 position)
    {
        var particle = _particleSystemPool?.PickObject();
        if (particle == null || particle.IsDestroyed)
        {
            return;
        }

        // A spark may sleep between plays (its object switched off when its last particle died).
        particle.GameObject.SetActive(true);
        particle.Transform.Position = position;
        particle.Stop(clear: true);
        particle.Play();
    }

    protected override void OnDestroy()
    {
        if (_isSubscribedToRelay)
        {
            _collisionEventHandlersBroadcast!.OnTriggerEnterHandler -= OnTriggerEnterHandler;
            _collisionEventHandlersBroadcast.OnCollisionEnterHandler -= OnCollisionEnterHandler;
            _isSubscribedToRelay = false;
        }

        if (_constraintJoint != null)
        {
            _constraintJoint.OnBroken -= OnBrokenConstraintJoint;
        }

        _particleSystemPool?.DestroyPool();
    }

    private void OnTriggerEnterHandler(Collider other, Collider? self) => Report(other, self);

    private void OnCollisionEnterHandler(Collision collision, Collider? self) => Report(collision.Collider, self);

    private void Report(Collider other, Collider? self)
    {
        if (CanAttack)
        {
            OnAttacked?.Invoke(this, other, self);
        }
    }

    private ActiveRagdollJoint? FindJointAbove()
    {
        for (var node = Transform.Parent; node != null; node = node.Parent)
        {
            var joint = node.GameObject.GetComponent<ActiveRagdollJoint>();
            if (joint != null)
            {
                return joint;
            }
        }

        return null;
    }

    private void OnBrokenConstraintJoint(ActiveRagdollJoint joint)
    {
        _canAttack = false;
        if (_dropLayer >= 0 && GetComponent<Rigidbody>() == null)
        {
            Transform.SetParent(_physicsRoot, worldPositionStays: true);
            foreach (var collider in GameObject.GetComponentsInChildren<Collider>())
            {
                collider.IsTrigger = false;
                collider.SelfCollisionGroup = 0;
                collider.GameObject.Layer = _dropLayer;
            }

            GameObject.AddComponent<Rigidbody>().Mass = 1f;
        }
    }
}
