using Engine;

namespace Platform.Tests.Storage;

public class DataFolderTests : IDisposable
{
    private readonly TempDirectory _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    // override, XDG_DATA_HOME (relative to temp unless "rel:"), expected (relative to temp)
    [InlineData("custom", "xdg", "custom")]
    [InlineData(null, "xdg", "xdg/voxelbrawl")]
    [InlineData("", "xdg", "xdg/voxelbrawl")]
    [InlineData(null, null, "home/.local/share/voxelbrawl")]
    [InlineData(null, "", "home/.local/share/voxelbrawl")]
    [InlineData(null, "rel:relative/data", "home/.local/share/voxelbrawl")]
    public void Resolve_PicksOverrideThenXdgThenHome(string? overrideName, string? xdg, string expected)
    {
        string? overrideDir = overrideName is null or "" ? overrideName : _temp.File(overrideName);
        string? xdgValue = xdg switch
        {
            null or "" => xdg,
            _ when xdg.StartsWith("rel:") => xdg["rel:".Length..],
            _ => _temp.File(xdg),
        };
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgValue, ["HOME"] = _temp.File("home") };

        string folder = DataFolder.Resolve(overrideDir, name => environment.GetValueOrDefault(name));

        Assert.Equal(_temp.File(expected), folder);
        Assert.True(Directory.Exists(folder));
    }
}
