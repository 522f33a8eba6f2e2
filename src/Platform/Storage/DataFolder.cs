namespace Engine;

/// <summary>Finds (and creates) the per-user folder that holds the game's save data and logs.</summary>
public static class DataFolder
{
    public const string AppFolderName = "voxelbrawl";

    /// <summary>
    /// The override directory when given; else $XDG_DATA_HOME/voxelbrawl when that is an absolute path
    /// (relative values are ignored, as the XDG rules require); else ~/.local/share/voxelbrawl.
    /// </summary>
    public static string Resolve(string? overrideDir) => Resolve(overrideDir, Environment.GetEnvironmentVariable);

    internal static string Resolve(string? overrideDir, Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        string folder = Path.GetFullPath(Choose(overrideDir, getEnvironmentVariable));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string Choose(string? overrideDir, Func<string, string?> getEnvironmentVariable)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return overrideDir;

        string? xdgDataHome = getEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);

        string? home = getEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("Cannot find the user's home folder (HOME is not set); pass a data directory explicitly.");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
