using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the built desktop executable under the current display, or under xvfb-run when there is none.</summary>
internal static class DesktopProcess
{
    public static string? UnavailableReason()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }

        return FindOnPath("xvfb-run") == null ? "no DISPLAY and no xvfb-run" : null;
    }

    public static (int ExitCode, string Output) Run(params string[] arguments)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var needsVirtualDisplay = OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (needsVirtualDisplay)
        {
            start.FileName = FindOnPath("xvfb-run")!;
            foreach (var argument in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
            {
                start.ArgumentList.Add(argument);
            }
        }
        else
        {
            start.FileName = "dotnet";
        }

        start.ArgumentList.Add(ExecutableDll());
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start the desktop executable.");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout + stderr.Result);
    }

    /// <summary>Runs the executable without a display (headless runs need none), output kept apart.</summary>
    public static (int ExitCode, string Stdout, string Stderr) RunHeadless(params string[] arguments) =>
        RunHeadless(arguments, static _ => { });

    /// <summary>As <see cref="RunHeadless(string[])"/>, with the start adjusted first (environment, user).</summary>
    public static (int ExitCode, string Stdout, string Stderr) RunHeadless(string[] arguments, Action<ProcessStartInfo> adjust)
    {
        using var process = StartHeadless(arguments, adjust);
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout, stderr.Result);
    }

    /// <summary>Starts the executable directly under dotnet with its output redirected; the caller waits or kills.</summary>
    public static Process StartHeadless(string[] arguments, Action<ProcessStartInfo>? adjust = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ExecutableDll());
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        adjust?.Invoke(start);
        return Process.Start(start) ?? throw new InvalidOperationException("Could not start the desktop executable.");
    }

    /// <summary>
    /// Runs the start as an unprivileged user when the tests run as root (root reads any file, so a
    /// permission-denied file needs another user); null when that cannot be had.
    /// </summary>
    public static string? RunAsUnprivileged(ProcessStartInfo start)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return null;
        }

        var setpriv = FindOnPath("setpriv");
        if (setpriv == null)
        {
            return "running as root and setpriv is not installed";
        }

        var arguments = start.ArgumentList.ToList();
        start.ArgumentList.Clear();
        foreach (var argument in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", start.FileName })
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.FileName = setpriv;
        return null;
    }

    /// <summary>voxelbrawl.dll next to the tests (the project reference copies it with its runtime config).</summary>
    public static string ExecutableDll()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "voxelbrawl.dll");
        if (!File.Exists(path) || !File.Exists(Path.Combine(AppContext.BaseDirectory, "voxelbrawl.runtimeconfig.json")))
        {
            throw new FileNotFoundException("The desktop executable was not built next to the tests.", path);
        }

        return path;
    }

    private static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
