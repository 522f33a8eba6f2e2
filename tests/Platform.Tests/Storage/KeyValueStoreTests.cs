/*
 * Checks that KeyValueStore keeps string, int and float entries across reopening and never loses
 * or half-writes its file. A store loads a snapshot on Open, collects changes in memory and writes
 * them on Save or Dispose, through a temporary file and under a lock file. Most tests therefore
 * change one store, then open another on the same path to see what reached the disk. Warnings go
 * to a shared list, so a test can also require silence. Corruption, crash leftovers, a busy lock
 * and competing writers each have a test.
 */
using System.Text;
using Engine;

namespace Platform.Tests.Storage;

public class KeyValueStoreTests : IDisposable
{
    private readonly TempDirectory _temp = new();
    private readonly List<string> _warnings = new();
    private readonly string _path;

    public KeyValueStoreTests() => _path = _temp.File("prefs.json");

    public void Dispose() => _temp.Dispose();

    private KeyValueStore Open() => KeyValueStore.Open(_path, _warnings.Add);

    /// <summary>
    /// Finds the copies set aside for a path; the wildcard stands for whatever suffix follows
    /// ".corrupt-".
    /// </summary>
    private static string[] CorruptFiles(string path) =>
        Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*");

    /// <summary>
    /// Keys and values that a careless writer would mangle: an empty key, mixed line endings, text
    /// that looks like JSON, a NUL character and an emoji made of a surrogate pair.
    /// </summary>
    public static TheoryData<string, string> TrickyEntries => new()
    {
        { "plain", "value" },
        { "", "empty key" },
        { "empty value", "" },
        { "unicode ключ 鍵", "ünïcødé 値 🎮" },
        { "lines", "first\nsecond\r\nthird\ttab" },
        { "json-ish", "{\"quoted\": \\ \"}" },
        { "nul", "a\0b" },
    };

