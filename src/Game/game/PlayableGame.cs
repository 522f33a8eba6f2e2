using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Content.Sounds;
using Velmo;
using Velmo.HyperCasual;

namespace Game;

/// <summary>
/// The game as a player gets it: the composition root's owners plus the content, the HUD, the main
/// camera, the ad-wrapper launcher and the game controller, created in the order of the game's
/// start-up. The window run, headless runs and the end-to-end tests all build it here.
/// </summary>
public static class PlayableGame
{
    public const string MainObjectName = "Main";
    public const string LevelRootName = "Levels";
    public const string AdWrapperLauncherName = "ScalabilityAdWrapperLauncher";

    /// <summary>Builds the whole game into <paramref name="world"/> and returns its controller (started on the first frame).</summary>
    public static Main Build(World world, GameSceneOptions? sceneOptions = null, PlayableGameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        options ??= new PlayableGameOptions();
        var scene = GameScene.Build(world, sceneOptions);
        var systemService = scene.SystemService ?? throw new InvalidOperationException("The game scene was built without its owners.");
        var levelManager = scene.LevelManager!;

        RegisterAdWrapperTemplate(world);
        new GameObject(world, AdWrapperLauncherName).AddComponent<ScalabilityAdWrapperLauncher>();

        var resources = world.Resources;
        GameSounds.Register(resources);
        systemService.soundManager!.AssetRootPath = GameSounds.RootPath;

        BattleStage.BuildMainCamera(world);
        BattleStage.UseFog(world);

        var content = BattleContent.Register(world);
        levelManager.levelRoot = new GameObject(world, LevelRootName).Transform;
        levelManager.validLevelList.AddRange(content.LevelLists);

        var uiManager = UIManager.Build(world);
        uiManager.SetSelectWeaponIcons(WeaponIcons(content.Weapons));

        var mainObject = new GameObject(world, MainObjectName);
        var soundWrapper = mainObject.AddComponent<SoundWrapper>();
        soundWrapper.SoundDataList = GameSounds.CreateSoundData(resources);
        var main = mainObject.AddComponent<Main>();
        main.LevelManager = levelManager;
        main.UIManager = uiManager;
        main.ServiceLocator = scene.ServiceLocator;
        main.SystemService = systemService;
        main.SoundWrapper = soundWrapper;
        main.WeaponInfoScriptableList = content.Weapons;
        main.OptionInfoScriptableList = content.Options;
        main.PostProcessVolume = world.GetOrAddSystem<RenderScene>().Quality;
        main.Vibration = true;
        main.ParameterOverrides = options.ParameterOverrides;

        if (options.LevelLimit is { } levelLimit)
        {
            mainObject.AddComponent<LevelRunLimit>().Initialize(main, levelLimit);
        }

        if (options.Autoplay)
        {
            world.Pointer.Source = new PlayerBot(world, () => main.CurrentLevel);
            mainObject.AddComponent<AutoplayDialogs>().Initialize(uiManager);
        }

        return main;
    }

    /// <summary>Weapon button i shows weapon index i: the catalogue's icon, or a drawn one for its category.</summary>
    private static List<Sprite?> WeaponIcons(WeaponInfoScriptableList weapons)
    {
        var icons = new List<Sprite?>(weapons.WeaponInfos.Count);
        foreach (var entry in weapons.WeaponInfos)
        {
            icons.Add(entry.weaponSprite ?? HudSprites.Weapon(entry.weaponCategory));
        }

        return icons;
    }

    private static void RegisterAdWrapperTemplate(World world)
    {
        if (!world.Resources.Contains(ScalabilityAdWrapperLauncher.TemplatePath))
        {
            world.Resources.RegisterTemplate(ScalabilityAdWrapperLauncher.TemplatePath, () =>
            {
                var wrapperObject = new GameObject(world, nameof(ScalabilityAdWrapper));
                wrapperObject.AddComponent<ScalabilityAdWrapper>();
                return wrapperObject;
            });
        }
    }
}
