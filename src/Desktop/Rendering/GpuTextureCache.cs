/*
 * Get returns the stored GPU texture while the engine texture's version is unchanged, and
 * otherwise unloads it and uploads the pixels again through a temporary Raylib image. Entries are
 * keyed by object identity and stay until Dispose, which unloads them all. The cache owns the
 * textures, so a handle from an earlier Get is invalid once a newer version has been fetched.
 */
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Desktop.Rendering;

/// <summary>
/// Engine textures uploaded once per <see cref="EngineTexture.Version"/>. Rows go up bottom first,
/// so v = 0 samples the bottom row as the engine's UVs expect; 2D drawing flips the source rectangle.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version)> _entries = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                return entry.Gpu;
            }

            Raylib.UnloadTexture(entry.Gpu);
        }

        var gpu = Upload(texture);
        _entries[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        _entries.Clear();
    }

    private static Texture2D Upload(EngineTexture texture)
    {
        var image = Raylib.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.White);
        // GenImageColor makes four-byte RGBA pixels, which is what lets the buffer be written as
        // Color values.
        var pixels = (Raylib_cs.Color*)image.Data;
        var source = texture.Pixels;
        for (var i = 0; i < source.Length; i++)
        {
            pixels[i] = ColorConversion.ToRaylib(source[i]);
        }

        var gpu = Raylib.LoadTextureFromImage(image);
        // The pixels are on the GPU by now, so the CPU copy can go.
        Raylib.UnloadImage(image);
        var bilinear = texture.FilterMode == Engine.Rendering.FilterMode.Bilinear;
        if (bilinear)
        {
            // Must come before the filter is set: trilinear filtering blends between mip levels,
            // and this call records their number in gpu.
            Raylib.GenTextureMipmaps(ref gpu);
        }

        Raylib.SetTextureFilter(gpu, bilinear ? TextureFilter.Trilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, texture.WrapMode == Engine.Rendering.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }
}