    [Theory]
    [MemberData(nameof(TrickyEntries))]
    public void Values_round_trip_across_reopen(string key, string value)
    {
        // The block disposes the first store before the second is opened, so the value has to come
        // from the file.
        using (KeyValueStore store = Open())
        {
            store.SetString(key, value);
            Assert.True(store.Save());
        }

        using KeyValueStore reopened = Open();
        Assert.True(reopened.HasKey(key));
        Assert.Equal(value, reopened.GetString(key));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Numbers share one text representation with strings, so "level" also reads as "42", and text
    /// that is not a number gives the caller's default. 0.1f must come back exactly, not
    /// approximately.
    /// </summary>
    [Fact]
    public void Numbers_deletes_and_defaults_persist_across_reopen()
    {
        using (KeyValueStore store = Open())
        {
            store.SetInt("level", 42);
            store.SetFloat("volume", 0.1f);
            store.SetString("gone", "x");
            store.SetString("text", "not a number");
            // Saved before and after the delete, so the key is really in the file first and the
            // second save has to remove it.
            store.Save();
            store.DeleteKey("gone");
            store.Save();
        }

        using KeyValueStore reopened = Open();
        Assert.Equal(42, reopened.GetInt("level"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.Equal("42", reopened.GetString("level"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal("fallback", reopened.GetString("gone", "fallback"));
        Assert.Equal(7, reopened.GetInt("text", 7));
        Assert.Equal(-1f, reopened.GetFloat("missing", -1f));

        reopened.DeleteAll();
        reopened.Save();
        using KeyValueStore cleared = Open();
        Assert.False(cleared.HasKey("level"));
    }

    /// <summary>
    /// A missing file is a normal start. Saving with nothing changed reports success without
    /// creating a file.
    /// </summary>
    [Fact]
    public void Missing_file_opens_empty_without_warning_and_clean_save_writes_nothing()
    {
        using KeyValueStore store = Open();

        Assert.False(store.HasKey("anything"));
        Assert.False(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(File.Exists(_path));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// No Save is called here, so the value can only have been written by Dispose.
    /// </summary>
    [Fact]
    public void Dispose_saves_pending_changes()
    {
        using (KeyValueStore store = Open())
            store.SetString("k", "v");

        using KeyValueStore reopened = Open();
        Assert.Equal("v", reopened.GetString("k"));
    }

    [Fact]
    public void Save_replaces_the_file_instead_of_rewriting_it_in_place()
    {
        using KeyValueStore store = Open();
        store.SetString("k", "old");
        store.Save();
        // Sharing includes Delete so that this open handle does not keep the save from replacing
        // the file.
        using var earlierReader = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        store.SetString("k", "new");
        store.Save();

        // A reader that opened the file before the save still sees the complete old content.
        using var buffer = new MemoryStream();
        earlierReader.CopyTo(buffer);
        // Had the save rewritten the file in place, the earlier handle would now read "new" or a
        // mixture. It still reads "old" because the save put a new file at the path.
        Assert.Equal("old", KeyValueFile.Parse(buffer.ToArray())["k"]);
        Assert.Equal("new", KeyValueFile.Parse(File.ReadAllBytes(_path))["k"]);
    }

    [Fact]
    public void Crash_before_rename_keeps_old_content_and_drops_the_temp_file()
    {
        using (KeyValueStore store = Open())
        {
            store.SetString("coins", "100");
            store.Save();
        }
        // What a crash between writing the temp file and renaming it leaves behind.
        File.WriteAllText(_path + ".tmp", "{\"version\":1,\"entries\":{\"coins\":\"99");

        using KeyValueStore reopened = Open();

        // The leftover is truncated and holds 99, so reading it instead of the real file would
        // show. Opening deletes it silently, as an interrupted save is not corruption.
        Assert.Equal("100", reopened.GetString("coins"));
        Assert.False(File.Exists(_path + ".tmp"));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// An empty file is corrupt, unlike a missing one. A newer version is refused too, and so is a
    /// bare number as a value, since entries must be JSON strings.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptContents => new()
    {
        { "garbage", new byte[] { 0xFF, 0x00, 0x13, 0x37, 0xC3 } },
        { "empty", Array.Empty<byte>() },
        { "truncated", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"coins\":\"10") },
        { "not an object", Encoding.UTF8.GetBytes("[\"coins\",\"10\"]") },
        { "no version", Encoding.UTF8.GetBytes("{\"entries\":{\"coins\":\"10\"}}") },
        { "future version", Encoding.UTF8.GetBytes("{\"version\":2,\"entries\":{}}") },
        { "non-string value", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"coins\":10}}") },
    };

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void Corrupt_file_is_warned_moved_aside_and_replaced_by_next_save(string description, byte[] content)
    {
        File.WriteAllBytes(_path, content);

        using (KeyValueStore store = Open())
        {
            string warning = Assert.Single(_warnings);
            Assert.Contains(_path, warning);
            string aside = Assert.Single(CorruptFiles(_path));
            // The bytes must be unchanged, so the data can still be recovered by hand.
            Assert.Equal(content, File.ReadAllBytes(aside));
            // The file is moved, not copied, so the path stays empty until the next save creates a
            // good file.
            Assert.False(File.Exists(_path), description);
            Assert.False(store.HasKey("coins"));

            store.SetString("coins", "5");
            Assert.True(store.Save());
        }

        // Drops the expected warning so that the final check covers the reopening alone.
        _warnings.Clear();
        using KeyValueStore reopened = Open();
        Assert.Equal("5", reopened.GetString("coins"));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Two attempts without delay make the save give up at once instead of waiting out the default
    /// budget.
    /// </summary>
    [Fact]
    public void Busy_lock_warns_keeps_changes_and_saves_later()
    {
        using KeyValueStore store = KeyValueStore.Open(_path, _warnings.Add, lockAttempts: 2, lockRetryDelay: TimeSpan.Zero);
        store.SetString("k", "v");

        // Plays another writer by holding the lock file exclusively. Save must return false with
        // one warning and keep the store dirty, so that the same change can be saved once the lock
        // is free.
        using (new FileStream(_path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.False(store.Save());
            Assert.True(store.IsDirty);
            Assert.Contains(_path, Assert.Single(_warnings));
        }

        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        using KeyValueStore reopened = Open();
        Assert.Equal("v", reopened.GetString("k"));
    }

    /// <summary>
    /// Both stores open before either writes, so neither snapshot contains the other's key. A save
    /// writes its whole snapshot and merges nothing, so after each round the file holds "second"
    /// and not "first".
    /// </summary>
    [Fact]
    public void Two_stores_saving_alternately_leave_a_parsable_file_and_last_writer_wins()
    {
        using KeyValueStore first = Open();
        using KeyValueStore second = Open();

        for (int i = 0; i < 50; i++)
        {
            first.SetInt("first", i);
            Assert.True(first.Save());
            second.SetInt("second", i);
            Assert.True(second.Save());

            using KeyValueStore reader = Open();
            Assert.Equal(i, reader.GetInt("second", -1));
            Assert.False(reader.HasKey("first")); // second's snapshot never had it
        }
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Two writers compete for the lock while a reader parses the file without it. Any partial
    /// content makes Parse throw, which the reader records.
    /// </summary>
    [Fact]
    public void Concurrent_writers_on_threads_never_expose_a_partial_file()
    {
        const int Saves = 100;
        const int ReadsWhileWriting = 20;
        // Separate thread-safe queues, since the plain list behind _warnings must not be filled
        // from several threads.
        var writerWarnings = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var readerWarnings = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var lastWritten = new System.Collections.Concurrent.ConcurrentDictionary<string, string>();
        int writersLeft = 2;
        int reads = 0;

        // Each writer re-takes the lock straight after releasing it, so the other may wait for many
        // of its saves; on a slow machine that outlasts the default lock budget and a save is
        // deferred with a warning (its own test covers that). Here the writers wait as long as it
        // takes, so every warning left is a real fault.
        void Writer(string name)
        {
            using KeyValueStore store = KeyValueStore.Open(_path, writerWarnings.Enqueue, lockAttempts: int.MaxValue,
                lockRetryDelay: TimeSpan.FromMilliseconds(1));
            // Writing goes on until the reader has parsed the file several times meanwhile, however
            // the threads are scheduled.
            for (int i = 0; i < Saves || Volatile.Read(ref reads) < ReadsWhileWriting; i++)
            {
                // Lengths vary from save to save, so a file overwritten in place could keep the
                // tail of a longer value and fail to parse.
                string value = new string('x', 20_000 + i % 1000) + i; // spans many write calls
                store.SetString(name, value);
                store.Save();
                // Set after Save, so once the threads have ended it holds the last value this
                // writer saved.
                lastWritten[name] = value;
            }
            // Tells the reader that one writer is done; at zero it stops.
            Interlocked.Decrement(ref writersLeft);
        }

        // Reads without the lock, as a crash-recovering or foreign reader would.
        void Reader()
        {
            while (Volatile.Read(ref writersLeft) > 0)
            {
                // Before the first save there is no file, so FileNotFoundException is expected and
                // ignored. It derives from IOException, so its handler has to come first.
                try
                {
                    KeyValueFile.Parse(File.ReadAllBytes(_path));
                    // Counts complete parses, and the writers continue until there are enough of
                    // them. That guarantees real overlap between reading and writing.
                    Interlocked.Increment(ref reads);
                }
                catch (FileNotFoundException)
                {
                }
                catch (Exception exception) when (exception is InvalidDataException or IOException)
                {
                    readerWarnings.Enqueue(exception.Message);
                }
            }
        }

        Thread[] threads = { new(() => Writer("a")), new(() => Writer("b")), new(Reader) };
        foreach (Thread thread in threads)
            thread.Start();
        foreach (Thread thread in threads)
            thread.Join();

        Assert.Empty(readerWarnings);
        Assert.Empty(writerWarnings);
        Assert.Empty(CorruptFiles(_path));
        // The file is the snapshot of whichever writer saved last, holding that writer's last value.
        using KeyValueStore final = Open();
        // Either writer may have saved last, and the other's key may then be old or absent, so one
        // match is enough.
        Assert.True(final.GetString("a") == lastWritten["a"] || final.GetString("b") == lastWritten["b"]);
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Covers the typed methods as well, since each must name its own parameter "key" in the
    /// exception.
    /// </summary>
    public static TheoryData<string, Action<KeyValueStore>> NullKeyCalls => new()
    {
        { "GetString", s => s.GetString(null!) },
        { "SetString", s => s.SetString(null!, "v") },
        { "HasKey", s => s.HasKey(null!) },
        { "DeleteKey", s => s.DeleteKey(null!) },
        { "GetInt", s => s.GetInt(null!) },
        { "SetInt", s => s.SetInt(null!, 1) },
        { "GetFloat", s => s.GetFloat(null!) },
        { "SetFloat", s => s.SetFloat(null!, 1f) },
    };

    [Theory]
    [MemberData(nameof(NullKeyCalls))]
    public void Null_key_throws(string method, Action<KeyValueStore> call)
    {
        using KeyValueStore store = Open();

        var exception = Assert.Throws<ArgumentNullException>(() => call(store));
        Assert.Equal("key", exception.ParamName);
        _ = method; // names the case in test output
    }

    /// <summary>
    /// A lone surrogate cannot be encoded as UTF-8 and would usually turn into a replacement
    /// character. SetString therefore throws at once, for keys and values alike, and leaves the
    /// store clean, so nothing altered can reach a later save.
    /// </summary>
    [Fact]
    public void Unstorable_text_is_rejected_instead_of_altered_on_save()
    {
        using KeyValueStore store = Open();

        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentException>(() => store.SetString("k", "half \uD83C pair"));
        Assert.Throws<ArgumentException>(() => store.SetString("\uDC00", "v"));
        Assert.False(store.IsDirty);
    }
}
