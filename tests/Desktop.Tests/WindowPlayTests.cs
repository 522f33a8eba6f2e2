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
    private Process? _xServer;
    private string _display = string.Empty;

    public WindowPlayTests()
    {
        Directory.CreateDirectory(_folder);
    }

    [SkippableFact]
    public void Dragging_with_the_mouse_clears_a_level_and_the_save_advances()
    {
        Skip.If(!OperatingSystem.IsLinux(), "xdotool and Xvfb are Linux tools");
        Skip.If(!StartXServer(), "Xvfb is not installed");
        Skip.If(!CanRun("xdotool", _display, "version"), "xdotool is not installed");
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
        if (_xServer is { HasExited: false })
        {
            _xServer.Kill();
            _xServer.WaitForExit();
        }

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

    /// <summary>Starts Xvfb on a free display number (it writes the number once it is ready).</summary>
    private bool StartXServer()
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "800x1000x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            _xServer = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }

        _xServer!.ErrorDataReceived += (_, _) => { };
        _xServer.BeginErrorReadLine();
        var number = _xServer.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not report its display");
        _display = ":" + number!.Trim();
        return true;
    }

    private Process StartGame(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        start.Environment["DISPLAY"] = _display;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "voxelbrawl.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("Could not start the game.");
    }

    /// <summary>The game's window id, searched until it shows; null if the game exits first.</summary>
    private string? FindWindow(Process game)
    {
        while (!game.HasExited)
        {
            var (exitCode, output) = RunTool("xdotool", _display, "search", "--onlyvisible", "--name", WindowTitle);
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
        var (exitCode, output) = RunTool("xdotool", _display, arguments);
        Assert.True(exitCode == 0, "xdotool failed: " + output);
    }

    private static bool CanRun(string program, string display, params string[] arguments)
    {
        try
        {
            return RunTool(program, display, arguments).ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static (int ExitCode, string Output) RunTool(string program, string display, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout + stderr.Result);
    }
}
