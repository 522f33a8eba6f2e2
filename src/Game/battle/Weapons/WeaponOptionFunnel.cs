/*
 * Fires bullets from a list of emitters toward the opponent farthest from each one. Every
 * ManualFixedUpdate first turns the emitters to their targets, then advances one shared clock, and
 * once the interval has passed Fire launches a bullet from the next emitter in turn. Initialize
 * should run before the first step, since it supplies the owner whose opponents are searched, the
 * damage multiplier handed to bullets and the transform they are parented to.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Utilities;

namespace Game;

/// <summary>
/// Floating emitters that fire bullets at the owner's farthest opponent. Every emitter aims each step;
/// one shot leaves per interval, from the emitters in turn.
/// </summary>
public sealed class WeaponOptionFunnel : WeaponBase
{
    public const float BulletLifeTime = 2f;

    private readonly List<Transform> _emitter = new();
    private Template? _bulletPrefab;
    private float _interval = 1f;
    private float _bulletSpeed = 50f;
    private float _time;
    private float _damageMultiplier = 1f;
    private int _nextEmitterIndex;
    private Transform? _bulletParent;

    /// <summary>Raised for every bullet fired, with the emitter it left.</summary>
    public event Action<GameObject, Transform>? OnFired;

    public List<Transform> Emitter => _emitter;

    public Template? BulletPrefab
    {
        get => _bulletPrefab;
        set => _bulletPrefab = value;
    }

    public float Interval
    {
        get => _interval;
        set => _interval = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The interval must be positive.");
    }

    public float BulletSpeed
    {
        get => _bulletSpeed;
        set => _bulletSpeed = value;
    }

    public float DamageMultiplier => _damageMultiplier;

    public override void Initialize(Character? owner, bool allowAttack, float damageMultiplier)
    {
        base.Initialize(owner, allowAttack, damageMultiplier);
        _damageMultiplier = damageMultiplier;
        _bulletParent = SharedServices.Resolve<PhysicsRoot>(World)?.Transform;
    }

    public override void ManualFixedUpdate()
    {
        for (var i = 0; i < _emitter.Count; i++)
        {
            AimAtFarthestOpponent(_emitter[i]);
        }

        // One clock for the whole funnel: the shot rate does not grow with the number of emitters.
        _time += World.Time.FixedDeltaTime;
        // The clock keeps running while the list is empty, so an emitter added later may fire at
        // once. With an interval of 1 and steps of 0.3, the shot leaves on the fourth step, at
        // 1.2, and the extra 0.2 is dropped.
        if (_time > _interval && _emitter.Count > 0)
        {
            _time = 0f;
            // The modulo guards against a list that shrank since the last shot: index 2 with two
            // emitters left wraps to 0.
            Fire(_emitter[_nextEmitterIndex % _emitter.Count]);
            _nextEmitterIndex = (_nextEmitterIndex + 1) % _emitter.Count;
        }
    }

    private void AimAtFarthestOpponent(Transform emitter)
    {
        // Without an owner or controller the emitter keeps its rotation and still fires that way.
        var opponents = Owner?.Controller?.OtherParticipantControllers;
        if (opponents == null)
        {
            return;
        }

        ParticipantController? farthest = null;
        // Starting below any real distance lets an opponent at distance 0 be chosen; on a tie the
        // earlier one wins.
        var farthestDistance = float.NegativeInfinity;
        for (var i = 0; i < opponents.Count; i++)
        {
            var opponent = opponents[i];
            if (opponent == null || opponent.IsDestroyed || !opponent.HasCharacter)
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(opponent.Transform.Position, emitter.Position);
            if (distance > farthestDistance)
            {
                farthestDistance = distance;
                farthest = opponent;
            }
        }

        if (farthest != null)
        {
            emitter.LookAt(farthest.ControlCharacter.SpinePosition);
        }
    }

    private void Fire(Transform emitter)
    {
        // Without a prefab the turn is still spent, but OnFired is not raised.
        if (_bulletPrefab == null)
        {
            return;
        }

        var bullet = _bulletPrefab.Instantiate(_bulletParent);
        bullet.Transform.Position = emitter.Position;
        bullet.Transform.Rotation = emitter.Rotation;
        // The bullet carries the funnel's owner and multiplier, so its hits count as that
        // fighter's.
        bullet.GetComponent<WeaponBase>()?.Initialize(Owner, AllowAttack, _damageMultiplier);
        if (bullet.GetComponent<Rigidbody>() is { } body)
        {
            body.Position = emitter.Position;
            body.Velocity = emitter.Forward * _bulletSpeed;
        }

        bullet.AddComponent<LifeTimeObject>().Initialzie(BulletLifeTime);
        OnFired?.Invoke(bullet, emitter);
    }
}
