namespace Engine;

/// <summary>How an attempt to read one of the game's files ended.</summary>
public enum FileReadOutcome
{
    Read,
    Missing,

    /// <summary>A directory, FIFO, device or socket (or a link to one): not opened.</summary>
    NotRegular,

    /// <summary>Larger than the reader's limit: left unread.</summary>
    TooLarge,

    /// <summary>Could not be opened or read (permissions, I/O error): the file is not known to be bad.</summary>
    Unreadable,
}

/// <summary>The bytes read, or why there are none (<see cref="Problem"/> is one line for the log).</summary>
public readonly record struct FileReadResult(FileReadOutcome Outcome, byte[] Bytes, string Problem);

/// <summary>
/// Reads a whole small file the game owns, never more than a limit and never from anything but a
/// regular file (links are followed to one), so a hostile or broken data folder cannot hang or
/// swell the game. The type is checked before the open, so a FIFO swapped in between the two could
/// still block; the check is for what a data folder holds at rest, and the limit holds regardless.
/// </summary>
public static class BoundedFile
{
    public static FileReadResult Read(string path, long maximumBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maximumBytes);
        try
        {
            var probe = ProbeKind(path);
            if (probe.Outcome != FileReadOutcome.Read)
            {
                return probe;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            return ReadAtMost(stream, maximumBytes);
        }
        catch (FileNotFoundException)
        {
            return new FileReadResult(FileReadOutcome.Missing, Array.Empty<byte>(), "does not exist");
        }
        catch (DirectoryNotFoundException)
        {
            return new FileReadResult(FileReadOutcome.Missing, Array.Empty<byte>(), "does not exist");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return new FileReadResult(FileReadOutcome.Unreadable, Array.Empty<byte>(), $"cannot be read ({exception.Message})");
        }
    }

    /// <summary>
    /// What reading <paramref name="path"/> would meet, without opening it: <see cref="FileReadOutcome.Read"/>
    /// (no bytes yet) for a regular file, else missing, not a regular file, or unreadable.
    /// </summary>
    public static FileReadResult ProbeKind(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            return FileKindProbe.OfTarget(path) switch
            {
                FileKind.Missing => new FileReadResult(FileReadOutcome.Missing, Array.Empty<byte>(), "does not exist"),
                FileKind.Directory => new FileReadResult(FileReadOutcome.NotRegular, Array.Empty<byte>(), "is a directory, not a file"),
                FileKind.Special => new FileReadResult(FileReadOutcome.NotRegular, Array.Empty<byte>(), "is not a regular file (a FIFO, device, socket or link loop)"),
                _ => new FileReadResult(FileReadOutcome.Read, Array.Empty<byte>(), string.Empty),
            };
        }
        catch (IOException exception)
        {
            return new FileReadResult(FileReadOutcome.Unreadable, Array.Empty<byte>(), $"cannot be read ({exception.Message})");
        }
    }

    /// <summary>Reads up to one byte past the limit, so a file that grows while read is still caught.</summary>
    private static FileReadResult ReadAtMost(Stream stream, long maximumBytes)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            var wanted = (int)Math.Min(chunk.Length, maximumBytes + 1 - buffer.Length);
            var read = stream.Read(chunk, 0, wanted);
            if (read == 0)
            {
                return new FileReadResult(FileReadOutcome.Read, buffer.ToArray(), string.Empty);
            }

            buffer.Write(chunk, 0, read);
            if (buffer.Length > maximumBytes)
            {
                return new FileReadResult(FileReadOutcome.TooLarge, Array.Empty<byte>(), $"is larger than {maximumBytes} bytes");
            }
        }
    }
}
