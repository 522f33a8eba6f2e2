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
    public RenderWindow(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, DesktopApp.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Could not open a window.");
        }

        Renderer = new DesktopRenderer();
    }

    public DesktopRenderer Renderer { get; }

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

    public void Dispose()
    {
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
