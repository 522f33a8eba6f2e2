using System.Diagnostics;
using System.Runtime.InteropServices;
using Desktop.Audio;
using Desktop.Rendering;
using Engine.Audio;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The window run: opens the Raylib window, feeds the mouse as the pointer, tells the world about
/// resizes and focus changes, and runs frames on the real clock until the window closes, the game
/// quits, the process is asked to end (SIGTERM, SIGINT) or the frame budget is spent. The window's
/// size, position and fullscreen choice are remembered for the next run.
/// </summary>
internal static class DesktopApp
{
    public const string Title = "VoxelBrawl";

    private const string NoWindowMessage = "voxelbrawl: could not open a window (is a display available?)";

    private static int _endRequested;

    public static int Run(CommandLineOptions options, WorldOptions worldOptions, Action<World, IAudioBackend> compose)
    {
        // Ending the process from outside (log-out, kill) quits like closing the window, so settings
        // and saves are written; registered first, so even a request during start-up is honoured.
        Action<PosixSignalContext> requestEnd = context =>
        {
            context.Cancel = true;
            Interlocked.Exchange(ref _endRequested, 1);
        };
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, requestEnd);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, requestEnd);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Vertical sync follows the player's setting once the world is up.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        if (!X11DisplayProbe.DisplayAccepts())
        {
            Console.Error.WriteLine(NoWindowMessage);
            return 1;
        }

        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoWindowMessage);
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
        using var displaySettings = new DesktopSettings(world.Preferences);
        var taps = new RaylibKeyTaps();
        var window = new WindowState(world, world.Preferences, taps);
        window.Restore(options.WindowSizeGiven);
        window.Sync();
        world.Log.Info($"VoxelBrawl {world.Application.Version} in a {world.Screen.Width}x{world.Screen.Height} window (seed {options.Seed})");
        // The mouse is the finger; in the game the keys and the gamepad's stick drag a virtual one
        // through the same path (the demos read their keys themselves).
        var mouse = new MousePointerSource();
        world.Pointer.Source = options.Demo == null ? new VirtualFinger(world, mouse) : mouse;
        world.Gamepad.Source = new RaylibGamepadSource(world.Log);
        world.Keyboard.Source = new RaylibKeySource(taps);
        // Falls back to silent playback when no sound device opens; the game never waits on audio.
        compose(world, RaylibAudioBackend.Create(world.Log));

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var frame = 0;
        while (!Raylib.WindowShouldClose() && !world.Application.QuitRequested && Volatile.Read(ref _endRequested) == 0
            && (options.Frames == null || frame < options.Frames))
        {
            var now = clock.Elapsed;
            var delta = frame == 0 ? 1.0 / 60.0 : (now - last).TotalSeconds;
            last = now;
            taps.BeginFrame();
            window.Sync();
            frame++;
            if (options.ScreenshotPath != null && options.Frames == frame)
            {
                renderer.RequestScreenshot(options.ScreenshotPath);
            }

            world.RunFrame(delta, renderer);
        }

        window.Remember();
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
