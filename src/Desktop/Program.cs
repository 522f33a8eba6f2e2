using Engine;

namespace Desktop;

/// <summary>The executable's entry: parse the options, then run headless or in a window.</summary>
public static class Program
{
    public const int DefaultHeadlessFrames = 600;

    public static int Main(string[] args)
    {
        var parsed = CommandLineOptions.Parse(args, GameComposition.DemoNames);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"voxelbrawl: {parsed.Error}");
            Console.Error.WriteLine(CommandLineOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLineOptions.Usage);
            return 0;
        }

        var worldOptions = new WorldOptions
        {
            Seed = options.Seed,
            DataPath = DataFolder.Resolve(options.DataDir),
            LogToConsole = true,
            LogToFile = true,
        };

        return options.Headless ? RunHeadless(options, worldOptions) : DesktopApp.Run(options, worldOptions, (world, audio) => GameComposition.Build(world, options, audio));
    }

    private static int RunHeadless(CommandLineOptions options, WorldOptions worldOptions)
    {
        using var host = new HeadlessHost(worldOptions);
        if (options.ScreenshotPath != null)
        {
            host.World.Log.Warning("--screenshot needs a window; nothing is drawn in a headless run.");
        }

        var frames = options.Frames ?? DefaultHeadlessFrames;
        host.World.Log.Info($"VoxelBrawl {host.World.Application.Version} running headless for {frames} frames (seed {options.Seed})");
        GameComposition.Build(host.World, options);
        host.RunFrames(frames);
        return 0;
    }
}
