/*
 * Stages a fault at the storage path, opens a KeyValueStore on it, and checks the warnings, the
 * save result and what is left on disk. xUnit builds a new instance for each test case, so the
 * temp directory and the warning list are fresh each time. The fault must be in place before Open
 * runs, because Open is where the store judges the file and reports through the _warnings.Add
 * callback. Several tests depend on Unix behaviour: FIFOs made with mkfifo, and /dev/zero.
 */
using System.Text;
using Engine;

namespace Platform.Tests.Storage;

/// <summary>
/// What a broken or hostile data folder does to the store at open and at save. Data that reads but
/// is not a store is corrupt and moved aside; anything that cannot be read (or is not a file) is
/// left exactly as it is and never saved over; links are followed.
/// </summary>
public sealed class StoreFileFaultTests : IDisposable
{
    private readonly TempDirectory _temp = new();
    private readonly List<string> _warnings = new();
    private readonly string _path;

    public StoreFileFaultTests() => _path = _temp.File("storage.json");

    public void Dispose() => _temp.Dispose();

    private KeyValueStore Open() => KeyValueStore.Open(_path, _warnings.Add);

    /// <summary>
    /// Matches by prefix, since the rest of an aside file's name is chosen by the store.
    /// Assert.Single on the result therefore also shows that the file was moved aside only once.
    /// </summary>
    private string[] AsideFiles() => Directory.GetFiles(_temp.Path, "storage.json.corrupt-*");

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The surrogate cases are JSON escapes inside raw strings, so their bytes are valid UTF-8 and
    /// the fault appears only once the escape is decoded. The last two splice in bad bytes: 0xC3
    /// must be followed by a continuation byte and 0x28 is not one, while 0xC0 0xAF is a two-byte
    /// form of a one-byte character. The space before the closing quotes keeps the JSON quote apart
    /// from the raw string's delimiter, and simply becomes part of the text.
    /// </summary>
    public static TheoryData<string, byte[]> BadUnicode => new()
    {
        { "unpaired high surrogate in a value", Utf8("""{"version":1,"entries":{"a":"\ud800"}}""") },
        { "unpaired low surrogate in a name", Utf8("""{"version":1,"entries":{"\udc00":"v"}}""") },
        { "reversed pair in a value", Utf8("""{"version":1,"entries":{"a":"x\udc00\ud800"}}""") },
        { "invalid UTF-8 in a value", [.. Utf8("""{"version":1,"entries":{"a":" """), 0xC3, 0x28, .. Utf8("\"}}")] },
        { "overlong UTF-8 in a name", [.. Utf8("""{"version":1,"entries":{" """), 0xC0, 0xAF, .. Utf8("\":\"v\"}}")] },
    };

    [Theory]
    [MemberData(nameof(BadUnicode))]
    public void Text_that_is_not_valid_unicode_is_corrupt_moved_aside_and_the_store_starts_empty(string description, byte[] content)
    {
        File.WriteAllBytes(_path, content);

        using (KeyValueStore store = Open())
        {
            Assert.Contains("is corrupt", Assert.Single(_warnings));
            // The aside copy must match byte for byte, so a user's damaged data can still be
            // recovered by hand.
            Assert.Equal(content, File.ReadAllBytes(Assert.Single(AsideFiles())));
            // Moving the bad file away frees the path, which is why saving is allowed here but
            // refused for the unreadable files below.
            Assert.Null(store.SaveRefusal);
            store.SetString("a", "fresh");
            Assert.True(store.Save(), description);
        }

        using KeyValueStore reopened = Open();
        Assert.Equal("fresh", reopened.GetString("a"));
    }

    /// <summary>
    /// Each action runs inside the test, against that test's own path. The link loop is a link that
    /// names itself, and the oversized file is one byte past the limit, so it also pins the
    /// boundary.
    /// </summary>
    public static TheoryData<string, Action<string>, string> NotReadableFiles => new()
    {
        { "a directory", path => Directory.CreateDirectory(path), "is a directory" },
        { "a FIFO", path => MakeFifo(path), "is not a regular file" },
        { "a link to /dev/zero", path => File.CreateSymbolicLink(path, "/dev/zero"), "is not a regular file" },
        { "a link loop", path => File.CreateSymbolicLink(path, path), "cannot be followed" },
        { "a file over the size limit", path => MakeSparse(path, KeyValueStore.MaximumFileBytes + 1), "is larger than" },
    };

