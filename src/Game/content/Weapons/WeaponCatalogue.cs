/*
 * Turns voxel models into priced weapon and option entries and hands them out per world. Weapons
 * and Options both go through Load, which asks the world's resources first and, on a miss,
 * registers the list held by a static Lazy. Each list is therefore built on first need and then
 * shared as one instance by the worlds that miss. BuildWeapons and BuildOptions walk their ladders
 * in a fixed order, make a model, wrap it in a template and pass both to Main or Option, which
 * also draw the icon.
 */
using Engine;
using MeshVoxelization;

namespace Game;

/// <summary>
/// The two catalogues, as data assets of a world: main weapons (their order is the weapon index that
/// saves keep, so entries are only ever appended) and options (keyed by rising ids). Swords, twin
/// blades, spears and crosses come in three grades each; rings, funnels and shields in ladders of one,
/// two and three pieces.
/// </summary>
public static class WeaponCatalogue
{
    /// <summary>
    /// Key for both lookup and registration: a list already stored under it in a world is used
    /// instead of the built one.
    /// </summary>
    public const string WeaponsPath = "WeaponInfoScriptableList/Weapons";
    public const string OptionsPath = "WeaponInfoScriptableList/Options";

    /// <summary>
    /// The factory runs on the first read of Value, after the static fields are set, so
    /// BuildWeapons can use GradeNames although it is declared further down. A Lazy made this way
    /// also keeps an exception from its factory and throws it again on later reads.
    /// </summary>
    private static readonly Lazy<WeaponInfoScriptableList> WeaponList = new(BuildWeapons);
    private static readonly Lazy<WeaponInfoScriptableList> OptionList = new(BuildOptions);

    private static readonly string[] GradeNames = ["Bronze", "Steel", "Gold"];

    public static WeaponInfoScriptableList Weapons(World world) => Load(world, WeaponsPath, WeaponList);

    public static WeaponInfoScriptableList Options(World world) => Load(world, OptionsPath, OptionList);

    private static WeaponInfoScriptableList Load(World world, string path, Lazy<WeaponInfoScriptableList> list)
    {
        ArgumentNullException.ThrowIfNull(world);
        var stored = world.Resources.Load<WeaponInfoScriptableList>(path);
        if (stored == null)
        {
            // The reference is shared, not copied, so a change to an entry made through one world
            // shows in the others that registered this list.
            stored = list.Value;
            world.Resources.Register(path, stored);
        }

        return stored;
    }

    private static WeaponInfoScriptableList BuildWeapons()
    {
        var entries = new List<WeaponInfoData>();
        // Indices come out as swords 0–2, twin blades 3–5, spears 6–8 and crosses 9–11. Raising
        // this bound would shift all later kinds, and GradeNames has no fourth name, so a new
        // sword belongs after the crosses.
        for (var grade = 0; grade < 3; grade++)
        {
            var model = WeaponModels.Sword(GradeNames[grade] + "Sword", grade);
            var sword = WeaponTemplates.MainWeapon(model);
            // The bronze sword has grade 0 and so costs 300 × 0 = 0; steel costs 300 and gold 600.
            entries.Add(Main(WeaponCategory.Sword, model, 300 * grade, ArmSwings.SwordLeft, ArmSwings.SwordRight, Hand(WeaponAnchorTypes.RightHand, sword)));
        }

        for (var grade = 0; grade < 3; grade++)
        {
            var model = WeaponModels.TwinBlade(GradeNames[grade] + "TwinBlade", grade);
            var blade = WeaponTemplates.MainWeapon(model);
            // One template serves both hands, as its factory creates a new object on each run.
            entries.Add(Main(WeaponCategory.Twin, model, 800 + (400 * grade), ArmSwings.TwinLeft, ArmSwings.TwinRight,
                Hand(WeaponAnchorTypes.LeftHand, blade), Hand(WeaponAnchorTypes.RightHand, blade)));
        }

        for (var grade = 0; grade < 3; grade++)
        {
            var model = WeaponModels.Spear(GradeNames[grade] + "Spear", grade);
            var spear = WeaponTemplates.MainWeapon(model);
            entries.Add(Main(WeaponCategory.Spear, model, 1500 + (500 * grade), ArmSwings.SpearLeft, ArmSwings.SpearRight, Hand(WeaponAnchorTypes.RightHand, spear)));
        }

        for (var grade = 0; grade < 3; grade++)
        {
            var model = WeaponModels.Cross(GradeNames[grade] + "Cross", grade);
            var cross = WeaponTemplates.MainWeapon(model);
            entries.Add(Main(WeaponCategory.Cross, model, 2500 + (600 * grade), ArmSwings.CrossLeft, ArmSwings.CrossRight, Hand(WeaponAnchorTypes.RightHand, cross)));
        }

        return new WeaponInfoScriptableList(entries);
    }

