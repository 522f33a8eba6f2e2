using Engine;
using Engine.Services;

namespace Desktop;

/// <summary>Builds what the world runs; the same for the window and headless runs.</summary>
internal static class GameComposition
{
    public static void Build(World world, CommandLineOptions options)
    {
        // The local SDK stand-ins go in first, so the device already reports what --offline asks.
        PlatformServices.InstallLocal(world, new LocalServicesOptions { ForceOffline = options.Offline });
        switch (options.Demo)
        {
            case null:
                Game.PlaceholderScene.Build(world);
                break;
            case VoxelSandbox.DemoName:
                VoxelSandbox.Build(world);
                break;
            default:
                world.Log.Warning($"unknown demo '{options.Demo}'; showing the placeholder scene");
                Game.PlaceholderScene.Build(world);
                break;
        }
    }
}
