namespace Engine.Rendering;

public enum FilterMode { Point, Bilinear }

public enum TextureWrapMode { Clamp, Repeat }

/// <summary>
/// An RGBA image made in code (ramps, palettes, sprites, faces). Pixels are stored bottom row
/// first, like the textures of the familiar engines; <see cref="Apply"/> tells backends to upload again.
/// </summary>
public sealed class Texture2D
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color[width * height];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Bumped by <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, row by row from the bottom; writes take effect after <see cref="Apply"/>.</summary>
    public Span<Color> Pixels => _pixels;

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        }

        pixels.CopyTo(_pixels);
    }

    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        }

        return y * Width + x;
    }
}
