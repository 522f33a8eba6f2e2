/*
 * Sets itself up as an ownerless, attacking weapon on Start and routes its own contacts to a
 * WeaponOwnDamage until it is destroyed.
 */
using Engine.Physics;

namespace Game;

/// <summary>A level hazard: a weapon with no owner that damages every fighter it touches.</summary>
public sealed class WeaponTrap : WeaponBase
{
    private readonly WeaponOwnDamage _ownDamage = new();
    private bool _isStarted;

    public WeaponOwnDamage OwnDamage => _ownDamage;

    protected override void Start()
    {
        // A second Start would subscribe the handler twice and deal each contact's damage double.
        if (_isStarted)
        {
            return;
        }

        _isStarted = true;
        Initialize(null, true, 1f);
        OnAttacked += OnAttackedSelf;
    }

    protected override void OnDestroy()
    {
        if (_isStarted)
        {
            OnAttacked -= OnAttackedSelf;
        }

        base.OnDestroy();
    }

    private void OnAttackedSelf(WeaponBase weapon, Collider other, Collider? self) => _ownDamage.OnAttacked(this, other);
}
