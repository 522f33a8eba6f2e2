namespace Engine;

/// <summary>
/// The player's settings and the file that keeps them ("preferences.json" in the data folder).
/// Every change is written at once, atomically like the save store (temp file, fsync, rename,
/// directory fsync), and announced through <see cref="Changed"/> so it applies live. A corrupt or
/// unreadable file is logged, moved aside as "&lt;file&gt;.corrupt-&lt;UTC time&gt;", and the defaults
/// are used.
/// </summary>
public sealed class PlayerSettingsStore
{
    public const string FileName = "preferences.json";

    private readonly Logger _log;
    private readonly string _tempPath;

    private PlayerSettingsStore(string filePath, PlayerSettings current, Logger log)
    {
        FilePath = filePath;
        Current = current;
        _log = log;
        _tempPath = filePath + ".tmp";
    }

    public string FilePath { get; }

    public PlayerSettings Current { get; private set; }

    /// <summary>Raised after every change with the new settings.</summary>
    public event Action<PlayerSettings>? Changed;

    public static PlayerSettingsStore Open(string filePath, Logger log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        return new PlayerSettingsStore(filePath, Load(filePath, log), log);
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
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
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

    private static PlayerSettings Load(string filePath, Logger log)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(filePath))
            {
                return PlayerSettings.Defaults;
            }

            bytes = File.ReadAllBytes(filePath);
        }
        catch (FileNotFoundException)
        {
            return PlayerSettings.Defaults;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            SetAside(filePath, $"cannot be read ({exception.Message})", log);
            return PlayerSettings.Defaults;
        }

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

    private static void SetAside(string filePath, string problem, Logger log)
    {
        var asidePath = $"{filePath}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}";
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
