using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The window's side of the world: passes size, pixel density and focus on when they change,
/// toggles borderless fullscreen (F11, Alt+Enter) on the monitor the window is on, and remembers
/// the fullscreen choice and the last normal window's size and position in the player's settings.
/// </summary>
internal sealed class WindowState
{
    private readonly World _world;
    private readonly PlayerSettingsStore _settings;
    private readonly RaylibKeyTaps _taps;
    private WindowPlacement _windowed;
    private bool _paused;

    public WindowState(World world, PlayerSettingsStore settings, RaylibKeyTaps taps)
    {
        _world = world;
        _settings = settings;
        _taps = taps;
        _world.Screen.Dpi = MonitorDpi();
        _windowed = CurrentPlacement();
        // The settings screen's fullscreen switch reaches the window through the settings.
        _settings.Changed += FollowSettings;
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Puts the window where it was last time (when that still fits a monitor) and goes fullscreen
    /// when it was left fullscreen; a size chosen on the command line wins over both.
    /// </summary>
    public void Restore(bool sizeChosen)
    {
        if (sizeChosen)
        {
            return;
        }

        var remembered = _settings.Current;
        var monitors = Monitors();
        var current = Raylib.GetCurrentMonitor();
        WindowPlacement? placement = null;
        if (remembered.Window is { } saved)
        {
            placement = WindowPlacementRules.Restore(saved, monitors, current);
            if (placement == null)
            {
                _world.Log.Info($"[Window] the remembered {saved.Width}x{saved.Height} window at {saved.X},{saved.Y} fits no monitor now; starting afresh");
            }
        }

        if (placement == null && current >= 0 && current < monitors.Count)
        {
            placement = WindowPlacementRules.Fresh(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), monitors[current]);
        }

        if (placement is { } place)
        {
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
            _windowed = place;
        }

        if (remembered.Fullscreen && !IsFullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>Once per frame before the world's frame, after the key taps were taken.</summary>
    public void Sync()
    {
        if (_taps.WasPressed(KeyboardKey.F11) || ((_taps.WasPressed(KeyboardKey.Enter) || _taps.WasPressed(KeyboardKey.KpEnter)) && IsAltDown()))
        {
            ToggleFullscreen();
        }

        var width = Math.Max(1, Raylib.GetScreenWidth());
        var height = Math.Max(1, Raylib.GetScreenHeight());
        if (width != _world.Screen.Width || height != _world.Screen.Height)
        {
            _world.Screen.SetSize(width, height);
        }

        if (!IsFullscreen && !Raylib.IsWindowMinimized())
        {
            _windowed = CurrentPlacement();
        }

        var paused = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        if (paused != _paused)
        {
            _paused = paused;
            _world.Log.Info(paused ? "[Window] focus lost" : "[Window] focus regained");
            _world.Application.SetPaused(paused);
        }
    }

    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            _windowed = CurrentPlacement();
        }

        Raylib.ToggleBorderlessWindowed();
        var monitor = Raylib.GetCurrentMonitor();
        _world.Log.Info(IsFullscreen
            ? $"[Window] fullscreen on monitor {monitor} ({Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)})"
            : $"[Window] windowed {_windowed.Width}x{_windowed.Height}");
        Remember();
    }

    private void FollowSettings(PlayerSettings settings)
    {
        if (settings.Fullscreen != IsFullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>Writes the fullscreen choice and the last normal window to the player's settings.</summary>
    public void Remember() => _settings.Apply(_settings.Current with { Fullscreen = IsFullscreen, Window = _windowed });

    private static bool IsAltDown() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    private static WindowPlacement CurrentPlacement()
    {
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
    }

    private static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var position = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)position.X, (int)position.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return monitors;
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
