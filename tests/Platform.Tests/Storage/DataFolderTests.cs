/*
 * Checks how DataFolder.TryResolve chooses the data folder and reports one it cannot use. The
 * folder given by the caller comes first, then XDG_DATA_HOME, then HOME, with the variables read
 * through a delegate so the real environment plays no part. Success returns an existing folder;
 * failure returns false, an empty folder and a one-line problem instead of throwing.
 */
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
    [InlineData(null, null, "home/.local/share/voxelbrawl")]
    [InlineData(null, "", "home/.local/share/voxelbrawl")]
    [InlineData(null, "rel:relative/data", "home/.local/share/voxelbrawl")]
    public void Resolve_PicksOverrideThenXdgThenHome(string? overrideName, string? xdg, string expected)
    {
        string? overrideDir = overrideName is null or "" ? overrideName : _temp.File(overrideName);
        // The "rel:" prefix is stripped and the rest passed on as a relative path, where other
        // names are made absolute under the temp directory. A relative XDG_DATA_HOME is ignored,
        // so that row expects the HOME folder, as do the unset and empty ones.
        string? xdgValue = xdg switch
        {
            null or "" => xdg,
            _ when xdg.StartsWith("rel:") => xdg["rel:".Length..],
            _ => _temp.File(xdg),
        };
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgValue, ["HOME"] = _temp.File("home") };

        // Passing the problem as the assertion message shows the reason when a row fails.
        Assert.True(DataFolder.TryResolve(overrideDir, name => environment.GetValueOrDefault(name), out string folder, out string problem), problem);

        Assert.Equal(_temp.File(expected), folder);
        // Nothing in the test creates this folder, so TryResolve must have done it, parents
        // included.
        Assert.True(Directory.Exists(folder));
    }

    // what stands where the folder should be; the folder asked for (relative to temp); HOME
    [Theory]
    [InlineData("file", "taken", "/root")]
    [InlineData("file", "taken/below", "/root")]
    [InlineData("none", "/dev/null", "/root")]
    [InlineData("none", "/proc/voxelbrawl", "/root")]
    [InlineData("none", "long-name", "/root")]
    [InlineData("none", "long-path", "/root")]
    [InlineData("none", "nul\0byte", "/root")]
    [InlineData("none", "   ", "/root")]
    [InlineData("none", null, null)]
    [InlineData("none", null, "")]
    [InlineData("none", null, "relative/home")]
    [InlineData("file", null, "taken")]
    public void An_unusable_folder_is_one_line_of_problem_never_an_exception(string obstacle, string? asked, string? home)
    {
        if (obstacle == "file")
            File.WriteAllText(_temp.File("taken"), "a file, not a folder");
        // Expands the short labels into real paths. "long-name" is one component of 300
        // characters, past the usual Linux limit of 255. "long-path" joins 30 components of 200,
        // so each name is acceptable but the total of 6,029 characters exceeds the usual 4,096.
        // Absolute and blank values are passed unchanged.
        string? overrideDir = asked switch
        {
            null => null,
            "long-name" => _temp.File(new string('n', 300)),
            "long-path" => _temp.File(string.Join('/', Enumerable.Repeat(new string('p', 200), 30))),
            _ when asked.StartsWith('/') || asked.Trim().Length == 0 => asked,
            _ => _temp.File(asked),
        };
        // For "taken", HOME is the path of a plain file, so no folder can be created beneath it.
        // XDG_DATA_HOME is absent throughout, which leaves HOME as the sole fallback.
        string? homeValue = home == "taken" ? _temp.File("taken") : home;
        var environment = new Dictionary<string, string?> { ["HOME"] = homeValue };

        Assert.False(DataFolder.TryResolve(overrideDir, name => environment.GetValueOrDefault(name), out string folder, out string problem));

        Assert.Equal(string.Empty, folder);
        // The problem has to fit on one line and name the option with which the user can choose
        // another folder.
        Assert.DoesNotContain('\n', problem);
        Assert.Contains("--data-dir", problem);
    }
}
