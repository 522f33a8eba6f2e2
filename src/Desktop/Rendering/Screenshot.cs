using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Saves what has been drawn so far this frame as a PNG (read back from the screen).</summary>
internal static class Screenshot
{
    public static void Save(string path)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, fullPath))
            {
                throw new IOException($"Could not write the screenshot to '{fullPath}'.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
