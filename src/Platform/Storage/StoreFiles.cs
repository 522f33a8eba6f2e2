namespace Engine;

/// <summary>File steps shared by the stores that write one file atomically in the data folder.</summary>
internal static class StoreFiles
{
    /// <summary>
    /// Creates the temp file for a save. Whatever is at the temp path (a stray file, or a FIFO someone
    /// left) goes first, so the create never opens an existing special file.
    /// </summary>
    public static FileStream CreateTemp(string tempPath)
    {
        File.Delete(tempPath);
        return new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>A free name beside <paramref name="filePath"/> for a corrupt copy, so an earlier copy is never overwritten.</summary>
    public static string CorruptCopyPath(string filePath)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var asidePath = $"{filePath}.corrupt-{stamp}";
        for (var suffix = 1; File.Exists(asidePath); suffix++)
        {
            asidePath = $"{filePath}.corrupt-{stamp}-{suffix}";
        }

        return asidePath;
    }
}
