namespace Game;

/// <summary>A holder (a ring of blades) that sets up every option piece below it; the pieces then deal damage on their own.</summary>
public sealed class WeaponOptionRoot : WeaponBase
{
    private readonly List<WeaponOption> _options = new();

    public IReadOnlyList<WeaponOption> Options => _options;

    public override void Initialize(Character? owner, bool allowAttack, float damageMultiplier)
    {
        base.Initialize(owner, allowAttack, damageMultiplier);
        GameObject.GetComponentsInChildren(_options);
        foreach (var option in _options)
        {
            option.Initialize(owner, allowAttack, damageMultiplier);
        }
    }
}
