using Engine.Physics;

namespace Game;

/// <summary>
/// An option's striking piece (a ring's blade): besides reporting contacts to its owner like any weapon,
/// it damages the fighters it touches on its own.
/// </summary>
public sealed class WeaponOption : WeaponBase
{
    private readonly WeaponOwnDamage _ownDamage = new();
    private bool _isSubscribed;

    public WeaponOwnDamage OwnDamage => _ownDamage;

    protected override void Start() => Subscribe();

    public override void Initialize(Character? owner, bool allowAttack, float damageMultiplier)
    {
        base.Initialize(owner, allowAttack, damageMultiplier);
        Subscribe();
    }

    protected override void OnDestroy()
    {
        if (_isSubscribed)
        {
            OnAttacked -= OnAttackedSelf;
        }

        base.OnDestroy();
    }

    private void Subscribe()
    {
        if (!_isSubscribed)
        {
            OnAttacked += OnAttackedSelf;
            _isSubscribed = true;
        }
    }

    private void OnAttackedSelf(WeaponBase weapon, Collider other, Collider? self) => _ownDamage.OnAttacked(this, other);
}
