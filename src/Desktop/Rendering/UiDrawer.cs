using System.Numerics;
using Engine;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;
using Transform = Engine.Transform;

namespace Desktop.Rendering;

/// <summary>
/// Draws the overlay canvases over the 3D view, walking each canvas's hierarchy depth first
/// (later siblings on top). Engine UI space is pixels from the bottom-left; Raylib's 2D is top-left.
/// </summary>
internal sealed unsafe class UiDrawer
{
    private const float LineSpacing = 1.15f;

    /// <summary>Eight unit offsets around a glyph: the outline is the text drawn at each.</summary>
    private static readonly Vector2[] OutlineDirections =
    {
        new(1f, 0f), new(0.7071f, 0.7071f), new(0f, 1f), new(-0.7071f, 0.7071f),
        new(-1f, 0f), new(-0.7071f, -0.7071f), new(0f, -1f), new(0.7071f, -0.7071f),
    };

    private readonly FontLibrary _fonts;
    private readonly GpuTextureCache _textures;
    private readonly Utf8Cache _utf8 = new();
    private readonly Vector2[] _fan = new Vector2[RadialFill.MaximumPoints];

    public UiDrawer(FontLibrary fonts, GpuTextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Draw(World world)
    {
        var canvases = world.GetOrAddSystem<UiScene>().Canvases;
        var screenHeight = world.Screen.Height;
        for (var i = 0; i < canvases.Count; i++)
        {
            DrawNode(canvases[i].Transform, screenHeight, 1f, default);
        }
    }

    /// <summary>Draws the node and its subtree; <paramref name="received"/> is the frame its parent passed on (placing each element once, top-down).</summary>
    private void DrawNode(Transform node, int screenHeight, float alpha, in ScreenFrame received)
    {
        if (!node.GameObject.ActiveSelf)
        {
            return;
        }

        var group = node.GameObject.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            alpha *= group.Alpha;
        }

        if (alpha <= 0.001f)
        {
            return;
        }

        var graphic = node.GameObject.GetComponent<Graphic>();
        var rect = graphic != null ? graphic.RectTransform : node.GameObject.GetComponent<RectTransform>();
        var frame = rect != null ? ScreenFrame.Place(rect, received) : received;
        if (graphic is Image { Enabled: true } image)
        {
            DrawImage(image, frame, screenHeight, alpha);
        }
        else if (graphic is Text { Enabled: true } text && text.Content.Length > 0)
        {
            DrawText(text, frame, screenHeight, alpha);
        }

        var passedOn = ScreenFrame.PassedOn(node.GameObject, rect, frame);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(children[i], screenHeight, alpha, passedOn);
        }
    }

    private void DrawImage(Image image, in ScreenFrame frame, int screenHeight, float alpha)
    {
        var matrix = frame.LocalToScreen;
        var (min, size) = (frame.Min, frame.Size);
        var color = ColorConversion.ToRaylib(image.Color.WithAlpha(image.Color.A * alpha));
        var texture = image.Sprite != null ? _textures.Get(image.Sprite.Texture) : default;
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, texture, matrix, min, size, color, screenHeight);
            return;
        }

        // A horizontal fill is the image cut at its fill from the left; a sliced sprite keeps its rounded ends.
        var fill = image.Type == ImageType.Filled ? image.FillAmount : 1f;
        if (fill <= 0f)
        {
            return;
        }

        var axisX = new Vector2(matrix.M11, matrix.M12);
        var scale = axisX.Length();
        var angle = MathF.Atan2(axisX.Y, axisX.X) * Mathf.Rad2Deg;
        // Raylib places a rectangle by its top-left corner (y down) and rotates it about an origin.
        var topLeft = Vector2.Transform(min + new Vector2(0f, size.Y), matrix);
        var destination = new Rectangle(topLeft.X, screenHeight - topLeft.Y, size.X * scale * fill, size.Y * new Vector2(matrix.M21, matrix.M22).Length());
        if (image.Sprite == null)
        {
            GlCallClock.Enter();
            Raylib.DrawRectanglePro(destination, Vector2.Zero, -angle, color);
            GlCallClock.Exit();
            return;
        }

        // Engine textures are stored bottom row first: flip the source vertically for 2D.
        var source = new Rectangle(0, 0, texture.Width * fill, -texture.Height);
        if (image.Sprite.HasBorder)
        {
            DrawSliced(image.Sprite.Border, texture, destination, scale, new Vector2(matrix.M21, matrix.M22).Length(), angle, color);
            return;
        }

        GlCallClock.Enter();
        Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, -angle, color);
        GlCallClock.Exit();
    }

    /// <summary>
    /// A nine-sliced sprite: corners keep their size in reference units (one texture pixel per unit, so they
    /// scale with the canvas), edges stretch along one axis and the centre along both. Corners shrink
    /// together when the element is smaller than two of them. Rotated pieces turn about the element's top-left.
    /// </summary>
    private static void DrawSliced(Vector4 border, Raylib_cs.Texture2D texture, Rectangle destination, float scaleX, float scaleY, float angle, Raylib_cs.Color color)
    {
        // Border: left, bottom, right, top in texture pixels.
        float left = border.X * scaleX, right = border.Z * scaleX, bottom = border.Y * scaleY, top = border.W * scaleY;
        var fitX = left + right > destination.Width && left + right > 0f ? destination.Width / (left + right) : 1f;
        var fitY = top + bottom > destination.Height && top + bottom > 0f ? destination.Height / (top + bottom) : 1f;
        left *= fitX;
        right *= fitX;
        top *= fitY;
        bottom *= fitY;
        Span<float> destX = stackalloc float[] { 0f, left, destination.Width - right, destination.Width };
        Span<float> destY = stackalloc float[] { 0f, top, destination.Height - bottom, destination.Height };
        float w = texture.Width, h = texture.Height;
        Span<float> sourceX = stackalloc float[] { 0f, border.X, w - border.Z, w };
        // Engine rows run bottom first, so the picture's top slice is the texture's last rows (drawn flipped).
        Span<float> sourceRow = stackalloc float[] { h, h - border.W, border.Y, 0f };
        var radians = -angle * Mathf.Deg2Rad;
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var width = destX[column + 1] - destX[column];
                var height = destY[row + 1] - destY[row];
                if (width <= 0f || height <= 0f)
                {
                    continue;
                }

                var rows = sourceRow[row] - sourceRow[row + 1];
                var source = new Rectangle(sourceX[column], sourceRow[row + 1], sourceX[column + 1] - sourceX[column], -rows);
                // The piece's top-left, offset from the element's top-left along its turned axes.
                var offset = new Vector2(destX[column], destY[row]);
                var corner = new Vector2(destination.X + offset.X * cos - offset.Y * sin, destination.Y + offset.X * sin + offset.Y * cos);
                GlCallClock.Enter();
                Raylib.DrawTexturePro(texture, source, new Rectangle(corner.X, corner.Y, width, height), Vector2.Zero, -angle, color);
                GlCallClock.Exit();
            }
        }
    }

    private void DrawRadial(Image image, Raylib_cs.Texture2D texture, Matrix3x2 matrix, Vector2 min, Vector2 size, Raylib_cs.Color color, int screenHeight)
    {
        var count = RadialFill.Build(min, size, image.FillAmount, image.FillClockwise, _fan);
        if (count < 3)
        {
            return;
        }

        // Quads keep the batch's current mode (a mode change would reset its texture); each fan
        // triangle goes in as a quad with its last corner repeated, as Raylib's own fans do.
        GlCallClock.Enter();
        Rlgl.SetTexture(image.Sprite != null ? texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 1; i < count - 1; i++)
        {
            // Raylib's 2D is y-down, which turns the fan's winding; emit centre, next, current to stay front-facing.
            FanVertex(_fan[0], matrix, min, size, screenHeight);
            FanVertex(_fan[i + 1], matrix, min, size, screenHeight);
            FanVertex(_fan[i], matrix, min, size, screenHeight);
            FanVertex(_fan[i], matrix, min, size, screenHeight);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        GlCallClock.Exit();
    }

    private static void FanVertex(Vector2 local, Matrix3x2 matrix, Vector2 min, Vector2 size, int screenHeight)
    {
        var uv = (local - min) / size;
        var screen = Vector2.Transform(local, matrix);
        // Engine textures are bottom row first, so v grows upwards like the element's y.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(screen.X, screenHeight - screen.Y);
    }

    private void DrawText(Text text, in ScreenFrame frame, int screenHeight, float alpha)
    {
        var matrix = frame.LocalToScreen;
        var axisX = new Vector2(matrix.M11, matrix.M12);
        var pixelsPerUnit = axisX.Length();
        if (pixelsPerUnit <= 0f)
        {
            return;
        }

        var angle = MathF.Atan2(axisX.Y, axisX.X) * Mathf.Rad2Deg;
        var fontPixels = text.FontSize * pixelsPerUnit;
        var spacing = fontPixels / 24f;
        var (min, size) = (frame.Min, frame.Size);
        var lines = _utf8.LinesOf(text.Content);
        var lineHeight = text.FontSize * LineSpacing;
        var blockHeight = lineHeight * (lines.Length - 1) + text.FontSize;
        var (horizontal, vertical) = Split(text.Alignment);
        // Top of the text block in element units (y up).
        var top = vertical switch
        {
            0 => min.Y + size.Y,
            1 => min.Y + (size.Y + blockHeight) * 0.5f,
            _ => min.Y + blockHeight,
        };

        var font = _fonts.FontFor(text.Content, text.World.Log, fontPixels);
        for (var i = 0; i < lines.Length; i++)
        {
            fixed (byte* utf8 = lines[i])
            {
                var width = Raylib.MeasureTextEx(font, (sbyte*)utf8, fontPixels, spacing).X / pixelsPerUnit;
                var left = horizontal switch
                {
                    0 => min.X,
                    1 => min.X + (size.X - width) * 0.5f,
                    _ => min.X + size.X - width,
                };
                var lineTop = new Vector2(left, top - i * lineHeight);
                if (text.Shadow)
                {
                    DrawLine(font, utf8, lineTop + text.ShadowOffset, matrix, angle, fontPixels, spacing, text.ShadowColor.WithAlpha(text.ShadowColor.A * alpha), screenHeight);
                }

                if (text.Outline)
                {
                    var rim = text.OutlineColor.WithAlpha(text.OutlineColor.A * alpha);
                    for (var k = 0; k < OutlineDirections.Length; k++)
                    {
                        DrawLine(font, utf8, lineTop + OutlineDirections[k] * text.OutlineWidth, matrix, angle, fontPixels, spacing, rim, screenHeight);
                    }
                }

                DrawLine(font, utf8, lineTop, matrix, angle, fontPixels, spacing, text.Color.WithAlpha(text.Color.A * alpha), screenHeight);
            }
        }
    }

    private static void DrawLine(Font font, byte* utf8, Vector2 localTopLeft, Matrix3x2 matrix, float angle, float fontPixels, float spacing, Engine.Rendering.Color color, int screenHeight)
    {
        var screen = Vector2.Transform(localTopLeft, matrix);
        var position = new Vector2(screen.X, screenHeight - screen.Y);
        GlCallClock.Enter();
        Raylib.DrawTextPro(font, (sbyte*)utf8, position, Vector2.Zero, -angle, fontPixels, spacing, ColorConversion.ToRaylib(color));
        GlCallClock.Exit();
    }

    /// <summary>Column (0 left, 1 centre, 2 right) and row (0 upper, 1 middle, 2 lower).</summary>
    private static (int Horizontal, int Vertical) Split(TextAnchor anchor) => ((int)anchor % 3, (int)anchor / 3);
}
