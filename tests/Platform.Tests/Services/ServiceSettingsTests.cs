/*
 * Checks how service settings are found, parsed and guarded, along with secret masking and the
 * offline switch. ServiceSettings.Load reads a JSON file in the data folder and asks a lookup
 * delegate for overrides, so tests supply their own environment instead of the process's. A file
 * that cannot be used never makes Load throw in these cases: the settings read as empty and one
 * warning is logged.
 */
using Engine;
using Engine.Services;

namespace Platform.Tests.Services;

public class ServiceSettingsTests
{
    [Theory]
    [InlineData("MaxSdkKey", "VOXELBRAWL_MAX_SDK_KEY")]
    [InlineData("AdjustAppToken", "VOXELBRAWL_ADJUST_APP_TOKEN")]
    [InlineData("LocalAdFillRate", "VOXELBRAWL_LOCAL_AD_FILL_RATE")]
    [InlineData("Offline", "VOXELBRAWL_OFFLINE")]
    public void Environment_name_is_upper_snake_case_with_prefix(string name, string expected) =>
        Assert.Equal(expected, ServiceSettings.EnvironmentName(name));

    /// <summary>
    /// Sets up each source in turn: MaxSdkKey is in the file alone, AdjustAppToken is in both and
    /// the environment wins, and MaxBannerAdUnitId is in neither and reads as an empty string, not
    /// null.
    /// </summary>
    [Fact]
    public void Environment_wins_over_file_and_missing_reads_empty()
    {
        using var world = new HeadlessTestWorld();
        File.WriteAllText(Path.Combine(world.DataPath, ServiceSettings.FileName),
            """{"MaxSdkKey": "from-file", "AdjustAppToken": "token-file", "LocalAdFillRate": 0.25, "Offline": true}""");
        var environment = new Dictionary<string, string> { ["VOXELBRAWL_ADJUST_APP_TOKEN"] = "token-env" };

        var settings = ServiceSettings.Load(world.DataPath, world.World.Log, name => environment.GetValueOrDefault(name));

        Assert.Equal("from-file", settings.GetString("MaxSdkKey"));
        Assert.Equal("token-env", settings.GetString("AdjustAppToken"));
        Assert.Equal(string.Empty, settings.GetString("MaxBannerAdUnitId"));
        // The default of 0.9 differs from the stored 0.25, as false does from the stored true
        // below, so a value that was not found could not pass unnoticed.
        Assert.Equal(0.25, settings.GetDouble("LocalAdFillRate", 0.9));
        Assert.True(settings.GetBool("Offline", false));
    }

    [Fact]
    public void Unreadable_file_is_warned_without_its_content_and_reads_empty()
    {
        using var world = new HeadlessTestWorld();
        // The closing brace is missing, so parsing fails after the key has been read. The warning
        // must not quote the text, because settings hold secrets and logs get shared.
        File.WriteAllText(Path.Combine(world.DataPath, ServiceSettings.FileName), """{"MaxSdkKey": "secret-value-123" """);

        var settings = ServiceSettings.Load(world.DataPath, world.World.Log, _ => null);

        Assert.Equal(string.Empty, settings.GetString("MaxSdkKey"));
        var warning = Assert.Single(world.Logged, entry => entry.Kind == LogKind.Warning);
        Assert.DoesNotContain("secret-value-123", warning.Message);
    }

    // settings.json text; what MaxSdkKey reads afterwards
    [Theory]
    [InlineData("""{"a":"\uD83D","MaxSdkKey":"kept"}""", "kept")]
    [InlineData("""{"\uDC00":"x","MaxSdkKey":"kept"}""", "kept")]
    [InlineData("""{"MaxSdkKey":"half \uD83D pair"}""", "")]
    public void An_entry_that_is_not_valid_text_is_skipped_with_a_warning_and_the_others_kept(string text, string expected)
    {
        // The escapes reach the file as plain characters, so its bytes are valid UTF-8 and its
        // JSON is well formed; the lone surrogate appears when a name or value is unescaped. In
        // the third case the bad entry is MaxSdkKey itself, hence the empty result.
        using var world = new HeadlessTestWorld();
        File.WriteAllText(Path.Combine(world.DataPath, ServiceSettings.FileName), text);

        var settings = ServiceSettings.Load(world.DataPath, world.World.Log, _ => null);

        Assert.Equal(expected, settings.GetString("MaxSdkKey"));
        Assert.Contains("not valid text", Assert.Single(world.Logged, entry => entry.Kind == LogKind.Warning).Message);
    }

