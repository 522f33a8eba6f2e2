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
/// At open: a missing file is simply empty. A file that reads but is not a well-formed store (bad
/// JSON, bad UTF-8, an unpaired surrogate) is corrupt: reported through warn, moved aside to
/// "&lt;file&gt;.corrupt-&lt;UTC timestamp&gt;" and the store starts empty. A file that cannot be
/// read at all (permission denied, an I/O error, over <see cref="MaximumFileBytes"/>, a directory,
/// FIFO or device in its place) is not known to be bad, so it is left alone: the store starts empty
/// in memory only and refuses every save rather than write over what the player may have. A
/// symbolic link is followed: the store reads its final target and saves replace that target,
/// leaving the link in place.
/// </para>
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>A store is a few kilobytes of progress; anything this large is not one of ours to read.</summary>
    public const long MaximumFileBytes = 16 * 1024 * 1024;

    private const int DefaultLockAttempts = 25;
    private static readonly TimeSpan DefaultLockRetryDelay = TimeSpan.FromMilliseconds(20);

    private readonly Dictionary<string, string> _entries;
    private readonly Action<string>? _warn;
    private readonly string _tempPath;
    private readonly string _lockPath;
    private readonly int _lockAttempts;
    private readonly TimeSpan _lockRetryDelay;
    private bool _disposed;
    private bool _refusalReported;

    private KeyValueStore(string filePath, Dictionary<string, string> entries, string? saveRefusal, Action<string>? warn,
        int lockAttempts, TimeSpan lockRetryDelay)
    {
        FilePath = filePath;
        _entries = entries;
        SaveRefusal = saveRefusal;
        _warn = warn;
        _tempPath = filePath + ".tmp";
        _lockPath = filePath + ".lock";
        _lockAttempts = lockAttempts;
        _lockRetryDelay = lockRetryDelay;
    }

    /// <summary>The file saves go to: the path given, or the final target when that is a symbolic link.</summary>
    public string FilePath { get; }

    /// <summary>Why this store keeps its changes in memory only (its file could not be read); null when it saves.</summary>
    public string? SaveRefusal { get; }

    /// <summary>True when there are changes not yet written by <see cref="Save"/>.</summary>
    public bool IsDirty { get; private set; }

    public static KeyValueStore Open(string filePath, Action<string>? warn = null) =>
        Open(filePath, warn, DefaultLockAttempts, DefaultLockRetryDelay);

    internal static KeyValueStore Open(string filePath, Action<string>? warn, int lockAttempts, TimeSpan lockRetryDelay)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentOutOfRangeException.ThrowIfLessThan(lockAttempts, 1);
        string givenPath = Path.GetFullPath(filePath);
        string fullPath = FollowLink(givenPath, out string? linkProblem);
        if (linkProblem != null)
            return InMemory(fullPath, linkProblem, warn, lockAttempts, lockRetryDelay);
        string linkNote = fullPath == givenPath ? "" : $" (the target of the link \"{givenPath}\")";

        // Nothing is created or removed beside something that is not a file (a link to /dev/zero
        // must not leave "/dev/zero.lock" behind).
        FileReadResult read = BoundedFile.ProbeKind(fullPath);
        if (read.Outcome == FileReadOutcome.NotRegular)
            return InMemory(fullPath, $"{read.Problem}{linkNote}", warn, lockAttempts, lockRetryDelay);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);

        // The lock keeps a concurrent save from racing the corrupt-file move and the stray temp cleanup.
        // Reading alone is safe without it (saves replace the file by rename), so a busy lock only
        // skips the cleanup.
        using FileStream? fileLock = FileLock.TryAcquire(fullPath + ".lock", lockAttempts, lockRetryDelay, out _);
        if (fileLock != null)
            DeleteStrayTemp(fullPath + ".tmp", warn);

        read = BoundedFile.Read(fullPath, MaximumFileBytes);
        if (read.Outcome is not (FileReadOutcome.Read or FileReadOutcome.Missing))
            return InMemory(fullPath, $"{read.Problem}{linkNote}", warn, lockAttempts, lockRetryDelay);
        if (linkNote.Length > 0)
            warn?.Invoke($"Store file \"{givenPath}\" is a symbolic link; reading and saving its target \"{fullPath}\".");
        if (read.Outcome == FileReadOutcome.Missing)
            return new KeyValueStore(fullPath, NewEntries(), null, warn, lockAttempts, lockRetryDelay);

        Dictionary<string, string> entries;
        try
        {
            entries = KeyValueFile.Parse(read.Bytes);
        }
        catch (InvalidDataException exception)
        {
            SetAside(fullPath, $"is corrupt ({exception.Message})", warn);
            entries = NewEntries();
        }

        return new KeyValueStore(fullPath, entries, null, warn, lockAttempts, lockRetryDelay);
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

        if (SaveRefusal != null)
        {
            if (!_refusalReported)
                _warn?.Invoke($"Not saving \"{FilePath}\": it {SaveRefusal} and is left as it is; changes are kept in memory only.");
            _refusalReported = true;
            return false;
        }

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
        using var stream = StoreFiles.CreateTemp(_tempPath);
        KeyValueFile.Write(stream, _entries);
        stream.Flush(flushToDisk: true);
    }

    private static Dictionary<string, string> NewEntries() => new(StringComparer.Ordinal);

    private static KeyValueStore InMemory(string filePath, string problem, Action<string>? warn, int lockAttempts, TimeSpan lockRetryDelay)
    {
        warn?.Invoke($"Store file \"{filePath}\" {problem}; left as it is, playing on with an empty store that is not saved.");
        return new KeyValueStore(filePath, NewEntries(), problem, warn, lockAttempts, lockRetryDelay);
    }

    /// <summary>
    /// A link is followed to its final target, so saving updates the file the player linked to
    /// instead of replacing the link; a loop or unresolvable link leaves the store unsaved.
    /// </summary>
    private static string FollowLink(string path, out string? problem)
    {
        problem = null;
        try
        {
            if (FileKindProbe.Of(path) != FileKind.SymbolicLink)
                return path;
            FileSystemInfo? target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return target?.FullName ?? path;
        }
        catch (IOException exception)
        {
            problem = $"is a symbolic link that cannot be followed ({exception.Message})";
            return path;
        }
    }

    private static void SetAside(string filePath, string problem, Action<string>? warn)
    {
        string asidePath = StoreFiles.CorruptCopyPath(filePath);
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
