using Engine;
using Engine.Audio;
using Game;
using Game.Demos;

namespace Desktop;

/// <summary>Builds what the world runs; the same for the window and headless runs.</summary>
internal static class GameComposition
{
    public static IReadOnlyCollection<string> DemoNames => DemoScenes.Names;

    /// <summary>Builds the game scene (the demo's, with --demo) into <paramref name="world"/>; <paramref name="audio"/> null is silent.</summary>
    public static void Build(World world, CommandLineOptions options, IAudioBackend? audio = null)
    {
        var scene = GameScene.Build(world, new GameSceneOptions
        {
            Offline = options.Offline,
            AudioBackend = audio,
            WithGameOwners = options.Demo == null,
        });
        if (options.Demo != null)
        {
            DemoScenes.Build(world, options.Demo, options);
            return;
        }

        // Join point: the game controller replaces the placeholder once the levels are playable.
        PlaceholderScene.Build(world);
        // Mute and restart need the game controller; until it is composed here their entries take no taps.
        var menu = PauseMenu.Create(world, new SettingsHooks { Vibrator = scene.SystemService });
        PlayerSettingsApplier.Attach(menu.GameObject, scene.SystemService?.SoundManager);
        ControlsHint.Create(world);
    }
}
