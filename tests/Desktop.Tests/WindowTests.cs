/*
 * Runs the desktop program as a separate process and judges it by its exit code, its output and
 * the picture it leaves on disk. One run must draw a real scene; the two others provoke a failure
 * and expect exit code 1 with a readable message. Runs that need a display are skipped where
 * DesktopProcess gives a reason why none can be had.
 */
namespace Desktop.Tests;

/// <summary>Runs the real executable in a window and checks what it drew.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh Guid gives each test its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "voxelbrawl-window-tests", Guid.NewGuid().ToString("N"));

    public WindowTests()
    {
        Directory.CreateDirectory(_folder);
    }

    [SkippableFact]
    public void Window_run_saves_a_screenshot_of_a_drawn_scene()
    {
        var unavailable = DesktopProcess.UnavailableReason();
        Skip.If(unavailable != null, unavailable);
        // Nothing here creates the "shots" folder, so the program has to make it before it can
        // save.
        var shot = Path.Combine(_folder, "shots", "frame.png");

        var (exitCode, output) = DesktopProcess.Run("--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // A scene with sky, floor, lit cubes and text has many colours; a blank or failed draw has one or two.
        Assert.True(image.DistinctColors() > 50, $"only {image.DistinctColors()} colours in the screenshot");
        // Both points lie on the middle column, 20 pixels from the top and 20 from the bottom (960
        // - 20 = 940), so sky and floor must differ.
        Assert.NotEqual(image.At(270, 20), image.At(270, 940));
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_is_one_clear_line_and_exit_1()
    {
        var unavailable = DesktopProcess.UnavailableReason();
        Skip.If(unavailable != null, unavailable);
        // A plain file now holds the name that the screenshot path uses as a folder, so the write
        // must fail.
        File.WriteAllText(Path.Combine(_folder, "a-file"), "in the way");
        var shot = Path.Combine(_folder, "a-file", "frame.png");

        var (exitCode, output) = DesktopProcess.Run("--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(1, exitCode);
        // Lines of a .NET stack trace begin with this text.
        Assert.DoesNotContain("   at ", output);
        var line = Assert.Single(output.Split('\n'), l => l.Contains("screenshot", StringComparison.Ordinal));
        Assert.StartsWith($"voxelbrawl: the screenshot '{shot}' was not written: ", line);
    }

    [SkippableFact]
    public void A_display_that_refuses_the_window_is_one_clear_line_and_exit_1()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X displays are a Linux matter here");

        // No X server listens on display 31999; without the check Raylib went on without a GL context and segfaulted.
        var (exitCode, _, stderr) = DesktopProcess.RunHeadless(
            ["--frames", "5", "--data-dir", Path.Combine(_folder, "data")],
            start => start.Environment["DISPLAY"] = ":31999");

        Assert.True(exitCode == 1, $"exit code {exitCode}: {stderr}");
        Assert.Contains("voxelbrawl: could not open a window (is a display available?)", stderr);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind instead of failing the test.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
