using Engine;

namespace Desktop;

/// <summary>The executable's entry: parse the options, find the data folder, then run headless or in a window.</summary>
public static class Program
{
    public const int DefaultHeadlessFrames = 600;

    /// <summary>Exit status of a bad option or an unusable data folder.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Exit status of a soak run that logged an exception or stalled.</summary>
    public const int SoakFailedExitCode = 1;

    public static int Main(string[] args)
    {
        var parsed = CommandLineOptions.Parse(args, GameComposition.DemoNames);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"voxelbrawl: {parsed.Error}");
            Console.Error.WriteLine(CommandLineOptions.Usage);
            return UsageExitCode;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLineOptions.Usage);
            return 0;
        }

        if (!DataFolder.TryResolve(options.DataDir, out var dataPath, out var problem))
        {
            Console.Error.WriteLine($"voxelbrawl: {problem}");
            return UsageExitCode;
        }

        var worldOptions = new WorldOptions
        {
            Seed = options.Seed,
            DataPath = dataPath,
            // A soak prints only its summary; the log file keeps every line.
            LogToConsole = !options.Soak,
            LogToFile = true,
        };

        return options.Headless ? RunHeadless(options, worldOptions) : DesktopApp.Run(options, worldOptions, (world, audio) => Compose(world, options, audio));
    }

    private static int RunHeadless(CommandLineOptions options, WorldOptions worldOptions)
    {
        string? stateHash;
        SoakSummary? soak = null;
        using (var host = new HeadlessHost(worldOptions))
        {
            if (options.ScreenshotPath != null)
            {
                host.World.Log.Warning("--screenshot needs a window; nothing is drawn in a headless run.");
            }

            // With --levels alone the run lasts until that many levels have ended.
            var frames = options.Frames ?? (options.Levels != null ? int.MaxValue : DefaultHeadlessFrames);
            var length = options.Frames == null && options.Levels != null ? $"until {options.Levels} levels have ended" : $"for {frames} frames";
            host.World.Log.Info($"VoxelBrawl {host.World.Application.Version} running headless {length} (seed {options.Seed})");
            var main = Compose(host.World, options);
            var monitor = options.Soak ? StartSoakMonitor(main, options.Levels!.Value) : null;
            host.RunUntil(() => host.World.Application.QuitRequested, frames);
            soak = monitor?.Summarize();
            stateHash = options.PrintStateHash ? StateHashLine(host.World) : null;
        }

        // After the world has shut down, so nothing it logs on the way out follows these lines.
        if (soak != null)
        {
            Console.WriteLine(soak.Line);
        }

        if (stateHash != null)
        {
            Console.WriteLine(stateHash);
        }

        return soak is { IsFailure: true } ? SoakFailedExitCode : 0;
    }

    private static SoakMonitor StartSoakMonitor(Game.Main? main, int levels)
    {
        var monitor = new GameObject(nameof(SoakMonitor)).AddComponent<SoakMonitor>();
        monitor.Initialize(main ?? throw new InvalidOperationException("A soak needs the game, not a demo."), levels);
        return monitor;
    }

    private static Game.Main? Compose(World world, CommandLineOptions options, Engine.Audio.IAudioBackend? audio = null)
    {
        var main = GameComposition.Build(world, options, audio);
        if (options.SaveChurn)
        {
            new GameObject(nameof(SaveChurn)).AddComponent<SaveChurn>();
        }

        return main;
    }

    /// <summary>"state-hash " and the hash of every transform and of the player's saved progress.</summary>
    internal static string StateHashLine(World world)
    {
        var hash = StateHash.Of(world);
        // The progress record is part of a replay; empty until the game has saved one.
        hash.Add(world.Storage.GetString(Game.SaveData.SAVE_DATA_KEY));
        return "state-hash " + hash;
    }
}
