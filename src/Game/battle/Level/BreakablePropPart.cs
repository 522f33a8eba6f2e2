using Engine;
using Engine.Physics;
using MeshVoxelization;

namespace Game;

/// <summary>
/// Lets fighters break a stage prop: a weapon whose fighter is attacking (or a trap) that sweeps
/// through one of the prop's parts deals it the weapon's attacking damage, at most once per
/// <see cref="HitInterval"/> of physics time, and throws a spark. Fighters' own parts take their
/// hits through their characters; a prop has no character, so its parts listen for themselves.
/// </summary>
public sealed class BreakablePropPart : Component, ITriggerEnterHandler
{
    private DestructibleVoxelParts? _parts;
    private double _lastHitTime = double.NegativeInfinity;

    public float HitInterval { get; set; } = 0.2f;

    public void Setup(DestructibleVoxelParts parts) => _parts = parts ?? throw new ArgumentNullException(nameof(parts));

    public void OnTriggerEnter(Collider other)
    {
        if (_parts is not { IsDestructed: false } parts || other.GameObject.GetComponentInParent<WeaponBase>() is not { CanAttack: true } weapon)
        {
            return;
        }

        if (weapon.Owner is { } owner && !owner.IsAttacking)
        {
            return;
        }

        var now = World.Time.FixedTime;
        if (now - _lastHitTime < HitInterval)
        {
            return;
        }

        _lastHitTime = now;
        weapon.EmitHitParticle(parts.WorldCenterPosition);
        parts.ApplyDamage(weapon.AttackingDamageValue);
    }
}
