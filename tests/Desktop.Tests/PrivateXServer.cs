using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// An Xvfb of one test's own, on a free display number: its windows, keyboard focus and pointer
/// share nothing with the other window tests running beside it.
/// </summary>
internal sealed class PrivateXServer : IDisposable
{
    private readonly Process _server;

    private PrivateXServer(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    /// <summary>Starts the server (it reports its display number once it is ready); null when Xvfb is not installed.</summary>
    public static PrivateXServer? TryStart(string screen)
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -noreset: otherwise the server resets whenever its last client (an xdotool probe) leaves, and
        // refuses a game connecting meanwhile, which Raylib then runs without GL into a native crash.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(argument);
        }

        Process server;
        try
        {
            server = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }

        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            server.WaitForExit();
            throw new InvalidOperationException("Xvfb did not report its display.");
        }

        return new PrivateXServer(server, ":" + number.Trim());
    }

    /// <summary>A process on this display, its output captured.</summary>
    public ProcessStartInfo StartInfo(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Display;
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    /// <summary>Runs a tool (xdotool) on this display to its end; exit code −1 when it is not installed.</summary>
    public (int ExitCode, string Output) Run(string program, params string[] arguments)
    {
        try
        {
            using var process = Process.Start(StartInfo(program, arguments))!;
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, stdout + stderr.Result);
        }
        catch (System.ComponentModel.Win32Exception exception)
        {
            return (-1, exception.Message);
        }
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }
}
