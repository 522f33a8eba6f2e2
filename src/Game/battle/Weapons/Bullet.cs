/*
 * Turns trigger contacts reported by a relay into damage and an outward push on destructible
 * parts. Configure stores the relay and subscribes the handler, and OnDestroy removes it again.
 * The handler filters a contact by tag, then by owner, then by the weapon's attack permission, and
 * applies only what passes all three.
 */
using Engine;
using Engine.Physics;
using Game;
using Utilities;

namespace MeshVoxelization;

/// <summary>A funnel's shot: it damages the voxel parts it passes through and blows them away.</summary>
public sealed class Bullet : Component
{
    private CollisionEventHandlersBroadcast? _collisionEventHandlersBroadcast;
    private string _partsTagName = "Untagged";
    private float _damageValue = 10f;
    private float _explosionForce = 200f;
    private float _explosionRadius = 10f;
    private WeaponBase? _weapon;
    private bool _isSubscribed;

    public string PartsTagName
    {
        get => _partsTagName;
        set => _partsTagName = value ?? throw new ArgumentNullException(nameof(value));
    }

    public float DamageValue
    {
        get => _damageValue;
        set => _damageValue = value;
    }

    public float ExplosionForce
    {
        get => _explosionForce;
        set => _explosionForce = value;
    }

    public float ExplosionRadius
    {
        get => _explosionRadius;
        set => _explosionRadius = value;
    }

    /// <summary>Authoring: the relay of the bullet's trigger.</summary>
    public void Configure(CollisionEventHandlersBroadcast relay)
    {
        _collisionEventHandlersBroadcast = relay ?? throw new ArgumentNullException(nameof(relay));
        Subscribe();
    }

    protected override void Awake() => _weapon = GetComponent<WeaponBase>();

    protected override void OnDestroy()
    {
        if (_isSubscribed)
        {
            _collisionEventHandlersBroadcast!.OnTriggerEnterHandler -= OnTriggerEnterHandler;
            _isSubscribed = false;
        }
    }

    private void Subscribe()
    {
        if (!_isSubscribed)
        {
            _collisionEventHandlersBroadcast!.OnTriggerEnterHandler += OnTriggerEnterHandler;
            _isSubscribed = true;
        }
    }

    private void OnTriggerEnterHandler(Collider other, Collider? self)
    {
        if (!DestructibleVoxelParts.TryGetComponentWithTag(other.GameObject, _partsTagName, out var parts))
        {
            return;
        }

        // A shot never hurts the fighter whose funnel fired it.
        _weapon ??= GetComponent<WeaponBase>();
        // Without a WeaponBase or an owner there is nobody to spare, so the contact goes on to the
        // next test.
        if (_weapon is { Owner: { } owner } && Character.OwnerOf(parts!) == owner)
        {
            return;
        }

        // Reads AllowAttack, not CanAttack, so a broken constraint joint does not silence the
        // shot; a bullet without a WeaponBase passes as well.
        if (_weapon is { AllowAttack: false })
        {
            return;
        }

        // Damage and push share this point on the other collider, nearest to the bullet, so the
        // blast spreads from the contact. Parts without a rigidbody take the damage only.
        var point = other.ClosestPoint(Transform.Position);
        parts!.ApplyDamage(new DamageData { Damage = _damageValue, HitPosition = point, CauserObj = GameObject, CauserCollider = self });
        parts.Rigidbody?.AddExplosionForce(_explosionForce, point, _explosionRadius);
    }
}
