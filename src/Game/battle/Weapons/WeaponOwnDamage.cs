using Engine;
using Engine.Physics;
using Engine.Rendering;
using MeshVoxelization;

namespace Game;

/// <summary>
/// The damage an option or a trap deals on its own, apart from its owner's character: a struck fighter's
/// part takes the weapon's attacking damage with knock-back, and at most one spark and face change per
/// interval. An option spares its owner; a trap (no owner) hits everyone.
/// </summary>
public sealed class WeaponOwnDamage
{
    private string _voxelPartsTagName = "Untagged";
    private float _hitParticleOffsetToCameraRate = 0.1f;
    private float _enabledAttackInterval = 0.2f;
    private float _lastHitStopTime = float.NegativeInfinity;
    private RenderScene? _renderScene;

    public string VoxelPartsTagName
    {
        get => _voxelPartsTagName;
        set => _voxelPartsTagName = value ?? throw new ArgumentNullException(nameof(value));
    }

    public float HitParticleOffsetToCameraRate
    {
        get => _hitParticleOffsetToCameraRate;
        set => _hitParticleOffsetToCameraRate = value;
    }

    public float EnabledAttackInterval
    {
        get => _enabledAttackInterval;
        set => _enabledAttackInterval = value;
    }

    public float LastHitStopTime => _lastHitStopTime;

    /// <summary>Handles one contact of <paramref name="weapon"/> with <paramref name="other"/>.</summary>
    public void OnAttacked(WeaponBase weapon, Collider other)
    {
        if (!weapon.AllowAttack || !DestructibleVoxelParts.TryGetComponentWithTag(other.GameObject, _voxelPartsTagName, out var parts))
        {
            return;
        }

        var struck = Character.OwnerOf(parts!);
        if (struck == null || (weapon.Owner != null && struck == weapon.Owner))
        {
            return;
        }

        var world = weapon.World;
        var now = (float)world.Time.FixedTime;
        if (now - _lastHitStopTime > _enabledAttackInterval)
        {
            world.Log.Info(Character.HitEffectsLog);
            _lastHitStopTime = now;
            _renderScene ??= world.GetOrAddSystem<RenderScene>();
            weapon.EmitHitParticle(Character.HitParticlePosition(_renderScene, parts!.WorldCenterPosition, _hitParticleOffsetToCameraRate));
            struck.ChangeDamagedFace();
        }

        struck.ApplyDamage(null, weapon, parts!, weapon.AttackingDamageValue, true);
    }
}
