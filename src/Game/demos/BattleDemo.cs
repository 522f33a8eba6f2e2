using Engine;
using Engine.Rendering;
using MeshVoxelization;
using Utilities;

namespace Game.Demos;

/// <summary>
/// The battle demo: one level of a level list set up and fought with the pointer as the player's
/// finger (drag to start and to push), standing in for the game controller. After each result it
/// moves on to the next level, or retries a lost one.
/// </summary>
public static class BattleDemo
{
    public const string DemoName = "battle";

    /// <summary>
    /// Builds the demo into <paramref name="world"/> on level <paramref name="levelNumber"/> (from 1) of list
    /// <paramref name="listIndex"/>; with <paramref name="autoplay"/> the player bot is the finger.
    /// </summary>
    public static BattleSession Build(World world, int levelNumber = 1, int listIndex = 0, bool autoplay = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfLessThan(levelNumber, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(listIndex);
        world.MakeCurrent();
        var content = BattleContent.Register(world);
        BattleStage.BuildMainCamera(world);
        BattleStage.UseFog(world);
        var session = new GameObject(world, "BattleSession").AddComponent<BattleSession>();
        session.AdvanceAfterResult = 3f;
        session.Begin(content.LevelLists, listIndex, levelNumber - 1, content.Weapons.WeaponInfos, content.Options.WeaponInfos);
        if (autoplay)
        {
            world.Pointer.Source = new PlayerBot(world, () => session.Level);
        }

        return session;
    }
}
