using System.Security;

namespace Engine;

/// <summary>Finds (and creates) the per-user folder that holds the game's save data and logs.</summary>
public static class DataFolder
{
    public const string AppFolderName = "voxelbrawl";

    /// <summary>
    /// The override directory when given; else $XDG_DATA_HOME/voxelbrawl when that is an absolute path
    /// (relative values are ignored, as the XDG rules require); else ~/.local/share/voxelbrawl. The
    /// folder is created and must take a new file; otherwise <paramref name="problem"/> says why in
    /// one line and nothing is returned.
    /// </summary>
    public static bool TryResolve(string? overrideDir, out string folder, out string problem) =>
        TryResolve(overrideDir, Environment.GetEnvironmentVariable, out folder, out problem);

    internal static bool TryResolve(string? overrideDir, Func<string, string?> getEnvironmentVariable, out string folder, out string problem)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        folder = string.Empty;
        if (overrideDir != null && overrideDir.Trim().Length == 0)
        {
            problem = "the data folder name is blank; pass --data-dir DIR";
            return false;
        }

        if (!TryChoose(overrideDir, getEnvironmentVariable, out var chosen, out problem))
        {
            return false;
        }

        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(chosen);
            Directory.CreateDirectory(fullPath);
            ProbeWritable(fullPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException
                                              or NotSupportedException or SecurityException)
        {
            problem = $"cannot use the data folder '{chosen}': {exception.Message} (pass --data-dir DIR)";
            return false;
        }

        folder = fullPath;
        return true;
    }

    private static bool TryChoose(string? overrideDir, Func<string, string?> getEnvironmentVariable, out string chosen, out string problem)
    {
        problem = string.Empty;
        if (!string.IsNullOrEmpty(overrideDir))
        {
            chosen = overrideDir;
            return true;
        }

        string? xdgDataHome = getEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            chosen = Path.Combine(xdgDataHome, AppFolderName);
            return true;
        }

        // Only HOME: a relative or missing one must not put saves wherever the game was started from.
        string? home = getEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathFullyQualified(home))
        {
            chosen = string.Empty;
            problem = "cannot find the user's home folder (HOME is not set or not an absolute path); pass --data-dir DIR";
            return false;
        }

        chosen = Path.Combine(home, ".local", "share", AppFolderName);
        return true;
    }

    /// <summary>A folder that exists but takes no file would lose every save; find out now, not at the first save.</summary>
    private static void ProbeWritable(string folder)
    {
        var probe = Path.Combine(folder, ".write-probe-" + Guid.NewGuid().ToString("N"));
        using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
        {
        }
    }
}
