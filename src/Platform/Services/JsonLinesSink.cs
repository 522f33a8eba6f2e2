using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// Appends one JSON object per line to a file in the data folder, the local record of what an SDK
/// would have sent. A failed write is logged once per failure and the game carries on.
/// </summary>
public sealed class JsonLinesSink
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    private readonly Logger _log;

    public JsonLinesSink(string filePath, Logger log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = filePath;
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public string FilePath { get; }

    /// <summary>Writes one line: a "time" member (UTC, ISO 8601) and whatever <paramref name="writeMembers"/> adds.</summary>
    public void Append(Action<Utf8JsonWriter> writeMembers)
    {
        ArgumentNullException.ThrowIfNull(writeMembers);
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
            {
                writer.WriteStartObject();
                writer.WriteString("time", DateTime.UtcNow.ToString("O"));
                writeMembers(writer);
                writer.WriteEndObject();
            }

            buffer.WriteByte((byte)'\n');
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            if (FileKindProbe.OfTarget(FilePath) is FileKind.Directory or FileKind.Special)
            {
                // Opening a FIFO would block the game until a reader came.
                throw new IOException("it is not a regular file");
            }

            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"[JsonLinesSink] cannot append to {Path.GetFileName(FilePath)}: {exception.Message}");
        }
    }

    /// <summary>A number JSON can hold, or its text ("NaN", "Infinity") so the line stays valid.</summary>
    public static void WriteNumber(Utf8JsonWriter writer, string name, double value)
    {
        if (double.IsFinite(value))
        {
            writer.WriteNumber(name, value);
        }
        else
        {
            writer.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
