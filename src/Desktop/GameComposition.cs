using Engine;
using Engine.Audio;
using Game;
using Game.Demos;

namespace Desktop;

/// <summary>Builds what the world runs; the same for the window and headless runs.</summary>
internal static class GameComposition
{
    public static IReadOnlyCollection<string> DemoNames => DemoScenes.Names;

    /// <summary>
    /// Builds the game (the demo's scene, with --demo) into <paramref name="world"/>; <paramref name="audio"/> null is silent.
    /// Returns the game controller, or null for a demo.
    /// </summary>
    public static Main? Build(World world, CommandLineOptions options, IAudioBackend? audio = null)
    {
        var sceneOptions = new GameSceneOptions
        {
            Offline = options.Offline,
            AudioBackend = audio,
            WithGameOwners = options.Demo == null,
        };
        if (options.Demo != null)
        {
            GameScene.Build(world, sceneOptions);
            DemoScenes.Build(world, options.Demo, options);
            return null;
        }

        var main = PlayableGame.Build(world, sceneOptions, new PlayableGameOptions
        {
            Autoplay = options.Autoplay,
            LevelLimit = options.Levels,
            ParameterOverrides = options.ParameterOverrides,
        });
        BuildDesktopMenus(world, main);
        return main;
    }

    /// <summary>
    /// The pause menu with its settings screen, wired to the game controller's own mute toggle and
    /// retry (restart only mid-level), the live settings and the first level's controls hint.
    /// </summary>
    private static void BuildDesktopMenus(World world, Main main)
    {
        var hooks = new SettingsHooks
        {
            IsMuted = () => main.SeMuted,
            ToggleMute = main.OnClickMutedToggleButton,
            Vibrator = main.SystemService,
        };
        var menu = PauseMenu.Create(world, hooks);
        menu.RestartLevel = main.OnClickRetryLevelButton;
        menu.CanRestartLevel = () => main.GameStateMachine?.EqualsCurrentState(Main.GameState.Playing) == true;
        PlayerSettingsApplier.Attach(menu.GameObject, main.SystemService?.SoundManager);
        ControlsHint.Create(world);
    }
}