    /// <summary>
    /// Each row gives a label, an action that puts something unusable at the settings path, and a
    /// piece of the expected warning. The byte 0xFF never occurs in UTF-8, and /dev/zero never
    /// ends, so reading it to the end would not finish. The oversized file is valid JSON, 16 bytes
    /// past the limit because of the text around the k's, so its size is the one reason to refuse
    /// it.
    /// </summary>
    public static TheoryData<string, Action<string>, string> UnusableFiles => new()
    {
        { "invalid UTF-8", path => File.WriteAllBytes(path, [.. "{\"MaxSdkKey\":\""u8.ToArray(), 0xFF, .. "\"}"u8.ToArray()]), "not valid text" },
        { "a directory", path => Directory.CreateDirectory(path), "is a directory" },
        { "a FIFO", path => Platform.Tests.Storage.StoreFileFaultTests.MakeFifo(path), "not a regular file" },
        { "a link to /dev/zero", path => File.CreateSymbolicLink(path, "/dev/zero"), "not a regular file" },
        { "over the size limit", path => File.WriteAllText(path, "{\"MaxSdkKey\":\"" + new string('k', (int)ServiceSettings.MaximumFileBytes) + "\"}"), "is larger than" },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void A_file_that_cannot_be_read_as_settings_gives_none_and_one_warning(string description, Action<string> make, string problem)
    {
        using var world = new HeadlessTestWorld();
        make(Path.Combine(world.DataPath, ServiceSettings.FileName));

        var settings = ServiceSettings.Load(world.DataPath, world.World.Log, _ => null);

        Assert.Equal(string.Empty, settings.GetString("MaxSdkKey"));
        Assert.Contains(problem, Assert.Single(world.Logged, entry => entry.Kind == LogKind.Warning).Message);
        // Used so that the parameter counts as read; its purpose is to name the case in test
        // output.
        _ = description;
    }

    /// <summary>
    /// The default is true, so a false result proves that the text was recognised: "0" counts, and
    /// "FALSE" shows that case is ignored. Empty and unknown text give the default.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("maybe", true)]
    [InlineData("0", false)]
    [InlineData("FALSE", false)]
    [InlineData("yes", true)]
    public void Bool_falls_back_to_default_for_unknown_text(string text, bool expected)
    {
        var settings = new ServiceSettings(new Dictionary<string, string> { ["Flag"] = text });
        Assert.Equal(expected, settings.GetBool("Flag", true));
    }
}

public class SecretTextTests
{
    /// <summary>
    /// The masked text keeps the length of the secret. Six characters become six stars, while
    /// sixteen become twelve stars and the last four characters, enough to tell two long keys
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(null, "(empty)")]
    [InlineData("", "(empty)")]
    [InlineData("abcdef", "******")]
    [InlineData("0123456789abcdef", "************cdef")]
    public void Mask_hides_all_but_the_tail_of_long_values(string? secret, string expected) =>
        Assert.Equal(expected, SecretText.Mask(secret));
}

public class OfflineOptionTests
{
    /// <summary>
    /// The switch is off unless given, and the usage text has to mention it.
    /// </summary>
    [Fact]
    public void Offline_switch_parses()
    {
        var result = CommandLineOptions.Parse(new[] { "--offline" });
        Assert.True(result.Options!.Offline);
        Assert.False(CommandLineOptions.Defaults.Offline);
        Assert.Contains("--offline", CommandLineOptions.Usage);
    }
}
