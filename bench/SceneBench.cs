/*
 * Measures frame time and allocation of three demo scenes and of the full game, without a window.
 * Measure and MeasureGame differ in how they fill a host; both hand it to Report, which runs it
 * until it settles, times single frames, then counts bytes over a further batch.
 */
using Game.Demos;
using Engine;

namespace Bench;

/// <summary>Whole scenes run headless as a player would leave them: ms and bytes per frame once they settle.</summary>
public static class SceneBench
{
    /// <summary>
    /// Frames run before measuring, so that start-up work and opening scripts stay out of the
    /// numbers.
    /// </summary>
    private const int SettleFrames = 900;
    private const int MeasuredFrames = 600;

    public static int Run(string[] args)
    {
        Measure("placeholder scene", PlaceholderScene.Build);
        Measure("ragdoll demo (2 fighters swinging)", RagdollDemoScene.Build);
        Measure("voxel sandbox (after its opening script)", world => VoxelSandboxScene.Build(world));
        MeasureGame();
        return 0;
    }

    private static void Measure(string name, Action<World> build)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        Game.GameScene.Build(host.World, new Game.GameSceneOptions { WithGameOwners = false });
        build(host.World);
        Report(name, host);
    }

    /// <summary>The whole game played by the bot: fights, results and level loads, as they come.</summary>
    private static void MeasureGame()
    {
        // The new GUID gives each run an empty data folder, so no earlier save affects the bot's
        // game.
        var dataPath = Path.Combine(Path.GetTempPath(), "voxelbrawl-bench-game", Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try so the host is disposed before the finally block deletes the
            // folder it uses.
            using var host = new HeadlessHost(new WorldOptions { Seed = 1, DataPath = dataPath });
            var services = new Engine.Services.LocalServicesOptions { Settings = Engine.Services.ServiceSettings.Empty };
            Game.PlayableGame.Build(host.World, new Game.GameSceneOptions { Services = services }, new Game.PlayableGameOptions { Autoplay = true, ParameterOverrides = string.Empty });
            Report("the game, played by the bot", host);
        }
        finally
        {
            Directory.Delete(dataPath, recursive: true);
        }
    }

    private static void Report(string name, HeadlessHost host)
    {
        host.RunFrames(SettleFrames);
        var stats = BenchStats.Measure($"{name}, ms per frame", MeasuredFrames, () => host.RunFrames(1));
        // Bytes come from their own 600 frames after the timed ones; the cast keeps the fraction
        // in the average.
        var bytes = AllocationMeter.AllocatedBytes(() => host.RunFrames(MeasuredFrames)) / (double)MeasuredFrames;
        Console.WriteLine(stats);
        Console.WriteLine($"{"  bytes allocated per frame (this thread)",-48} {bytes:F1}");
    }
}
