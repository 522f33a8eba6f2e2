using System.Diagnostics;

namespace Engine;

public enum LogKind { Info, Warning, Error, Exception }

/// <summary>One line of the log stream.</summary>
public readonly record struct LogEntry(string Message, string StackTrace, LogKind Kind);

/// <summary>
/// The log of one world: writes to its sinks (console, file) and raises <see cref="MessageLogged"/>
/// so the services layer can forward errors and exceptions.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();

    public event Action<LogEntry>? MessageLogged;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void Info(string message) => Write(new LogEntry(message, string.Empty, LogKind.Info));

    public void Warning(string message) => Write(new LogEntry(message, string.Empty, LogKind.Warning));

    public void Error(string message) => Write(new LogEntry(message, new StackTrace(1, true).ToString(), LogKind.Error));

    public void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(new LogEntry($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, LogKind.Exception));
    }

    /// <summary>Writes an entry logged elsewhere (another world) as it stands, stack trace included.</summary>
    public void Forward(in LogEntry entry) => Write(entry);

    private void Write(in LogEntry entry)
    {
        foreach (var sink in _sinks)
        {
            sink.Write(entry);
        }

        try
        {
            MessageLogged?.Invoke(entry);
        }
        catch (Exception listenerFailure)
        {
            // A failing listener must neither stop the game nor recurse into the log.
            Console.Error.WriteLine($"[Logger] log listener failed: {listenerFailure}");
        }
    }
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Kind == LogKind.Info ? Console.Out : Console.Error;
        writer.WriteLine(LogFormat.Line(entry));
        if (entry.Kind == LogKind.Exception && entry.StackTrace.Length > 0)
        {
            writer.WriteLine(entry.StackTrace);
        }
    }
}

internal static class LogFormat
{
    public static string Line(in LogEntry entry) => entry.Kind switch
    {
        LogKind.Info => entry.Message,
        LogKind.Warning => "Warning: " + entry.Message,
        LogKind.Error => "Error: " + entry.Message,
        _ => "Exception: " + entry.Message,
    };
}

/// <summary>Static access to the log of the world running on this thread (console only when none is).</summary>
public static class Log
{
    private static readonly Logger Fallback = CreateFallback();

    private static Logger Current => World.TryGetCurrent()?.Log ?? Fallback;

    public static void Info(string message) => Current.Info(message);

    public static void Warning(string message) => Current.Warning(message);

    public static void Error(string message) => Current.Error(message);

    public static void Exception(Exception exception) => Current.Exception(exception);

    private static Logger CreateFallback()
    {
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink());
        return logger;
    }
}
