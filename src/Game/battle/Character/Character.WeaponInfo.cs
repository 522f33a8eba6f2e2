using Engine;
using MeshVoxelization;

namespace Game;

public sealed partial class Character
{
    /// <summary>How a weapon is held: as one of the body's own hitters, as the main weapon, or as an option.</summary>
    public enum WeaponType
    {
        Naked = 0,
        Weapon = 1,
        Option = 2,
    }

    /// <summary>One weapon to hang on the body: the anchor, the template and whether it may report contacts.</summary>
    public sealed class WeaponInfo
    {
        public WeaponAnchorTypes WeaponAnchorType;
        public Template? WeaponPrefab;
        public bool AllowAttack = true;
    }
}
