using Engine;
using Engine.Rendering;
using MeshVoxelization;
using Utilities;

namespace Game;

/// <summary>
/// The battle demo: one level of a level list set up and fought with the pointer as the player's
/// finger (drag to start and to push), standing in for the game controller. After each result it
/// moves on to the next level, or retries a lost one.
/// </summary>
public static class BattleDemo
{
    public const string DemoName = "battle";

    /// <summary>Builds the demo into <paramref name="world"/> on level <paramref name="levelNumber"/> (from 1) of list <paramref name="listIndex"/>.</summary>
    public static BattleSession Build(World world, int levelNumber = 1, int listIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfLessThan(levelNumber, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(listIndex);
        world.MakeCurrent();
        world.GetOrAddSystem<Engine.Physics.PhysicsWorld>();
        var content = BattleContent.Register(world);
        BattleStage.BuildMainCamera(world);
        BattleStage.UseFog(world);
        var session = new GameObject(world, "BattleSession").AddComponent<BattleSession>();
        session.AdvanceAfterResult = 3f;
        session.Begin(content.LevelLists, listIndex, levelNumber - 1, content.Weapons.WeaponInfos, content.Options.WeaponInfos);
        return session;
    }
}
