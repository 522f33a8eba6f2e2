namespace Engine;

/// <summary>
/// An exclusive lock on a side file, held by keeping it open with FileShare.None (an advisory
/// flock on Unix, so it is released if the holder dies). The file itself is left in place:
/// deleting it would let a third party lock a fresh inode while the old one is still held.
/// </summary>
internal static class FileLock
{
    /// <returns>The open lock (dispose to release), or null with the last failure in <paramref name="failure"/>.</returns>
    public static FileStream? TryAcquire(string lockPath, int attempts, TimeSpan retryDelay, out string failure)
    {
        failure = "";
        try
        {
            if (FileKindProbe.Of(lockPath) is FileKind.Directory or FileKind.Special)
            {
                // Opening a FIFO would block until a writer came.
                failure = "the lock file is not a regular file";
                return null;
            }
        }
        catch (IOException exception)
        {
            failure = exception.Message;
            return null;
        }

        for (int attempt = 1; attempt <= attempts; attempt++)
        {
            try
            {
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException exception) when (exception is not DirectoryNotFoundException)
            {
                failure = exception.Message;
            }
            catch (Exception exception) when (exception is UnauthorizedAccessException or DirectoryNotFoundException)
            {
                failure = exception.Message;
                return null;
            }
            if (attempt < attempts && retryDelay > TimeSpan.Zero)
                Thread.Sleep(retryDelay);
        }
        return null;
    }
}
