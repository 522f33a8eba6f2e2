/*
 * Checks that player settings survive a restart and that a damaged or unreadable file never stops
 * the game from getting usable settings. Each test opens a store on a file in its own temp folder,
 * applies changes, and opens the file again to see what was really saved. The shared log list
 * shows whether a problem was reported. Two kinds of failure are kept apart: corrupt content is
 * moved aside and replaced, whereas something that cannot be read is left untouched and settings
 * stay in memory.
 */
using Engine;
using Engine.Services;

namespace Platform.Tests.Settings;

public sealed class PlayerSettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder, logger and log list are not
    /// shared between cases.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "voxelbrawl-tests", Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new();
    private readonly List<LogEntry> _logged = new();

    public PlayerSettingsStoreTests()
    {
        Directory.CreateDirectory(_folder);
        // Subscribed before any store is opened, so messages logged during Open are captured too.
        _log.MessageLogged += _logged.Add;
    }

    public void Dispose()
    {
        // A folder that cannot be deleted should not turn a passing test into a failure, so
        // IOException is swallowed.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string FilePath => Path.Combine(_folder, PlayerSettingsStore.FileName);

    /// <summary>
    /// Reads the file afresh on each call, so a second call in a test stands for a restart.
    /// </summary>
    private PlayerSettingsStore Open() => PlayerSettingsStore.Open(FilePath, _log);

    [Fact]
    public void Every_setting_survives_a_restart_through_the_file()
    {
        var chosen = new PlayerSettings
        {
            MasterVolumePercent = 40,
            EffectsVolumePercent = 0,
            Quality = QualityChoice.Low,
            VSync = false,
            FrameCap = 144,
            ScreenShake = false,
            Language = SystemLanguage.Japanese,
            Fullscreen = true,
            Window = new WindowPlacement(-1200, 35, 720, 1280),
        };
        var changes = new List<PlayerSettings>();
        var store = Open();
        store.Changed += changes.Add;

        store.Apply(chosen);
        // "with { }" makes a separate instance with equal values. Applying it must not raise
        // Changed again, so the comparison is by value and not by reference.
        store.Apply(chosen with { });

        Assert.Equal(new[] { chosen }, changes);
        Assert.Equal(chosen, Open().Current);
        // The temporary file used while saving must be gone once Apply returns.
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(_logged);
    }

    /// <summary>
    /// A first start is not an error: nothing is logged, and opening alone does not create the
    /// file.
    /// </summary>
    [Fact]
    public void No_file_gives_the_defaults_without_complaint()
    {
        Assert.Equal(PlayerSettings.Defaults, Open().Current);
        Assert.Empty(_logged);
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// The rows range from broken JSON to well-formed JSON with one bad member. Quality "7" is
    /// there because Enum.TryParse accepts numeric text, so a name check is needed besides parsing;
    /// a window of zero width is refused as well.
    /// </summary>
    public static TheoryData<string, string> CorruptFiles => new()
    {
        { "not JSON", "{\"version\":1,\"vsync\":" },
        { "not an object", "[1,2]" },
        { "no version", "{\"vsync\":false}" },
        { "future version", "{\"version\":2}" },
        { "wrong kind", "{\"version\":1,\"masterVolumePercent\":\"loud\"}" },
        { "unknown quality", "{\"version\":1,\"quality\":\"Ultra\"}" },
        { "quality as a number", "{\"version\":1,\"quality\":\"7\"}" },
        { "window without size", "{\"version\":1,\"window\":{\"x\":5,\"y\":5,\"width\":0,\"height\":10}}" },
    };

    /// <summary>
    /// One bad member rejects the whole file: its valid members are not kept, and all settings
    /// return to the defaults. The player's text survives unchanged under a ".corrupt-" name.
    /// </summary>
    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_gives_the_defaults_a_log_line_and_is_kept_aside(string _, string content)
    {
        File.WriteAllText(FilePath, content);

        var store = Open();

        Assert.Equal(PlayerSettings.Defaults, store.Current);
        var line = Assert.Single(_logged);
        Assert.Equal(LogKind.Warning, line.Kind);
        Assert.StartsWith("[Settings]", line.Message);
        Assert.Contains("corrupt", line.Message);
        var aside = Assert.Single(Directory.GetFiles(_folder, PlayerSettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // The next change writes a good file again.
        store.Apply(store.Current with { ScreenShake = false });
        Assert.False(Open().Current.ScreenShake);
    }

    /// <summary>
    /// Two things Open cannot read at all, as opposed to content it reads and finds corrupt.
    /// </summary>
    public static TheoryData<string> UnreadablePlaces => new() { "directory", "oversized file" };

    [Theory]
    [MemberData(nameof(UnreadablePlaces))]
    public void What_cannot_be_read_is_logged_and_left_alone_while_settings_live_in_memory(string place)
    {
        // Spaces take one byte each, so this file is exactly one byte over the limit.
        var oversized = new string(' ', (int)PlayerSettingsStore.MaximumFileBytes + 1);
        if (place == "directory")
        {
            Directory.CreateDirectory(FilePath);
        }
        else
        {
            File.WriteAllText(FilePath, oversized);
        }

        var store = Open();
        // The change must take effect for this session without touching the path. It must not log
        // again either, since the single line expected below covers both Open and Apply.
        store.Apply(store.Current with { FrameCap = 60 });

        Assert.True(store.InMemoryOnly);
        Assert.Equal(60, store.Current.FrameCap);
        var line = Assert.Single(_logged);
        Assert.Contains("leaving it as it is", line.Message);
        if (place == "directory")
        {
            Assert.True(Directory.Exists(FilePath));
        }
        else
        {
            Assert.Equal(oversized, File.ReadAllText(FilePath));
        }

        // Moving aside is for corrupt content; here nothing may be renamed.
        Assert.Empty(Directory.GetFiles(_folder, "*.corrupt-*"));
    }

    /// <summary>
    /// Saving by renaming a new file over the path would replace the link with a plain file and
    /// leave the target outdated. The link must still exist afterwards, and the target, opened
    /// directly, must hold the new value.
    /// </summary>
    [Fact]
    public void A_linked_settings_file_is_read_and_saved_through_the_link()
    {
        var target = Path.Combine(_folder, "real-preferences.json");
        File.WriteAllText(target, "{\"version\":1,\"frameCap\":30}");
        File.CreateSymbolicLink(FilePath, target);

        var store = Open();
        store.Apply(store.Current with { VSync = false });

        Assert.Equal(30, store.Current.FrameCap);
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.False(PlayerSettingsStore.Open(target, _log).Current.VSync);
    }

    /// <summary>
    /// Out-of-range numbers are repaired, not treated as corruption: 250 becomes 100 and -3 becomes
    /// 0. A frame cap of 75 turns into 0 rather than a nearby cap. The unknown member "extra" is
    /// ignored, and nothing is logged.
    /// </summary>
    [Fact]
    public void Missing_members_keep_their_defaults_and_out_of_range_values_are_brought_in()
    {
        File.WriteAllText(FilePath, "{\"version\":1,\"masterVolumePercent\":250,\"effectsVolumePercent\":-3,\"frameCap\":75,\"extra\":true}");

        var loaded = Open().Current;

        Assert.Equal(PlayerSettings.Defaults with { MasterVolumePercent = 100, EffectsVolumePercent = 0, FrameCap = 0 }, loaded);
        Assert.Empty(_logged);
    }

    /// <summary>
    /// The values follow 20 * log10(percent / 100): 50 gives about -6.0206 and 10 gives -20. Zero
    /// would be minus infinity, so it maps to -80. The comparison is to three decimals.
    /// </summary>
    [Theory]
    [InlineData(100, 0f)]
    [InlineData(50, -6.0206f)]
    [InlineData(10, -20f)]
    [InlineData(0, -80f)]
    public void Volume_shares_map_to_the_sound_managers_decibels(int percent, float decibels)
    {
        Assert.Equal(decibels, PlayerSettings.PercentToDecibel(percent), 3);
    }
}
