using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Sprites drawn in code: rounded panels (nine-sliced), discs and rings, white so a colour tints them.</summary>
public static class SpriteFactory
{
    /// <summary>A white rounded rectangle whose corners stay round at any size.</summary>
    public static Sprite RoundedPanel(int cornerRadius = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cornerRadius, 1);
        var size = cornerRadius * 2 + 2;
        var texture = new Texture2D(size, size, "Rounded panel");
        var inner = new Vector2(cornerRadius, cornerRadius);
        var outer = new Vector2(size - cornerRadius, size - cornerRadius);
        Fill(texture, (x, y) =>
        {
            var p = new Vector2(x, y);
            var nearest = Vector2.Clamp(p, inner, outer);
            return cornerRadius - Vector2.Distance(p, nearest);
        });
        return new Sprite(texture, new Vector4(cornerRadius), "Rounded panel");
    }

    /// <summary>A white disc (icons, radial fills).</summary>
    public static Sprite Disc(int diameter = 128) => Ring(diameter, diameter / 2f);

    /// <summary>A white ring of the given thickness (a full disc when thickness ≥ radius).</summary>
    public static Sprite Ring(int diameter = 128, float thickness = 16f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(diameter, 4);
        var texture = new Texture2D(diameter, diameter, "Ring");
        var radius = diameter / 2f;
        Fill(texture, (x, y) =>
        {
            var distance = Vector2.Distance(new Vector2(x, y), new Vector2(radius));
            return MathF.Min(radius - distance, distance - (radius - thickness));
        });
        return new Sprite(texture, default, "Ring");
    }

    /// <summary>A sprite of <paramref name="width"/> × <paramref name="height"/> pixels painted by <paramref name="pixel"/> (x right, y up).</summary>
    public static Sprite FromPixels(int width, int height, Func<int, int, Color> pixel, string name = "Sprite")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(pixel);
        var texture = new Texture2D(width, height, name) { FilterMode = FilterMode.Point };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, pixel(x, y));
            }
        }

        texture.Apply();
        return new Sprite(texture, default, name);
    }

    /// <summary>Coverage from a signed distance (pixels inside the edge), one pixel of anti-aliasing.</summary>
    private static void Fill(Texture2D texture, Func<float, float, float> insideDistance)
    {
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                var coverage = Math.Clamp(insideDistance(x + 0.5f, y + 0.5f) + 0.5f, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, coverage));
            }
        }

        texture.Apply();
    }
}
