/*
 * Turns an image file into a managed array that tests can sample: Load decodes it into native
 * memory, converts it, copies it out and frees the native copy even when a step throws, so callers
 * have nothing to dispose.
 */
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>A decoded PNG's size and pixels (RGBA), read with Raylib's image loader (no window needed).</summary>
internal sealed unsafe class PngImage
{
    private PngImage(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public Color[] Pixels { get; }

    public static PngImage Load(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Data == null)
        {
            throw new InvalidDataException($"'{path}' is not a readable image.");
        }

        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Color[image.Width * image.Height];
            // The copy reads four bytes per pixel, so it is valid only after the conversion above.
            new ReadOnlySpan<Color>(image.Data, pixels.Length).CopyTo(pixels);
            return new PngImage(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public int DistinctColors() => Pixels.Select(p => (p.R, p.G, p.B)).Distinct().Count();

    /// <summary>
    /// Rows are stored top first: at width 540, At(300, 760) reads index 760 * 540 + 300 = 410700.
    /// </summary>
    public Color At(int x, int yFromTop) => Pixels[yFromTop * Width + x];
}
