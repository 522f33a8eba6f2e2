namespace Game;

/// <summary>One of the body's own hitters (a fist, a foot): a weapon that is always there.</summary>
public sealed class WeaponNaked : WeaponBase
{
}
