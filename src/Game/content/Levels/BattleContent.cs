using Engine;
using MeshVoxelization;

namespace Game;

/// <summary>Everything a fight needs registered in a world, in one call: bodies, catalogues, participants, camera rigs and level lists.</summary>
public static class BattleContent
{
    /// <summary>The registered content of one world.</summary>
    public sealed record Registered(List<LevelListScriptableObject> LevelLists, WeaponInfoScriptableList Weapons, WeaponInfoScriptableList Options);

    public static Registered Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        if (!world.Resources.Contains(MeshVoxelization.MeshVoxelization.ResourcePath(FighterTemplate.PlayerBodyName)))
        {
            VoxelContent.Register(world);
        }

        var weapons = WeaponCatalogue.Weapons(world);
        var options = WeaponCatalogue.Options(world);
        TrapContent.Register(world.Resources);
        var lists = LevelContent.Register(world, Looks());
        return new Registered(lists, weapons, options);
    }

    /// <summary>The player's and the enemies' looks every theme offers; the default colour index (1) gives a blue player against red enemies.</summary>
    public static ThemeFighterColors Looks() => new(
        [FighterStyleLooks.ColorAttributes("VoxelFighter_Purple"), FighterStyleLooks.ColorAttributes("VoxelFighter_Blue")],
        [FighterStyleLooks.ColorAttributes("VoxelFighter_Green"), FighterStyleLooks.ColorAttributes("VoxelFighter_Red")]);
}
