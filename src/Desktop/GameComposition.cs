using Engine;
using Engine.Audio;
using Game;
using Game.Demos;

namespace Desktop;

/// <summary>Builds what the world runs; the same for the window and headless runs.</summary>
internal static class GameComposition
{
    public static IReadOnlyCollection<string> DemoNames => DemoScenes.Names;

    /// <summary>Builds the game (the demo's scene, with --demo) into <paramref name="world"/>; <paramref name="audio"/> null is silent.</summary>
    public static void Build(World world, CommandLineOptions options, IAudioBackend? audio = null)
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
            return;
        }

        PlayableGame.Build(world, sceneOptions, new PlayableGameOptions
        {
            Autoplay = options.Autoplay,
            LevelLimit = options.Levels,
            ParameterOverrides = options.ParameterOverrides,
        });
    }
}
