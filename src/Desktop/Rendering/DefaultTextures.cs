using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>Textures a draw falls back to when its material names none.</summary>
internal static class DefaultTextures
{
    /// <summary>A three-band toon ramp: shade, a soft mid band, lit.</summary>
    public static Texture2D CreateToonRamp()
    {
        const int width = 64;
        var ramp = new Texture2D(width, 1, "Default toon ramp") { FilterMode = FilterMode.Bilinear };
        for (var x = 0; x < width; x++)
        {
            var t = x / (float)(width - 1);
            var value = t < 0.42f ? 0f : t < 0.56f ? 0.55f : 1f;
            ramp.SetPixel(x, 0, new Color(value, value, value));
        }

        ramp.Apply();
        return ramp;
    }

    public static Texture2D CreateWhite()
    {
        var white = new Texture2D(1, 1, "White") { FilterMode = FilterMode.Point };
        white.SetPixel(0, 0, Color.White);
        white.Apply();
        return white;
    }
}
