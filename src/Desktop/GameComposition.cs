using Engine;
using Engine.Audio;

namespace Desktop;

/// <summary>Builds what the world runs; the same for the window and headless runs.</summary>
internal static class GameComposition
{
    private static readonly Dictionary<string, Action<World>> Demos = new(StringComparer.Ordinal)
    {
        ["render"] = world => Demo.RenderDemoScene.Build(world, Demo.BodyDrawMode.Batched),
        ["ragdoll"] = Game.RagdollDemoScene.Build,
        [VoxelSandbox.DemoName] = VoxelSandbox.Build,
        [Game.HudDemo.DemoName] = world => Game.HudDemo.Build(world),
    };

    public static IReadOnlyCollection<string> DemoNames => Demos.Keys;

    /// <summary>Builds the game (the demo's scene, with --demo) into <paramref name="world"/>; <paramref name="audio"/> null is silent.</summary>
    public static void Build(World world, CommandLineOptions options, IAudioBackend? audio = null)
    {
        var sceneOptions = new Game.GameSceneOptions
        {
            Offline = options.Offline,
            AudioBackend = audio,
            WithGameOwners = options.Demo == null,
        };
        if (options.Demo != null)
        {
            Game.GameScene.Build(world, sceneOptions);
            Demos[options.Demo](world);
            return;
        }

        Game.PlayableGame.Build(world, sceneOptions, new Game.PlayableGameOptions
        {
            Autoplay = options.Autoplay,
            LevelLimit = options.Levels,
            ParameterOverrides = options.ParameterOverrides,
        });
    }
}
