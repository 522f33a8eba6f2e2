using System.Text;

namespace Engine;

/// <summary>
/// Appends log lines to a file in the data folder. When the file passes <see cref="MaximumBytes"/>
/// it is rotated to "&lt;name&gt;.1" (the previous rotation is dropped), so logs never fill the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaximumBytes = 2 * 1024 * 1024;

    private readonly string _path;
    private StreamWriter? _writer;

    public FileLogSink(string path, long maximumBytes = DefaultMaximumBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maximumBytes, 1024);
        _path = path;
        MaximumBytes = maximumBytes;
    }

    public long MaximumBytes { get; }

    public string Path => _path;

    public void Write(in LogEntry entry)
    {
        try
        {
            var writer = _writer ??= Open();
            writer.Write(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ"));
            writer.Write(' ');
            writer.WriteLine(LogFormat.Line(entry));
            if (entry.StackTrace.Length > 0 && entry.Kind is LogKind.Error or LogKind.Exception)
            {
                writer.WriteLine(entry.StackTrace);
            }

            writer.Flush();
            if (writer.BaseStream.Length > MaximumBytes)
            {
                Rotate();
            }
        }
        catch (IOException failure)
        {
            // The log file is a convenience; a full disk or a locked file must not stop the game.
            Console.Error.WriteLine($"[FileLogSink] cannot write {_path}: {failure.Message}");
        }
        catch (UnauthorizedAccessException failure)
        {
            Console.Error.WriteLine($"[FileLogSink] cannot write {_path}: {failure.Message}");
        }
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }

    private StreamWriter Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path))!);
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(false));
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        File.Move(_path, _path + ".1", overwrite: true);
    }
}