    private static WeaponInfoScriptableList BuildOptions()
    {
        var entries = new List<WeaponInfoData>();
        // One counter runs through all three loops, giving rings 1–3, funnels 4–6 and shields 7–9;
        // a piece added to an earlier ladder would renumber the later ones.
        var id = 1;
        for (var pieces = 1; pieces <= 3; pieces++)
        {
            var blade = WeaponModels.RingBlade($"RingBlade{pieces}", pieces - 1);
            // Two pieces, for example, give the grade 1 blade, 8 degrees per step and 12 + 4 × 2 =
            // 20 damage.
            var ring = WeaponTemplates.Ring($"Ring{pieces}", blade, pieces, radius: 3f, degreesPerStep: 6f + pieces, damage: 12f + (4f * pieces));
            entries.Add(Option(id++, WeaponCategory.OptionRing, blade, 500 + (600 * (pieces - 1)), ring));
        }

        for (var pieces = 1; pieces <= 3; pieces++)
        {
            var drone = WeaponModels.Drone($"Funnel{pieces}Drone", pieces - 1);
            var funnel = WeaponTemplates.Funnel($"Funnel{pieces}", drone, pieces, interval: 1f, bulletDamage: 25f + (5f * pieces));
            entries.Add(Option(id++, WeaponCategory.OptionFunnel, drone, 800 + (700 * (pieces - 1)), funnel));
        }

        for (var pieces = 1; pieces <= 3; pieces++)
        {
            var plate = WeaponModels.ShieldPlate($"ShieldPlate{pieces}", pieces - 1);
            var shield = WeaponTemplates.Shield($"Shield{pieces}", plate, pieces, radius: 2.2f);
            entries.Add(Option(id++, WeaponCategory.OptionShield, plate, 600 + (600 * (pieces - 1)), shield));
        }

        return new WeaponInfoScriptableList(entries);
    }

    private static Character.WeaponInfo Hand(WeaponAnchorTypes anchor, Template template) =>
        new() { WeaponAnchorType = anchor, WeaponPrefab = template };

    /// <summary>
    /// Player and enemy get the same held array, so editing one side's entry edits the other's. The
    /// id is left unset, since a main weapon is known by its place in the list.
    /// </summary>
    private static WeaponInfoData Main(
        WeaponCategory category,
        WeaponVoxelModel model,
        int price,
        IKTargetControllerMoveBehaviourScriptableObject left,
        IKTargetControllerMoveBehaviourScriptableObject right,
        params Character.WeaponInfo[] held) => new()
    {
        weaponCategory = category,
        player = held,
        enemy = held,
        left = left,
        right = right,
        weaponSprite = model.BuildIcon(),
        money = price,
    };

    /// <summary>
    /// Hangs the template on the player's spine and sets neither enemy equipment nor arm swings.
    /// </summary>
    private static WeaponInfoData Option(int id, WeaponCategory category, WeaponVoxelModel model, int price, Template template) => new()
    {
        id = id,
        weaponCategory = category,
        player = [new Character.WeaponInfo { WeaponAnchorType = WeaponAnchorTypes.Spine, WeaponPrefab = template }],
        weaponSprite = model.BuildIcon(),
        money = price,
    };
}
