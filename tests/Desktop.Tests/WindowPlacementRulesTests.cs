/*
 * Checks the two placement rules as pure calculations on monitor rectangles, with no window
 * involved. Restore decides whether a remembered window keeps its place, is centred or is given up
 * as null; Fresh sizes a new window for one monitor.
 */
using Engine;

namespace Desktop.Tests;

public sealed class WindowPlacementRulesTests
{
    // A 1920x1080 laptop panel with a 2560x1440 monitor to its right.
    private static readonly MonitorArea Laptop = new(0, 0, 1920, 1080);
    private static readonly MonitorArea External = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Centring on the laptop gives (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. The window at
    /// x 1700 ends at 2240, past the laptop's edge at 1920, so it lies across both; 1300 is taller
    /// than 1080, so nothing is restored.
    /// </summary>
    public static TheoryData<string, WindowPlacement, MonitorArea[], WindowPlacement?> Cases => new()
    {
        { "inside the laptop", new(100, 50, 540, 960), new[] { Laptop, External }, new(100, 50, 540, 960) },
        { "inside the external monitor", new(2500, 100, 1280, 1300), new[] { Laptop, External }, new(2500, 100, 1280, 1300) },
        { "external unplugged: same size centred", new(2500, 100, 540, 960), new[] { Laptop }, new(690, 60, 540, 960) },
        { "across two monitors: centred on the current one", new(1700, 100, 540, 960), new[] { Laptop, External }, new(690, 60, 540, 960) },
        { "too tall for what is left", new(2500, 0, 1280, 1300), new[] { Laptop }, null },
        { "no monitors reported", new(0, 0, 540, 960), Array.Empty<MonitorArea>(), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_window_reopens_only_where_it_fits(string _, WindowPlacement saved, MonitorArea[] monitors, WindowPlacement? expected)
    {
        Assert.Equal(expected, WindowPlacementRules.Restore(saved, monitors, currentMonitor: 0));
    }

    /// <summary>
    /// Second case: 90 % of 800 is 720, and 720 × 540 / 960 = 405.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]      // fits: kept
    [InlineData(540, 960, 1280, 800, 405, 720)]       // too tall: 90 % of the height, same shape
    [InlineData(3840, 2160, 1920, 1080, 1728, 972)]   // too big both ways
    public void A_fresh_window_shrinks_to_a_smaller_monitor_keeping_its_shape(int width, int height, int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight)
    {
        var monitor = new MonitorArea(0, 0, monitorWidth, monitorHeight);

        var placement = WindowPlacementRules.Fresh(width, height, monitor);

        Assert.Equal((expectedWidth, expectedHeight), (placement.Width, placement.Height));
        Assert.True(monitor.Contains(placement));
    }
}
