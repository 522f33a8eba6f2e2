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
    };

    public static IReadOnlyCollection<string> DemoNames => Demos.Keys;

    /// <summary>Builds the game scene (the demo's, with --demo) into <paramref name="world"/>; <paramref name="audio"/> null is silent.</summary>
    public static void Build(World world, CommandLineOptions options, IAudioBackend? audio = null)
    {
        Game.GameScene.Build(world, new Game.GameSceneOptions
        {
            Offline = options.Offline,
            AudioBackend = audio,
            WithGameOwners = options.Demo == null,
        });
        if (options.Demo != null)
        {
            Demos[options.Demo](world);
            return;
        }

        Game.PlaceholderScene.Build(world);
    }
}
