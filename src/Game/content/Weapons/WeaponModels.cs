/*
 * Composes each weapon and option from coloured boxes of cells, with Grade supplying three colours
 * and the grade number often stretching the shape as well. Box calls run in order and a later box
 * repaints the cells it shares with an earlier one, so the order of the chain decides which colour
 * is seen. Box bounds include both ends. The finished models serve for meshes, menu icons and
 * collider sizes, so a change of shape here also changes what a weapon can touch.
 */
using Engine.Rendering;

namespace Game;

/// <summary>
/// The voxel models of the weapons and options, grip at the origin, reaching along +Z. Each weapon
/// kind comes in three grades that grow longer and shinier: wood or bronze, steel, gold.
/// </summary>
public static class WeaponModels
{
    /// <summary>
    /// Edge length of one cell in local units. Meshes and the bounds used for colliders both scale
    /// with it, so changing it alters reach as well as looks.
    /// </summary>
    public const float CellSize = 0.14f;

    public static readonly Color Wood = Color.FromHex(0x9A6332);
    public static readonly Color DarkWood = Color.FromHex(0x6B4120);
    public static readonly Color Bronze = Color.FromHex(0xC98B4B);
    public static readonly Color Steel = Color.FromHex(0xD9E2EC);
    public static readonly Color SteelShade = Color.FromHex(0x9AA8B8);
    public static readonly Color Gold = Color.FromHex(0xFFD23F);
    public static readonly Color GoldShade = Color.FromHex(0xE0A81E);
    public static readonly Color Ruby = Color.FromHex(0xE8344A);
    public static readonly Color Leather = Color.FromHex(0x4A2E22);
    public static readonly Color Glow = Color.FromHex(0x7CF2FF);

    /// <summary>Blade, edge and guard colours of a grade (0, 1, 2).</summary>
    private static (Color Blade, Color Edge, Color Guard) Grade(int grade) => grade switch
    {
        0 => (Bronze, Wood, DarkWood),
        1 => (Steel, SteelShade, Bronze),
        _ => (Gold, GoldShade, Ruby),
    };

    public static WeaponVoxelModel Sword(string name, int grade)
    {
        var (blade, edge, guard) = Grade(grade);
        // Last full blade row along Z: 12, 15 or 18. With the grip from -2 and a tip at length +
        // 1, the bronze sword is 16 cells, or 2.24 units, long.
        var length = 12 + (grade * 3);
        var model = new WeaponVoxelModel(name, CellSize)
            .Box((0, -1, -2), (0, 1, 0), Leather)
            .Box((-1, -2, 1), (1, 2, 1), guard)
            .Box((0, -1, 2), (0, 1, length), blade)
            .Box((0, 0, length + 1), (0, 0, length + 1), blade);
        // Repaints the lowest blade row, already filled above, so it has to come after the blade
        // box.
        return model.Box((0, -1, 2), (0, -1, length), edge);
    }

    public static WeaponVoxelModel TwinBlade(string name, int grade)
    {
        var (blade, edge, guard) = Grade(grade);
        var length = 8 + (grade * 2);
        // The edge row stops two cells before the blade, and the tip cell sits on the top row,
        // which gives a slanted point: at grade 0 the rows end at Z 6, 8 and 9.
        return new WeaponVoxelModel(name, CellSize)
            .Box((0, 0, -1), (0, 0, 0), Leather)
            .Box((0, -1, 1), (0, 1, 1), guard)
            .Box((0, 0, 2), (0, 1, length), blade)
            .Box((0, -1, 2), (0, -1, length - 2), edge)
            .Box((0, 1, length + 1), (0, 1, length + 1), blade);
    }

    public static WeaponVoxelModel Spear(string name, int grade)
    {
        var (blade, edge, _) = Grade(grade);
        var shaft = 18 + (grade * 3);
        // The leather collar comes last because it covers the shaft's final cell at Z = shaft;
        // drawn earlier, its middle would turn back to wood. At grade 0 the spear runs from Z -5
        // to 24, 30 cells in all.
        return new WeaponVoxelModel(name, CellSize)
            .Box((0, 0, -5), (0, 0, shaft), grade == 2 ? DarkWood : Wood)
            .Box((-1, -1, shaft + 1), (1, 1, shaft + 3), blade)
            .Box((0, 0, shaft + 4), (0, 0, shaft + 6), edge)
            .Box((-1, -1, shaft), (1, 1, shaft), Leather);
    }

    public static WeaponVoxelModel Cross(string name, int grade)
    {
        var (blade, edge, guard) = Grade(grade);
        var arm = 5 + grade;
        var reach = 12 + (grade * 2);
        // Places the crossbar one arm length behind the tip: 7, 8 or 9 for the three grades, so
        // the part beyond the bar lengthens with the arms.
        var centre = reach - arm;
        // Blade and crossbar are laid first, then the guard is painted over their crossing and the
        // edge colour over the two arm ends and the tip. These last boxes add no cells, just
        // colour.
        return new WeaponVoxelModel(name, CellSize)
            .Box((0, 0, -1), (0, 0, 1), Leather)
            .Box((0, -1, 2), (0, 1, reach), blade)
            .Box((0, -arm, centre - 1), (0, arm, centre + 1), blade)
            .Box((0, -1, centre - 1), (0, 1, centre + 1), guard)
            .Box((0, -arm, centre), (0, -arm, centre), edge)
            .Box((0, arm, centre), (0, arm, centre), edge)
            .Box((0, 0, reach), (0, 0, reach), edge);
    }

    /// <summary>A ring's blade: a short crescent standing across its orbit.</summary>
    public static WeaponVoxelModel RingBlade(string name, int grade)
    {
        var (blade, edge, _) = Grade(grade);
        // Only colours depend on the grade; the size stays at 11 cells across and one cell deep.
        return new WeaponVoxelModel(name, CellSize)
            .Box((-4, 0, 0), (4, 1, 0), blade)
            .Box((-5, 1, 0), (-5, 2, 0), edge)
            .Box((5, 1, 0), (5, 2, 0), edge)
            .Box((-1, -1, 0), (1, -1, 0), Glow);
    }

    /// <summary>A funnel's drone: a little cube with a glowing muzzle (+Z).</summary>
    public static WeaponVoxelModel Drone(string name, int grade)
    {
        var (shell, trim, _) = Grade(grade);
        // The second box recolours the top layer of the 5 × 5 × 5 cube. The muzzle at Z = 3 adds a
        // layer, so the model's bounds are not centred on the origin.
        return new WeaponVoxelModel(name, CellSize)
            .Box((-2, -2, -2), (2, 2, 2), shell)
            .Box((-2, 2, -2), (2, 2, 2), trim)
            .Box((-1, -1, 3), (1, 1, 3), Glow);
    }

    /// <summary>A shield plate: a tall slab, its front (+Z) trimmed.</summary>
    public static WeaponVoxelModel ShieldPlate(string name, int grade)
    {
        var (face, trim, boss) = Grade(grade);
        var halfWidth = 5 + grade;
        // The trim and the boss stand one cell in front of the face. The icon looks along Z, the
        // thinnest axis, and keeps the cell with the highest Z, so they stay visible there. Width
        // grows through 11, 13 and 15 cells while height stays at 15.
        return new WeaponVoxelModel(name, CellSize)
            .Box((-halfWidth, -7, 0), (halfWidth, 7, 0), face)
            .Box((-halfWidth, -7, 1), (halfWidth, -7, 1), trim)
            .Box((-halfWidth, 7, 1), (halfWidth, 7, 1), trim)
            .Box((-1, -1, 1), (1, 1, 1), boss);
    }
}
