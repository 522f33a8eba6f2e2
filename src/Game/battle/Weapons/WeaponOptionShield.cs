namespace Game;

/// <summary>A holder of shields that push other fighters away from their owner.</summary>
public sealed class WeaponOptionShield : WeaponBase
{
    private readonly List<WeaponShield> _shields = new();

    public List<WeaponShield> Shields => _shields;

    public override void Initialize(Character? owner, bool allowAttack, float damageMultiplier)
    {
        base.Initialize(owner, allowAttack, damageMultiplier);
        foreach (var shield in _shields)
        {
            shield.Owner = owner;
        }
    }
}
