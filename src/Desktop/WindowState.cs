using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Passes the window's size, pixel density and focus on to the world when they change.</summary>
internal sealed class WindowState
{
    private readonly World _world;
    private bool _paused;

    public WindowState(World world)
    {
        _world = world;
        _world.Screen.Dpi = MonitorDpi();
    }

    public void Sync()
    {
        var width = Math.Max(1, Raylib.GetScreenWidth());
        var height = Math.Max(1, Raylib.GetScreenHeight());
        if (width != _world.Screen.Width || height != _world.Screen.Height)
        {
            _world.Screen.SetSize(width, height);
        }

        var paused = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        if (paused != _paused)
        {
            _paused = paused;
            _world.Application.SetPaused(paused);
        }
    }

    /// <summary>From the monitor's physical width where the system reports it, else the desktop convention of 96.</summary>
    private static float MonitorDpi()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        var pixels = Raylib.GetMonitorWidth(monitor);
        if (millimetres <= 0 || pixels <= 0)
        {
            return 96f;
        }

        var dpi = pixels / (millimetres / 25.4f);
        // Some virtual displays report nonsense sizes; keep only plausible densities.
        return dpi is >= 48f and <= 640f ? dpi : 96f;
    }
}
