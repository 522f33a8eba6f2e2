using System.Text;

namespace Engine;

/// <summary>
/// Appends log lines to a file in the data folder. When the file passes <see cref="MaximumBytes"/>
/// it is rotated to "&lt;name&gt;.1" (the previous rotation is dropped), so logs never fill the disk.
/// The log is a convenience: a full disk, a locked file or something other than a file in its
/// place is reported once on the console and never stops the game, at a write or at shutdown.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaximumBytes = 2 * 1024 * 1024;

    private readonly string _path;
    private readonly Func<string, Stream> _open;
    private StreamWriter? _writer;
    private bool _failureReported;

    public FileLogSink(string path, long maximumBytes = DefaultMaximumBytes)
        : this(path, maximumBytes, OpenFile)
    {
    }

    /// <summary>With <paramref name="open"/> standing in for the file (tests give it a failing stream).</summary>
    internal FileLogSink(string path, long maximumBytes, Func<string, Stream> open)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maximumBytes, 1024);
        _path = path;
        _open = open ?? throw new ArgumentNullException(nameof(open));
        MaximumBytes = maximumBytes;
    }

    public long MaximumBytes { get; }

    public string Path => _path;

    public void Write(in LogEntry entry)
    {
        try
        {
            var writer = _writer ??= new StreamWriter(_open(_path), new UTF8Encoding(false));
            writer.Write(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ"));
            writer.Write(' ');
            writer.WriteLine(LogFormat.Line(entry));
            if (entry.StackTrace.Length > 0 && entry.Kind is LogKind.Error or LogKind.Exception)
            {
                writer.WriteLine(entry.StackTrace);
            }

            writer.Flush();
            _failureReported = false;
            if (writer.BaseStream.Length > MaximumBytes)
            {
                Rotate();
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            ReportOnce(failure);
            // The failed lines stay in the writer's buffer; drop them so the next line starts clean.
            CloseWriter();
        }
    }

    public void Dispose() => CloseWriter();

    private static Stream OpenFile(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        if (FileKindProbe.OfTarget(path) is FileKind.Directory or FileKind.Special)
        {
            // A FIFO would block the game until a reader came; a device is no log.
            throw new IOException("it is not a regular file");
        }

        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    private void Rotate()
    {
        CloseWriter();
        File.Move(_path, _path + ".1", overwrite: true);
    }

    /// <summary>Closes the file; what it cannot flush is lost (the log is best effort), never thrown.</summary>
    private void CloseWriter()
    {
        var writer = _writer;
        _writer = null;
        if (writer == null)
        {
            return;
        }

        try
        {
            writer.Dispose();
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            ReportOnce(failure);
            try
            {
                // The writer's own dispose stopped at the failed flush; closing the stream releases the file.
                writer.BaseStream.Dispose();
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Already reported; the handle is closed even when the last flush fails.
            }
        }
    }

    private void ReportOnce(Exception failure)
    {
        if (_failureReported)
        {
            return;
        }

        _failureReported = true;
        Console.Error.WriteLine($"[FileLogSink] cannot write {_path}: {failure.Message}");
    }
}
