using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// Paints HUD icons from shapes given as signed distances (positive inside, in pixels), layer over
/// layer with one pixel of anti-aliasing, in units of the picture's height: (0, 0) bottom-left,
/// (width / height, 1) top-right.
/// </summary>
public sealed class IconPainter
{
    private readonly Color[] _pixels;

    /// <summary>A square picture of <paramref name="size"/> pixels.</summary>
    public IconPainter(int size)
        : this(size, size)
    {
    }

    public IconPainter(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 4);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 4);
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The picture's width in units (its height is 1).</summary>
    public float UnitWidth => Width / (float)Height;

    /// <summary>A shape: the signed distance (unit coordinates, positive inside) at a point.</summary>
    public delegate float Shape(Vector2 p);

    /// <summary>Lays <paramref name="color"/> over the picture where <paramref name="shape"/> is.</summary>
    public IconPainter Fill(Shape shape, Color color)
    {
        ArgumentNullException.ThrowIfNull(shape);
        Visit(shape, (index, coverage) => _pixels[index] = Over(_pixels[index], color.WithAlpha(color.A * coverage)));
        return this;
    }

    /// <summary>Paints the shape with a rim of <paramref name="outline"/> (unit coordinates) in <paramref name="outlineColor"/> around it.</summary>
    public IconPainter FillOutlined(Shape shape, Color color, float outline, Color outlineColor)
    {
        Fill(p => shape(p) + outline, outlineColor);
        return Fill(shape, color);
    }

    /// <summary>Clears the picture where <paramref name="shape"/> is (holes).</summary>
    public IconPainter Cut(Shape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        Visit(shape, (index, coverage) => _pixels[index] = _pixels[index].WithAlpha(_pixels[index].A * (1f - coverage)));
        return this;
    }

    /// <summary>Sets every pixel's alpha to itself times <paramref name="alpha"/> of its position (fades).</summary>
    public IconPainter Fade(Func<Vector2, float> alpha)
    {
        ArgumentNullException.ThrowIfNull(alpha);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var index = y * Width + x;
                var a = Math.Clamp(alpha(UnitPoint(x, y)), 0f, 1f);
                _pixels[index] = _pixels[index].WithAlpha(_pixels[index].A * a);
            }
        }

        return this;
    }

    public Sprite ToSprite(string name)
    {
        var texture = new Texture2D(Width, Height, name);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                texture.SetPixel(x, y, _pixels[y * Width + x]);
            }
        }

        texture.Apply();
        return new Sprite(texture, default, name);
    }

    public static float Circle(Vector2 p, Vector2 center, float radius) => radius - Vector2.Distance(p, center);

    public static float Ring(Vector2 p, Vector2 center, float radius, float thickness)
    {
        var distance = Vector2.Distance(p, center);
        return MathF.Min(radius - distance, distance - (radius - thickness));
    }

    /// <summary>A rectangle of half-size <paramref name="half"/> with corners rounded by <paramref name="corner"/>.</summary>
    public static float Box(Vector2 p, Vector2 center, Vector2 half, float corner = 0f)
    {
        var q = Vector2.Abs(p - center) - half + new Vector2(corner);
        var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return corner - outside;
    }

    /// <summary>A segment from <paramref name="a"/> to <paramref name="b"/> with round ends of radius <paramref name="radius"/>.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return radius - Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A convex polygon given counter-clockwise.</summary>
    public static float Polygon(Vector2 p, params Vector2[] corners)
    {
        var inside = float.PositiveInfinity;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var edge = Vector2.Normalize(b - a);
            var normal = new Vector2(-edge.Y, edge.X);
            inside = MathF.Min(inside, Vector2.Dot(p - a, normal));
        }

        return inside;
    }

    /// <summary>Point <paramref name="p"/> turned by <paramref name="degrees"/> about <paramref name="center"/> (to draw a shape turned the other way).</summary>
    public static Vector2 Turn(Vector2 p, Vector2 center, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var d = p - center;
        return center + new Vector2(d.X * MathF.Cos(r) - d.Y * MathF.Sin(r), d.X * MathF.Sin(r) + d.Y * MathF.Cos(r));
    }

    private static Color Over(Color below, Color above)
    {
        var alpha = above.A + below.A * (1f - above.A);
        if (alpha <= 0f)
        {
            return Color.Clear;
        }

        var keep = below.A * (1f - above.A);
        return new Color(
            (above.R * above.A + below.R * keep) / alpha,
            (above.G * above.A + below.G * keep) / alpha,
            (above.B * above.A + below.B * keep) / alpha,
            alpha);
    }

    private Vector2 UnitPoint(int x, int y) => new((x + 0.5f) / Height, (y + 0.5f) / Height);

    private void Visit(Shape shape, Action<int, float> paint)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // Unit distance to pixels, half a pixel either side of the edge blended.
                var coverage = Math.Clamp(shape(UnitPoint(x, y)) * Height + 0.5f, 0f, 1f);
                if (coverage > 0f)
                {
                    paint(y * Width + x, coverage);
                }
            }
        }
    }
}
