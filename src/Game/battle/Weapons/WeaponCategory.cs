namespace Game;

/// <summary>
/// What kind of weapon a catalogue entry is. The first four are main weapons, the last three options
/// (the shop groups options by these). Values are stored in saves and catalogues: append only.
/// </summary>
public enum WeaponCategory
{
    Sword = 0,
    Twin = 1,
    Spear = 2,
    Cross = 3,
    OptionRing = 4,
    OptionFunnel = 5,
    OptionShield = 6,
}
