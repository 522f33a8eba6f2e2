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
        Assert.Equal(0.25, settings.GetDouble("LocalAdFillRate", 0.9));
        Assert.True(settings.GetBool("Offline", false));
    }

    [Fact]
    public void Unreadable_file_is_warned_without_its_content_and_reads_empty()
    {
        using var world = new HeadlessTestWorld();
        File.WriteAllText(Path.Combine(world.DataPath, ServiceSettings.FileName), """{"MaxSdkKey": "secret-value-123" """);

        var settings = ServiceSettings.Load(world.DataPath, world.World.Log, _ => null);

        Assert.Equal(string.Empty, settings.GetString("MaxSdkKey"));
        var warning = Assert.Single(world.Logged, entry => entry.Kind == LogKind.Warning);
        Assert.DoesNotContain("secret-value-123", warning.Message);
    }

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
    [Fact]
    public void Offline_switch_parses()
    {
        var result = CommandLineOptions.Parse(new[] { "--offline" });
        Assert.True(result.Options!.Offline);
        Assert.False(CommandLineOptions.Defaults.Offline);
        Assert.Contains("--offline", CommandLineOptions.Usage);
    }
}
