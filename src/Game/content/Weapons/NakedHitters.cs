using MeshVoxelization;

namespace Game;

/// <summary>The body's own hitters: both fists and both feet, always there, even without a weapon.</summary>
public static class NakedHitters
{
    public static readonly Engine.Template Fist = WeaponTemplates.NakedHitter("Fist", 0.45f);
    public static readonly Engine.Template Foot = WeaponTemplates.NakedHitter("Foot", 0.4f);

    public static IReadOnlyList<Character.WeaponInfo> WeaponInfos { get; } =
    [
        new() { WeaponAnchorType = WeaponAnchorTypes.LeftHand, WeaponPrefab = Fist },
        new() { WeaponAnchorType = WeaponAnchorTypes.RightHand, WeaponPrefab = Fist },
        new() { WeaponAnchorType = WeaponAnchorTypes.LeftFoot, WeaponPrefab = Foot },
        new() { WeaponAnchorType = WeaponAnchorTypes.RightFoot, WeaponPrefab = Foot },
    ];
}
