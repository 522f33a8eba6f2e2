using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests.Audio;

/// <summary>
/// A private PulseAudio daemon with one null sink, started for a test, and a recorder of that
/// sink's monitor. Native code in this process (Raylib's audio) reaches it through PULSE_SERVER.
/// </summary>
internal sealed class PulseAudioSink : IDisposable
{
    public const int SampleRate = 44100;
    private const string SinkName = "voxelbrawl_test";

    private readonly string _directory;
    private readonly Process _daemon;
    private Process? _recorder;

    private PulseAudioSink(string directory, Process daemon)
    {
        _directory = directory;
        _daemon = daemon;
        Server = "unix:" + Path.Combine(directory, "native");
    }

    public string Server { get; }

    /// <summary>Starts the daemon, or returns null with the reason when PulseAudio cannot run here.</summary>
    public static PulseAudioSink? TryStart(out string reason)
    {
        if (FindOnPath("pulseaudio") == null || FindOnPath("parec") == null)
        {
            reason = "pulseaudio or parec is not installed";
            return null;
        }

        var directory = Path.Combine(Path.GetTempPath(), "voxelbrawl-pulse-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(directory);
        var start = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--log-level=info", "--log-target=stderr",
                     "-L", "module-null-sink sink_name=" + SinkName,
                     "-L", "module-native-protocol-unix auth-anonymous=1 socket=" + Path.Combine(directory, "native"),
                 })
        {
            start.ArgumentList.Add(argument);
        }

        // A private home and runtime folder: no user configuration, cookie or socket is shared.
        start.Environment["HOME"] = directory;
        start.Environment["XDG_RUNTIME_DIR"] = directory;
        start.Environment["XDG_CONFIG_HOME"] = directory;
        var daemon = Process.Start(start)!;
        daemon.StandardOutput.Close();
        var log = new List<string>();
        while (daemon.StandardError.ReadLine() is { } line)
        {
            log.Add(line);
            if (line.Contains("Daemon startup complete", StringComparison.Ordinal))
            {
                var sink = new PulseAudioSink(directory, daemon);
                sink.DrainDaemonLog();
                reason = string.Empty;
                return sink;
            }
        }

        daemon.WaitForExit();
        Directory.Delete(directory, recursive: true);
        reason = "pulseaudio did not start: " + string.Join(" | ", log.TakeLast(3));
        return null;
    }

    /// <summary>Points this process's native audio clients at the daemon.</summary>
    public void UseForThisProcess() => SetNativeEnvironment("PULSE_SERVER", Server);

    public void StartRecording()
    {
        var start = new ProcessStartInfo("parec")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "--server=" + Server, "--device=" + SinkName + ".monitor", "--raw", "--format=s16le", "--rate=" + SampleRate, "--channels=1" })
        {
            start.ArgumentList.Add(argument);
        }

        _recorder = Process.Start(start)!;
    }

    /// <summary>Reads <paramref name="seconds"/> of the monitor as samples in [-1, 1]; the sink runs in real time, so this takes as long.</summary>
    public float[] Record(float seconds)
    {
        var bytes = new byte[(int)(seconds * SampleRate) * 2];
        var stream = _recorder!.StandardOutput.BaseStream;
        var read = 0;
        while (read < bytes.Length)
        {
            var count = stream.Read(bytes, read, bytes.Length - read);
            if (count == 0)
            {
                break;
            }

            read += count;
        }

        var samples = new float[read / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BitConverter.ToInt16(bytes, i * 2) / 32768f;
        }

        return samples;
    }

    public void Dispose()
    {
        UnsetNativeEnvironment("PULSE_SERVER");
        if (_recorder is { HasExited: false })
        {
            _recorder.Kill();
            _recorder.WaitForExit();
        }

        if (!_daemon.HasExited)
        {
            _daemon.Kill();
        }

        _daemon.WaitForExit();
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void DrainDaemonLog()
    {
        var thread = new Thread(() => _daemon.StandardError.ReadToEnd()) { IsBackground = true };
        thread.Start();
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(folder => Path.Combine(folder, program))
        .FirstOrDefault(File.Exists);

    // .NET keeps its own copy of the environment on Unix; native libraries read the C one.
    private static void SetNativeEnvironment(string name, string value) => setenv(name, value, 1);

    private static void UnsetNativeEnvironment(string name) => unsetenv(name);

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv(string name);
}
