namespace Engine;

/// <summary>
/// The player's settings and the file that keeps them ("preferences.json" in the data folder).
/// Every change is written at once, atomically like the save store (temp file, fsync, rename,
/// directory fsync), and announced through <see cref="Changed"/> so it applies live. A file that
/// reads but is not a settings file is logged, moved aside as "&lt;file&gt;.corrupt-&lt;UTC time&gt;",
/// and the defaults are used. One that cannot be read (permissions, too large, a directory, FIFO or
/// device in its place) is not known to be bad: it is logged and left alone, and the settings live
/// in memory only for this run. A symbolic link is followed, and saves replace its target.
/// </summary>
public sealed class PlayerSettingsStore
{
    public const string FileName = "preferences.json";

    /// <summary>Far above any real settings file; a larger one is left unread.</summary>
    public const long MaximumFileBytes = 64 * 1024;

    private readonly Logger _log;
    private readonly string _tempPath;

    private PlayerSettingsStore(string filePath, PlayerSettings current, Logger log, bool inMemoryOnly)
    {
        FilePath = filePath;
        Current = current;
        _log = log;
        _tempPath = filePath + ".tmp";
        InMemoryOnly = inMemoryOnly;
    }

    /// <summary>The file could not be read and is left alone: changes are not written this run.</summary>
    public bool InMemoryOnly { get; }

    public string FilePath { get; }

    public PlayerSettings Current { get; private set; }

    /// <summary>Raised after every change with the new settings.</summary>
    public event Action<PlayerSettings>? Changed;

    public static PlayerSettingsStore Open(string filePath, Logger log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        var path = LinkTarget(Path.GetFullPath(filePath));
        var read = BoundedFile.Read(path, MaximumFileBytes);
        switch (read.Outcome)
        {
            case FileReadOutcome.Missing:
                return new PlayerSettingsStore(path, PlayerSettings.Defaults, log, inMemoryOnly: false);
            case FileReadOutcome.Read:
                return new PlayerSettingsStore(path, Parse(path, read.Bytes, log), log, inMemoryOnly: false);
            default:
                log.Warning($"[Settings] \"{path}\" {read.Problem}; using the defaults for this run and leaving it as it is");
                return new PlayerSettingsStore(path, PlayerSettings.Defaults, log, inMemoryOnly: true);
        }
    }

    /// <summary>Makes <paramref name="settings"/> current, writes them and tells the listeners; an unchanged value does nothing.</summary>
    public void Apply(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings == Current)
        {
            return;
        }

        Current = settings;
        Save();
        Changed?.Invoke(settings);
    }

    /// <summary>Writes the current settings; a failure is logged and play carries on (the next change tries again).</summary>
    public bool Save()
    {
        if (InMemoryOnly)
        {
            return false;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = StoreFiles.CreateTemp(_tempPath))
            {
                PlayerSettingsFile.Write(stream, Current);
                stream.Flush(flushToDisk: true);
            }

            File.Move(_tempPath, FilePath, overwrite: true);
            DirectorySync.Flush(Path.GetDirectoryName(FilePath)!);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"[Settings] could not save \"{FilePath}\" ({exception.Message})");
            TryDelete(_tempPath);
            return false;
        }
    }

    private static PlayerSettings Parse(string filePath, byte[] bytes, Logger log)
    {
        try
        {
            return PlayerSettingsFile.Parse(bytes);
        }
        catch (InvalidDataException exception)
        {
            SetAside(filePath, $"is corrupt ({exception.Message})", log);
            return PlayerSettings.Defaults;
        }
    }

    /// <summary>The file a symbolic link finally points to (so saves keep the link), or the path itself.</summary>
    private static string LinkTarget(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException)
        {
            // A link loop or an unreadable link: reading it reports the problem.
            return path;
        }
    }

    private static void SetAside(string filePath, string problem, Logger log)
    {
        var asidePath = StoreFiles.CorruptCopyPath(filePath);
        try
        {
            File.Move(filePath, asidePath);
            log.Warning($"[Settings] \"{filePath}\" {problem}; moved it to \"{asidePath}\" and using the defaults");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[Settings] \"{filePath}\" {problem} and could not be moved aside ({exception.Message}); using the defaults");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Left for the next save to overwrite.
        }
    }
}
