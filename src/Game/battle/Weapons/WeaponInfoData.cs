using Engine.UI;

namespace Game;

/// <summary>
/// One catalogue entry: the weapons a player or an enemy carrying it is given, the arm swings that
/// go with it, its menu icon and shop price. Its position in the catalogue is the weapon index saves keep.
/// </summary>
public sealed class WeaponInfoData
{
    /// <summary>Option id (the option catalogue's key; 0 or less means no option).</summary>
    public int id;

    public WeaponCategory weaponCategory;

    /// <summary>Weapons the player gets with this entry.</summary>
    public Character.WeaponInfo[] player = Array.Empty<Character.WeaponInfo>();

    /// <summary>Weapons an enemy carrying this entry gets.</summary>
    public Character.WeaponInfo[] enemy = Array.Empty<Character.WeaponInfo>();

    /// <summary>Left hand's swing; null keeps the hand's current swing.</summary>
    public IKTargetControllerMoveBehaviourScriptableObject? left;

    /// <summary>Right hand's swing; null keeps the hand's current swing.</summary>
    public IKTargetControllerMoveBehaviourScriptableObject? right;

    public Sprite? weaponSprite;

    /// <summary>Price in the shop.</summary>
    public int money;
}
