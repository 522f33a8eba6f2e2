using Engine;
using Engine.Services;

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

    public static void Build(World world, CommandLineOptions options)
    {
        // The local SDK stand-ins go in first, so the device already reports what --offline asks.
        PlatformServices.InstallLocal(world, new LocalServicesOptions { ForceOffline = options.Offline });
        if (options.Demo != null)
        {
            Demos[options.Demo](world);
            return;
        }

        Game.PlaceholderScene.Build(world);
        // Mute and restart need the game controller; until it is composed here their rows take no taps.
        var menu = Game.PauseMenu.Create(world, new Game.SettingsHooks());
        Game.PlayerSettingsApplier.Attach(menu.GameObject, soundManager: null);
    }
}
