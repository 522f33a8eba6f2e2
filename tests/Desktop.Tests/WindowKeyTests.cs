/*
 * Starts the real game on an X display, sends it key presses and checks both its log lines and the
 * size or colours of the screenshot it leaves. Each test skips itself where such a session is
 * unavailable. Within a session the order matters: press a key, wait for the log line that shows
 * it took effect, stop the game, and only then load the picture. Tests that cover remembered state
 * start the game twice on one data folder.
 */
namespace Desktop.Tests;

/// <summary>Real key presses into the game's window under X (Xvfb in CI): fullscreen, the pause menu, the remembered window.</summary>
public sealed class WindowKeyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own folder and no window
    /// state carries over between tests.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "voxelbrawl-window-key-tests", Guid.NewGuid().ToString("N"));

    public WindowKeyTests()
    {
        DataDir = GameWindowSession.PrepareDataDir(Path.Combine(_folder, "data"));
    }

    private string DataDir { get; }

    private string Shot(string name) => Path.Combine(_folder, name + ".png");

    public void Dispose()
    {
        // Cleaning up is best effort: a missing folder or a file still in use raises an
        // IOException, which must not turn a passed test into a failed one.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [SkippableFact]
    public void F11_fills_the_screen_and_the_next_run_opens_fullscreen_until_F11_again()
    {
        // Null means a session can run; otherwise the text doubles as the skip message.
        var unavailable = GameWindowSession.UnavailableReason();
        Skip.If(unavailable != null, unavailable);
        (int Width, int Height) screen;
        using (var game = GameWindowSession.Start("--data-dir", DataDir, "--screenshot", Shot("fullscreen")))
        {
            // Read while the session is up but declared outside it, because the picture is
            // compared after the game has stopped.
            screen = game.DisplaySize();
            game.PressKey("F11");
            game.ExpectLine("[Window] fullscreen on monitor");
            var (exitCode, output) = game.Stop();
            Assert.True(exitCode == 0, output);
        }

        var fullscreen = PngImage.Load(Shot("fullscreen"));
        Assert.Equal(screen, (fullscreen.Width, fullscreen.Height));

        using (var again = GameWindowSession.Start("--data-dir", DataDir, "--screenshot", Shot("windowed")))
        {
            // No key has been pressed yet in this run, so fullscreen can only come from what the
            // first run stored in the shared data folder.
            again.ExpectLine("[Window] fullscreen on monitor");
            again.PressKey("F11");
            again.ExpectLine("[Window] windowed 540x960");
            Assert.Equal(0, again.Stop().ExitCode);
        }

        var windowed = PngImage.Load(Shot("windowed"));
        Assert.Equal((540, 960), (windowed.Width, windowed.Height));
    }

    [SkippableFact]
    public void Escape_shows_the_pause_menu_over_the_game()
    {
        var unavailable = GameWindowSession.UnavailableReason();
        Skip.If(unavailable != null, unavailable);

        using (var game = GameWindowSession.Start("--data-dir", DataDir, "--screenshot", Shot("menu")))
        {
            game.PressKey("Escape");
            game.ExpectLine("[PauseMenu] open");
            Assert.Equal(0, game.Stop().ExitCode);
        }

        var image = PngImage.Load(Shot("menu"));
        // At 540x960 the panel's first row, "Resume", spans y 405..456 and x 79..461, focused (orange).
        var resume = image.At(100, 430);
        // The point (100, 430) lies inside the row, near its left end.
        Assert.True(resume.R > 200 && resume.G is > 110 and < 190 && resume.B < 80, $"Resume row reads {resume}");
        // The panel around it is dark navy.
        var panel = image.At(70, 430);
        // At the same height but x 70, nine pixels left of where the row starts, so only the
        // panel's own colour is read.
        Assert.True(panel.R < 50 && panel.G < 50 && panel.B is > 30 and < 80, $"panel reads {panel}");
    }

    [SkippableFact]
    public void The_settings_screens_fullscreen_switch_fills_the_screen()
    {
        var unavailable = GameWindowSession.UnavailableReason();
        Skip.If(unavailable != null, unavailable);
        (int Width, int Height) screen;
        using (var game = GameWindowSession.Start("--data-dir", DataDir, "--screenshot", Shot("switched")))
        {
            screen = game.DisplaySize();
            game.PressKey("Escape");
            game.ExpectLine("[PauseMenu] open");
            // Up from Resume wraps to Quit, then Settings; in settings up from the first row wraps to Back,
            // then Language, Vibration, Screen shake, Frame cap, Vertical sync, Fullscreen.
            foreach (var key in new[] { "Up", "Up", "Return", "Up", "Up", "Up", "Up", "Up", "Up", "Up", "Return" })
            {
                // The first three keys open the settings, seven presses of Up reach Fullscreen and
                // the last Return switches it. Adding, removing or reordering a row in either menu
                // changes these counts.
                game.PressKey(key);
            }

            // Also proves that the walk ended on the right row, since another switch would not log
            // this.
            game.ExpectLine("[Window] fullscreen on monitor");
            Assert.Equal(0, game.Stop().ExitCode);
        }

        var image = PngImage.Load(Shot("switched"));
        Assert.Equal(screen, (image.Width, image.Height));
    }

    [SkippableFact]
    public void A_restart_reopens_the_window_at_its_remembered_size()
    {
        var unavailable = GameWindowSession.UnavailableReason();
        Skip.If(unavailable != null, unavailable);

        // A size other than the usual 540x960, so the second run, which is given no size, cannot
        // match it by falling back to the default.
        using (var first = GameWindowSession.Start("--data-dir", DataDir, "--window", "720x640"))
        {
            first.ExpectLine("in a 720x640 window");
            Assert.Equal(0, first.Stop().ExitCode);
        }

        using (var second = GameWindowSession.Start("--data-dir", DataDir, "--screenshot", Shot("reopened")))
        {
            second.ExpectLine("in a 720x640 window");
            Assert.Equal(0, second.Stop().ExitCode);
        }

        var image = PngImage.Load(Shot("reopened"));
        Assert.Equal((720, 640), (image.Width, image.Height));
    }
}
