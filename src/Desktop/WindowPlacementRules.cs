using Engine;

namespace Desktop;

/// <summary>A monitor's area on the virtual desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(WindowPlacement window) =>
        window.X >= X && window.Y >= Y && window.X + window.Width <= X + Width && window.Y + window.Height <= Y + Height;

    public bool Fits(int width, int height) => width <= Width && height <= Height;

    public WindowPlacement Centre(int width, int height) => new(X + ((Width - width) / 2), Y + ((Height - height) / 2), width, height);
}

/// <summary>
/// Decides where a remembered window may reopen: only where it still fits a monitor, since a
/// monitor may have been unplugged or changed resolution since it was saved.
/// </summary>
public static class WindowPlacementRules
{
    /// <summary>Share of a monitor a window made to fit it may take (room for panels and title bars).</summary>
    public const float FitShare = 0.9f;

    /// <summary>
    /// The remembered placement when a monitor holds all of it; the same size centred on the
    /// current monitor when only the size still fits there; otherwise null (start afresh).
    /// </summary>
    public static WindowPlacement? Restore(WindowPlacement saved, IReadOnlyList<MonitorArea> monitors, int currentMonitor)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        foreach (var monitor in monitors)
        {
            if (monitor.Contains(saved))
            {
                return saved;
            }
        }

        if (currentMonitor >= 0 && currentMonitor < monitors.Count && monitors[currentMonitor].Fits(saved.Width, saved.Height))
        {
            return monitors[currentMonitor].Centre(saved.Width, saved.Height);
        }

        return null;
    }

    /// <summary>
    /// A fresh window of the wanted size centred on the monitor; one larger than the monitor shrinks,
    /// keeping its shape, to <see cref="FitShare"/> of it.
    /// </summary>
    public static WindowPlacement Fresh(int width, int height, MonitorArea monitor)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (!monitor.Fits(width, height))
        {
            var room = MathF.Min(monitor.Width * FitShare / width, monitor.Height * FitShare / height);
            width = Math.Max(1, (int)(width * room));
            height = Math.Max(1, (int)(height * room));
        }

        return monitor.Centre(width, height);
    }
}
