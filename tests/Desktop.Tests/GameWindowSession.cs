using System.Collections.Concurrent;
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The desktop game running on an X server of its own, driven with real key events through xdotool
/// and followed through its console log. Every wait ends when the awaited line appears or the game
/// exits (its frame budget bounds a run that goes wrong), never on a clock.
/// </summary>
internal sealed class GameWindowSession : IDisposable
{
    /// <summary>Ends a run that never sees what a test waits for, in frames rather than seconds.</summary>
    private const string FrameBudget = "3000";

    public const string Screen = "1280x1024x24";

    private readonly PrivateXServer _display;
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _seen = new();
    private readonly Task<string> _stderr;
    private string? _windowId;

    private GameWindowSession(PrivateXServer display, Process process)
    {
        _display = display;
        _process = process;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _stderr = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>Why these tests cannot run here (not Linux, no Xvfb, no xdotool), or null.</summary>
    public static string? UnavailableReason()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "xdotool and Xvfb are Linux tools";
        }

        using var probe = PrivateXServer.TryStart(Screen);
        if (probe == null)
        {
            return "Xvfb is not installed";
        }

        return probe.Run("xdotool", "version").ExitCode == 0 ? null : "xdotool is not installed";
    }

    /// <summary>
    /// A data folder whose settings cap the game at 30 frames a second: a virtual display has no
    /// vertical sync, and an uncapped software renderer takes every core of a shared machine.
    /// </summary>
    public static string PrepareDataDir(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{\"version\":1,\"frameCap\":30}");
        return folder;
    }

    /// <summary>Starts an X server of its own and the game on it.</summary>
    public static GameWindowSession Start(params string[] arguments)
    {
        var display = PrivateXServer.TryStart(Screen) ?? throw new InvalidOperationException("Xvfb is not installed.");
        var game = new List<string> { DesktopProcess.ExecutableDll(), "--frames", FrameBudget };
        game.AddRange(arguments);
        var process = Process.Start(display.StartInfo("dotnet", game.ToArray()));
        if (process == null)
        {
            display.Dispose();
            throw new InvalidOperationException("Could not start the game.");
        }

        return new GameWindowSession(display, process);
    }

    /// <summary>The screen's size as the game's X server reports it.</summary>
    public (int Width, int Height) DisplaySize()
    {
        var (_, output) = _display.Run("xdotool", "getdisplaygeometry");
        var parts = output.Trim().Split(' ');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>Waits for a log line containing <paramref name="text"/>; false when the game ended first.</summary>
    public bool WaitForLine(string text)
    {
        foreach (var line in _seen)
        {
            if (line.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        foreach (var line in _lines.GetConsumingEnumerable())
        {
            _seen.Add(line);
            if (line.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Waits for a log line containing <paramref name="text"/>; fails with everything the game printed when it ended first.</summary>
    public void ExpectLine(string text)
    {
        if (!WaitForLine(text))
        {
            var (exitCode, output) = WaitForExit();
            Assert.Fail($"The game ended (exit code {exitCode}) before logging \"{text}\":\n{output}");
        }
    }

    /// <summary>Focuses the game's window and taps <paramref name="key"/> (an X key name such as F11 or Escape).</summary>
    public void PressKey(string key)
    {
        _windowId ??= FindWindow();
        _display.Run("xdotool", "windowfocus", "--sync", _windowId);
        _display.Run("xdotool", "key", key);
    }

    /// <summary>Asks the game to end (as a log-out would) and waits for it; returns its exit code and everything it printed.</summary>
    public (int ExitCode, string Output) Stop()
    {
        if (!_process.HasExited)
        {
            _display.Run("kill", "-TERM", _process.Id.ToString());
        }

        return WaitForExit();
    }

    public (int ExitCode, string Output) WaitForExit()
    {
        _process.WaitForExit();
        foreach (var line in _lines.GetConsumingEnumerable())
        {
            _seen.Add(line);
        }

        return (_process.ExitCode, string.Join('\n', _seen) + _stderr.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
        _display.Dispose();
    }

    private void Add(string? line)
    {
        if (line == null)
        {
            _lines.CompleteAdding();
        }
        else
        {
            _lines.Add(line);
        }
    }

    /// <summary>The game's window once it is mapped (the game logs its start only after the window opened).</summary>
    private string FindWindow()
    {
        if (!WaitForLine("VoxelBrawl ") || _process.HasExited)
        {
            throw new InvalidOperationException("The game ended before its window opened.");
        }

        var (code, output) = _display.Run("xdotool", "search", "--sync", "--onlyvisible", "--pid", _process.Id.ToString());
        if (code != 0 || output.Trim().Length == 0)
        {
            throw new InvalidOperationException($"No window of the game was found: {output}");
        }

        // The pointer rests in a corner, away from the menus, so only the keys move their focus.
        var (width, height) = DisplaySize();
        _display.Run("xdotool", "mousemove", (width - 1).ToString(), (height - 1).ToString());
        return output.Trim().Split('\n')[0];
    }

}
