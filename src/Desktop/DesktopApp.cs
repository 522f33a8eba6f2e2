using System.Diagnostics;
using Desktop.Audio;
using Desktop.Rendering;
using Engine.Audio;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The window run: opens the Raylib window, feeds the mouse as the pointer, tells the world about
/// resizes and focus changes, and runs frames on the real clock until the window closes, the game
/// quits or the frame budget is spent.
/// </summary>
internal static class DesktopApp
{
    public const string Title = "VoxelBrawl";

    public static int Run(CommandLineOptions options, WorldOptions worldOptions, Action<World, IAudioBackend> compose)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("voxelbrawl: could not open a window (is a display available?)");
            return 1;
        }

        Raylib.SetWindowMinSize(160, 160);
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            return RunWindow(options, worldOptions, compose);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int RunWindow(CommandLineOptions options, WorldOptions worldOptions, Action<World, IAudioBackend> compose)
    {
        // The renderer owns GPU resources: it must go before the window does.
        using var renderer = new DesktopRenderer();
        using var world = new World(worldOptions);
        var window = new WindowState(world);
        window.Sync();
        world.Log.Info($"VoxelBrawl {world.Application.Version} in a {world.Screen.Width}x{world.Screen.Height} window (seed {options.Seed})");
        world.Pointer.Source = new MousePointerSource();
        world.Keyboard.Source = new RaylibKeySource();
        // Falls back to silent playback when no sound device opens; the game never waits on audio.
        // Falls back to silent playback when no sound device opens; the game never waits on audio.
        compose(world, RaylibAudioBackend.Create(world.Log));

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var frame = 0;
        while (!Raylib.WindowShouldClose() && !world.Application.QuitRequested && (options.Frames == null || frame < options.Frames))
        {
            var now = clock.Elapsed;
            var delta = frame == 0 ? 1.0 / 60.0 : (now - last).TotalSeconds;
            last = now;
            window.Sync();
            frame++;
            if (options.ScreenshotPath != null && options.Frames == frame)
            {
                renderer.RequestScreenshot(options.ScreenshotPath);
            }

            world.RunFrame(delta, renderer);
        }

        if (options.ScreenshotPath != null)
        {
            if (renderer.LastScreenshot == null && renderer.ScreenshotFailure == null)
            {
                // The window closed before the frame budget ran out (or there was none): capture one more frame.
                renderer.RequestScreenshot(options.ScreenshotPath);
                world.RunFrame((clock.Elapsed - last).TotalSeconds, renderer);
            }

            if (renderer.LastScreenshot == null)
            {
                Console.Error.WriteLine($"voxelbrawl: the screenshot '{options.ScreenshotPath}' was not written: {renderer.ScreenshotFailure ?? "no frame was drawn"}");
                return 1;
            }
        }

        if (options.PrintStateHash)
        {
            // A window run follows the real clock, so only a headless run's hash replays.
            Console.WriteLine(Program.StateHashLine(world));
        }

        return 0;
    }
}
