using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine;
using Game;

namespace Desktop.Tests;

/// <summary>
/// Plays the real executable in a window with the real mouse: xdotool on an X server of the test's
/// own, so the game and the pointer share nothing with the other window tests' display.
/// </summary>
public sealed class WindowPlayTests : IDisposable
{
    private const string WindowTitle = "VoxelBrawl";

    // The run's own frame budget ends it if the mouse never wins a level; the test has no clock of its own.
    private const int FrameBudget = 30000;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "voxelbrawl-window-play", Guid.NewGuid().ToString("N"));
    private PrivateXServer? _xServer;

    public WindowPlayTests()
    {
        Directory.CreateDirectory(_folder);
    }

    [SkippableFact]
    public void Dragging_with_the_mouse_clears_a_level_and_the_save_advances()
    {
        Skip.If(!OperatingSystem.IsLinux(), "xdotool and Xvfb are Linux tools");
        _xServer = PrivateXServer.TryStart("800x1000x24");
        Skip.If(_xServer == null, "Xvfb is not installed");
        Skip.If(_xServer!.Run("xdotool", "version").ExitCode != 0, "xdotool is not installed");
        var data = Path.Combine(_folder, "data");

        using var game = StartGame("--data-dir", data, "--window", "360x640", "--ab", "RetryBonus=300", "--levels", "6", "--frames", FrameBudget.ToString(CultureInfo.InvariantCulture));
        var window = FindWindow(game);
        Assert.True(window != null, "the game exited before its window appeared; log: " + LogTail(data));

        // Pushes up the screen, straight and to either side in turn: the fighter wades into the enemies
        // without running off the stage. Each failure retries with a larger damage bonus.
        for (var push = 0; !game.HasExited && StoredLevelIndex(data) < 1; push++)
        {
            Push(window!, MathF.PI / 2 + ((push % 3) - 1) * 0.7f);
        }

        if (!game.HasExited)
        {
            game.Kill();
        }

        game.WaitForExit();
        Assert.True(StoredLevelIndex(data) >= 1, "no level was cleared before the run ended; log: " + LogTail(data));
    }

    public void Dispose()
    {
        _xServer?.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Presses at the lower middle of the 360x640 window, drags 192 px toward <paramref name="angle"/> (0 = right, up positive), holds half a second, lets go for half a second.</summary>
    private void Push(string window, float angle)
    {
        const float startX = 180f, startY = 416f, length = 192f;
        var arguments = new List<string> { "mousemove", "--window", window, Pixel(startX), Pixel(startY), "mousedown", "1" };
        for (var step = 1; step <= 3; step++)
        {
            var t = step / 3f;
            arguments.AddRange(new[] { "sleep", "0.03", "mousemove", "--window", window, Pixel(startX + (MathF.Cos(angle) * length * t)), Pixel(startY - (MathF.Sin(angle) * length * t)) });
        }

        arguments.AddRange(new[] { "sleep", "0.5", "mouseup", "1", "sleep", "0.5" });
        Xdotool(arguments.ToArray());
    }

    private static string Pixel(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    private Process StartGame(params string[] arguments)
    {
        // The game's output goes to the test's console: nothing reads a pipe for it over the long run.
        var start = _xServer!.StartInfo("dotnet", [DesktopProcess.ExecutableDll(), .. arguments]);
        start.RedirectStandardOutput = false;
        start.RedirectStandardError = false;
        return Process.Start(start) ?? throw new InvalidOperationException("Could not start the game.");
    }

    /// <summary>The game's window id, searched until it shows; null if the game exits first.</summary>
    private string? FindWindow(Process game)
    {
        while (!game.HasExited)
        {
            var (exitCode, output) = _xServer!.Run("xdotool", "search", "--onlyvisible", "--name", WindowTitle);
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (exitCode == 0 && id != null)
            {
                return id;
            }

            Thread.Sleep(200);
        }

        return null;
    }

    private static int StoredLevelIndex(string dataPath)
    {
        var path = Path.Combine(dataPath, World.StorageFileName);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            return document.RootElement.GetProperty("entries").TryGetProperty(SaveData.SAVE_DATA_KEY, out var json)
                ? SaveDataModel.FromJson(json.GetString()!).LevelIndex
                : -1;
        }
        catch (IOException)
        {
            // Not written yet; the store replaces the file atomically, so a read never sees half of one.
            return -1;
        }
    }

    private static string LogTail(string dataPath)
    {
        var path = Path.Combine(dataPath, "voxelbrawl.log");
        return File.Exists(path) ? string.Join('\n', File.ReadLines(path).TakeLast(15)) : "(no log)";
    }

    private void Xdotool(params string[] arguments)
    {
        var (exitCode, output) = _xServer!.Run("xdotool", arguments);
        Assert.True(exitCode == 0, "xdotool failed: " + output);
    }
}
