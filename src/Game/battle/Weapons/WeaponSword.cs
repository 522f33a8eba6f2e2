namespace Game;

/// <summary>A main weapon held in a hand (sword, twin blade, spear or cross): it reports its blade's contacts.</summary>
public sealed class WeaponSword : WeaponBase
{
}
