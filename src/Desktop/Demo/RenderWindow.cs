using Desktop.Rendering;
using Engine;
using Raylib_cs;

namespace Desktop.Demo;

/// <summary>
/// A Raylib window with a renderer that draws worlds driven by headless hosts, frame by frame:
/// for window tests and the drawing bench. Only one can be open per process (Raylib has one window),
/// so several scenes are drawn through the same window one after another.
/// </summary>
internal sealed class RenderWindow : IDisposable
{
    /// <summary>Event batches a resize may take to come back from the display server before it counts as refused.</summary>
    private const int ResizeEventBatchLimit = 100;

    /// <param name="multisample">Asks for the 4x multisampled window the game itself opens.</param>
    public RenderWindow(int width, int height, bool multisample = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (multisample)
        {
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        }

        Raylib.InitWindow(width, height, DesktopApp.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Could not open a window.");
        }

        Renderer = new DesktopRenderer();
    }

    public DesktopRenderer Renderer { get; private set; }

    /// <summary>
    /// Readies the window for another scene: ends any drawing mode a failed frame left open, takes
    /// <paramref name="width"/>×<paramref name="height"/> and starts a fresh renderer (no targets,
    /// caches or statistics carried over).
    /// </summary>
    public void Reset(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode(); // back to the window's framebuffer and viewport
        Resize(width, height);
        Renderer.Dispose();
        Renderer = new DesktopRenderer();
    }

    /// <summary>A host whose world is drawn into this window.</summary>
    public HeadlessHost CreateHost(WorldOptions options)
    {
        var host = new HeadlessHost(options) { Renderer = Renderer };
        host.World.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return host;
    }

    /// <summary>Draws <paramref name="frames"/> frames of the host's world; the last is saved to <paramref name="screenshotPath"/> when given.</summary>
    public void RunFrames(HeadlessHost host, int frames, string? screenshotPath = null)
    {
        for (var i = 0; i < frames; i++)
        {
            if (screenshotPath != null && i == frames - 1)
            {
                Renderer.RequestScreenshot(screenshotPath);
            }

            host.RunFrames(1);
        }
    }

    /// <summary>
    /// The new size holds once the display server's answer has been handled, so this waits for
    /// window events (never for a time) until the size changes, then checks it is the one asked for.
    /// </summary>
    private static void Resize(int width, int height)
    {
        var before = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (before == (width, height))
        {
            return;
        }

        Raylib.SetWindowSize(width, height);
        Raylib.EnableEventWaiting();
        try
        {
            for (var batch = 0; batch < ResizeEventBatchLimit && (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) == before; batch++)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing(); // swaps, then waits for and handles the next window events
            }
        }
        finally
        {
            Raylib.DisableEventWaiting();
        }

        var now = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (now != (width, height) || (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (width, height))
        {
            throw new InvalidOperationException($"The window did not take the size {width}x{height}: it is {now.Item1}x{now.Item2}.");
        }
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
