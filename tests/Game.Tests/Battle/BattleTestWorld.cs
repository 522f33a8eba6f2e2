using Engine;
using TestKit;

namespace Game.Tests.Battle;

/// <summary>A headless world with the battle content, a main camera and a battle session, for fights through the real level.</summary>
internal sealed class BattleTestWorld : IDisposable
{
    public const double FrameDuration = 1.0 / 60.0;

    public BattleTestWorld(int seed = 1)
    {
        Test = new HeadlessTestWorld(FrameDuration, seed, scene: HeadlessTestWorld.EngineOnly);
        World.MakeCurrent();
        Content = BattleContent.Register(World);
        BattleStage.BuildMainCamera(World);
        Session = new GameObject(World, "BattleSession").AddComponent<BattleSession>();
    }

    public HeadlessTestWorld Test { get; }

    public World World => Test.World;

    public BattleContent.Registered Content { get; }

    public BattleSession Session { get; }

    public Utilities.ServiceLocator Services => Test.Scene!.ServiceLocator;

    public Level Level => Session.Level ?? throw new InvalidOperationException("No level loaded.");

    /// <summary>Loads level <paramref name="levelIndex"/> of list <paramref name="listIndex"/> and runs until it is ready to fight.</summary>
    public void Load(int listIndex, int levelIndex)
    {
        Session.Begin(Content.LevelLists, listIndex, levelIndex, Content.Weapons.WeaponInfos, Content.Options.WeaponInfos);
        WaitUntilPlaying();
    }

    /// <summary>Loads a level built from <paramref name="blueprint"/>, as the only level of a list.</summary>
    public void Load(LevelBlueprint blueprint)
    {
        var template = new Template(blueprint.Name, () => LevelTemplateBuilder.Build(World, blueprint));
        World.Resources.Register(LevelManager.LevelResourceFolder + blueprint.Name, template);
        var list = new LevelListScriptableObject { Name = "Test list", bossStageStep = 1 };
        list.LevelDataList.Add(new LevelData { Level = template });
        Session.Begin([list], 0, 0, Content.Weapons.WeaponInfos, Content.Options.WeaponInfos);
        WaitUntilPlaying();
    }

    /// <summary>Starts the fight as a drag would.</summary>
    public void StartFight()
    {
        Level.EquipWeapon(Content.Weapons.WeaponInfos, Content.Options.WeaponInfos, 0, 0, 1f, 1f);
        Level.StartLevel();
    }

    /// <summary>A one-stage level blueprint with <paramref name="enemies"/> ordinary enemies and nothing else.</summary>
    public LevelBlueprint Blueprint(int enemies, StageShape shape = StageShape.Square) =>
        new("TestLevel_" + enemies + "_" + shape, shape, enemies, 1f, false, 0f, Content.LevelLists[0].levelColorSettings[0], 0, 0, 40f, 20f);

    public static void Kill(ParticipantController participant) => participant.ControlCharacter.ControlDestructibleVoxelSkinnedMesh.Dead();

    public void RunFrames(int frames) => Test.RunFrames(frames);

    public bool RunSecondsUntil(Func<bool> condition, double seconds) =>
        Test.Host.RunUntil(condition, (int)Math.Ceiling(seconds / FrameDuration));

    public void Dispose() => Test.Dispose();

    private void WaitUntilPlaying()
    {
        if (!Test.Host.RunUntil(() => Session.StateMachine.CurrentState == Main.GameState.Playing, 120))
        {
            throw new InvalidOperationException("The level did not finish its set-up.");
        }
    }
}
