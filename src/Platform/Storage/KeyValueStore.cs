using System.Globalization;

namespace Engine;

/// <summary>
/// String key-value store kept in memory and written to one JSON file on <see cref="Save"/>.
/// <para>
/// Durability: a save writes "&lt;file&gt;.tmp", fsyncs it, renames it over the file and fsyncs the
/// directory, so the file on disk is always either the old or the new complete content. Saves take
/// an exclusive "&lt;file&gt;.lock" for the write and rename, so several instances or processes on one
/// file serialise. If the lock stays busy past a short retry, the save is reported through the warn
/// callback and the changes stay pending for the next <see cref="Save"/>.
/// </para>
/// <para>
/// Concurrent logical updates: each instance works on the snapshot it read at open and every save
/// writes that whole snapshot, so the last writer wins at whole-file level; keys changed by another
/// instance since this one opened are overwritten. One instance is not thread-safe: use it from a
/// single thread.
/// </para>
/// <para>
/// A corrupt or unreadable file at open is reported through warn, moved aside to
/// "&lt;file&gt;.corrupt-&lt;UTC timestamp&gt;" and the store starts empty. A missing file is simply empty.
/// </para>
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private const int DefaultLockAttempts = 25;
    private static readonly TimeSpan DefaultLockRetryDelay = TimeSpan.FromMilliseconds(20);

    private readonly Dictionary<string, string> _entries;
    private readonly Action<string>? _warn;
    private readonly string _tempPath;
    private readonly string _lockPath;
    private readonly int _lockAttempts;
    private readonly TimeSpan _lockRetryDelay;
    private bool _disposed;

    private KeyValueStore(string filePath, Dictionary<string, string> entries, Action<string>? warn,
        int lockAttempts, TimeSpan lockRetryDelay)
    {
        FilePath = filePath;
        _entries = entries;
        _warn = warn;
        _tempPath = filePath + ".tmp";
        _lockPath = filePath + ".lock";
        _lockAttempts = lockAttempts;
        _lockRetryDelay = lockRetryDelay;
    }

    public string FilePath { get; }

    /// <summary>True when there are changes not yet written by <see cref="Save"/>.</summary>
    public bool IsDirty { get; private set; }

    public static KeyValueStore Open(string filePath, Action<string>? warn = null) =>
        Open(filePath, warn, DefaultLockAttempts, DefaultLockRetryDelay);

    internal static KeyValueStore Open(string filePath, Action<string>? warn, int lockAttempts, TimeSpan lockRetryDelay)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentOutOfRangeException.ThrowIfLessThan(lockAttempts, 1);
        string fullPath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);

        // The lock keeps a concurrent save from racing the corrupt-file move and the stray temp cleanup.
        // Reading alone is safe without it (saves replace the file by rename), so a busy lock only
        // skips the cleanup.
        using FileStream? fileLock = FileLock.TryAcquire(fullPath + ".lock", lockAttempts, lockRetryDelay, out _);
        if (fileLock != null)
            DeleteStrayTemp(fullPath + ".tmp", warn);
        Dictionary<string, string> entries = Load(fullPath, warn);
        return new KeyValueStore(fullPath, entries, warn, lockAttempts, lockRetryDelay);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out string? value) ? value : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ThrowIfUnstorable(key, nameof(key));
        ThrowIfUnstorable(value, nameof(value));
        ThrowIfDisposed();
        if (_entries.TryGetValue(key, out string? current) && current == value)
            return;
        _entries[key] = value;
        IsDirty = true;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0f) =>
        float.TryParse(GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
            ? value
            : defaultValue;

    public void SetFloat(string key, float value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        if (_entries.Remove(key))
            IsDirty = true;
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        if (_entries.Count == 0)
            return;
        _entries.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes pending changes to disk atomically. Never throws for I/O trouble: it reports through
    /// warn, keeps the changes pending and returns false. Returns true when the file holds the data.
    /// </summary>
    public bool Save()
    {
        ThrowIfDisposed();
        if (!IsDirty)
            return true;

        using FileStream? fileLock = FileLock.TryAcquire(_lockPath, _lockAttempts, _lockRetryDelay, out string failure);
        if (fileLock == null)
        {
            _warn?.Invoke($"Could not lock \"{_lockPath}\" to save \"{FilePath}\" ({failure}); changes kept for the next save.");
            return false;
        }

        try
        {
            WriteTempFile();
            File.Move(_tempPath, FilePath, overwrite: true);
            DirectorySync.Flush(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _warn?.Invoke($"Could not save \"{FilePath}\" ({exception.Message}); changes kept for the next save.");
            DeleteStrayTemp(_tempPath, null);
            return false;
        }
        IsDirty = false;
        return true;
    }

    /// <summary>Saves pending changes (best effort, reported through warn) and closes the store.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        Save();
        _disposed = true;
    }

    private void WriteTempFile()
    {
        using var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None);
        KeyValueFile.Write(stream, _entries);
        stream.Flush(flushToDisk: true);
    }

    private static Dictionary<string, string> Load(string filePath, Action<string>? warn)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(filePath))
                return new Dictionary<string, string>(StringComparer.Ordinal);
            bytes = File.ReadAllBytes(filePath);
        }
        catch (FileNotFoundException)
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            SetAside(filePath, $"cannot be read ({exception.Message})", warn);
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }

        try
        {
            return KeyValueFile.Parse(bytes);
        }
        catch (InvalidDataException exception)
        {
            SetAside(filePath, $"is corrupt ({exception.Message})", warn);
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private static void SetAside(string filePath, string problem, Action<string>? warn)
    {
        string asidePath = $"{filePath}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}";
        for (int suffix = 1; File.Exists(asidePath); suffix++)
            asidePath = $"{filePath}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}-{suffix}";
        try
        {
            File.Move(filePath, asidePath);
            warn?.Invoke($"Store file \"{filePath}\" {problem}; moved it to \"{asidePath}\" and started empty.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"Store file \"{filePath}\" {problem} and could not be moved aside ({exception.Message}); " +
                         "started empty, the next save replaces it.");
        }
    }

    private static void DeleteStrayTemp(string tempPath, Action<string>? warn)
    {
        try
        {
            File.Delete(tempPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"Could not remove leftover \"{tempPath}\" ({exception.Message}).");
        }
    }

    /// <summary>JSON cannot carry unpaired UTF-16 surrogates; refuse them here rather than alter them on save.</summary>
    private static void ThrowIfUnstorable(string text, string paramName)
    {
        ArgumentNullException.ThrowIfNull(text, paramName);
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                throw new ArgumentException("Text contains an unpaired surrogate and cannot be stored.", paramName);
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