    [Theory]
    [MemberData(nameof(NotReadableFiles))]
    public void What_cannot_be_read_is_left_alone_and_the_store_runs_in_memory_without_saving_over_it(string description, Action<string> make, string problem)
    {
        make(_path);
        // Taken before Open, so a change made by either opening or saving shows up in the later
        // comparison.
        var before = Snapshot(_path);

        using (KeyValueStore store = Open())
        {
            Assert.Contains(problem, Assert.Single(_warnings));
            Assert.NotNull(store.SaveRefusal);
            store.SetString("progress", "level 3");
            Assert.Equal("level 3", store.GetString("progress"));
            Assert.False(store.Save(), description);
            // The second refused save is there for the warning count below: it must fail again
            // without adding a line.
            Assert.False(store.Save());
            // A refused save must leave the store dirty, otherwise the pending change would look
            // as if it had been written.
            Assert.True(store.IsDirty);
        }

        // One line at open and one at the first refused save, not one per save.
        Assert.Equal(2, _warnings.Count);
        Assert.Contains("Not saving", _warnings[1]);
        Assert.Equal(before, Snapshot(_path));
        Assert.Empty(AsideFiles());
        // The lock file's name is the store's path plus ".lock", so following the link to
        // /dev/zero before checking its kind could leave a lock file in /dev.
        Assert.False(File.Exists("/dev/zero.lock"));
    }

    [Fact]
    public void A_linked_store_is_read_through_the_link_and_saves_update_its_target_leaving_the_link()
    {
        var target = _temp.File("elsewhere/real-storage.json");
        // TempDirectory.File only joins paths, so the subdirectory has to be created here.
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, """{"version":1,"entries":{"coins":"100"}}""");
        File.CreateSymbolicLink(_path, target);

        using (KeyValueStore store = Open())
        {
            Assert.Equal("100", store.GetString("coins"));
            // FilePath reports the resolved target, not the path that was passed to Open.
            Assert.Equal(target, store.FilePath);
            Assert.Contains("symbolic link", Assert.Single(_warnings));
            store.SetString("coins", "150");
            Assert.True(store.Save());
        }

        // Replacing the file at the link's own path would turn the link into a regular file, and
        // LinkTarget would then be null.
        Assert.Equal(target, new FileInfo(_path).LinkTarget);
        Assert.Equal("150", KeyValueFile.Parse(File.ReadAllBytes(target))["coins"]);
        Assert.False(File.Exists(_path + ".tmp"));
    }

    [Fact]
    public void A_dangling_link_is_followed_and_the_first_save_creates_its_target()
    {
        var target = _temp.File("not-yet.json");
        // A symbolic link can be created before its target exists, so the store has a path to
        // follow but no file to read.
        File.CreateSymbolicLink(_path, target);

        using (KeyValueStore store = Open())
        {
            store.SetString("k", "v");
            Assert.True(store.Save());
        }

        Assert.Equal("v", KeyValueFile.Parse(File.ReadAllBytes(target))["k"]);
        Assert.Equal(target, new FileInfo(_path).LinkTarget);
    }

    [Fact]
    public void A_fifo_in_place_of_the_lock_file_hangs_neither_open_nor_save_and_the_changes_stay_pending()
    {
        File.WriteAllText(_path, """{"version":1,"entries":{"coins":"100"}}""");
        // Opening a FIFO can block until the other end is opened, so a plain open of the lock path
        // could hang the test. One attempt with no delay keeps lock retries from adding any wait.
        MakeFifo(_path + ".lock");

        using KeyValueStore store = KeyValueStore.Open(_path, _warnings.Add, lockAttempts: 1, lockRetryDelay: TimeSpan.Zero);
        store.SetString("coins", "120");

        Assert.False(store.Save());
        Assert.True(store.IsDirty);
        Assert.Contains("not a regular file", Assert.Single(_warnings));
        // Without the lock nothing may be written, so the file still holds 100 while the store
        // holds the pending 120.
        Assert.Equal("100", KeyValueFile.Parse(File.ReadAllBytes(_path))["coins"]);
    }

    [Fact]
    public void A_fifo_left_at_the_temp_path_is_removed_and_the_save_goes_through()
    {
        // Unlike the lock path, a stray object at the temp path is expected to be cleared without
        // a warning.
        MakeFifo(_path + ".tmp");

        using KeyValueStore store = Open();
        store.SetString("k", "v");

        Assert.True(store.Save());
        Assert.Equal("v", KeyValueFile.Parse(File.ReadAllBytes(_path))["k"]);
        Assert.Empty(_warnings);
    }

    /// <summary>The file's kind and bytes (none for what is not a regular file), to show nothing touched it.</summary>
    private static string Snapshot(string path)
    {
        var kind = FileKindProbe.Of(path);
        var info = new FileInfo(path);
        // A regular file is compared by length and last write time, so the oversized file need not
        // be read. Anything else is compared by its link target, or by kind alone when it is not a
        // link.
        var detail = kind == FileKind.Regular ? $"{info.Length}:{info.LastWriteTimeUtc.Ticks}" : info.LinkTarget ?? "";
        return $"{kind}:{detail}";
    }

    /// <summary>
    /// Runs the mkfifo command, which must be on the PATH. The exit code check makes a failed setup
    /// fail the test instead of letting it go on without a FIFO.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        var process = System.Diagnostics.Process.Start("mkfifo", [path]);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>
    /// Extends the file without writing data, so on file systems with sparse files it takes almost
    /// no space. CreateNew throws if the path already exists.
    /// </summary>
    private static void MakeSparse(string path, long length)
    {
        using var stream = new FileStream(path, FileMode.CreateNew);
        stream.SetLength(length);
    }
}
