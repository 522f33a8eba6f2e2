using System.Numerics;
using Engine;
using Engine.UI;
using Raylib_cs;
using Transform = Engine.Transform;

namespace Desktop.Rendering;

/// <summary>
/// Draws the overlay canvases over the 3D view, walking each canvas's hierarchy depth first
/// (later siblings on top). Engine UI space is pixels from the bottom-left; Raylib's 2D is top-left.
/// </summary>
internal sealed unsafe class UiDrawer
{
    private const float LineSpacing = 1.15f;

    private readonly FontLibrary _fonts;
    private readonly Utf8Cache _utf8 = new();

    public UiDrawer(FontLibrary fonts)
    {
        _fonts = fonts;
    }

    public void Draw(World world)
    {
        var canvases = UiScene.Of(world).Canvases;
        var screenHeight = world.Screen.Height;
        for (var i = 0; i < canvases.Count; i++)
        {
            DrawNode(canvases[i].Transform, screenHeight);
        }
    }

    private void DrawNode(Transform node, int screenHeight)
    {
        if (!node.GameObject.ActiveSelf)
        {
            return;
        }

        var text = node.GameObject.GetComponent<Text>();
        if (text is { Enabled: true } && text.Content.Length > 0)
        {
            DrawText(text, screenHeight);
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(children[i], screenHeight);
        }
    }

    private void DrawText(Text text, int screenHeight)
    {
        var rect = text.RectTransform;
        var matrix = rect.LocalToScreenMatrix;
        var axisX = new Vector2(matrix.M11, matrix.M12);
        var pixelsPerUnit = axisX.Length();
        if (pixelsPerUnit <= 0f)
        {
            return;
        }

        var angle = MathF.Atan2(axisX.Y, axisX.X) * Mathf.Rad2Deg;
        var fontPixels = text.FontSize * pixelsPerUnit;
        var spacing = fontPixels / 24f;
        var (min, size) = rect.LocalRect;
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

        for (var i = 0; i < lines.Length; i++)
        {
            fixed (byte* utf8 = lines[i])
            {
                var width = Raylib.MeasureTextEx(_fonts.Main, (sbyte*)utf8, fontPixels, spacing).X / pixelsPerUnit;
                var left = horizontal switch
                {
                    0 => min.X,
                    1 => min.X + (size.X - width) * 0.5f,
                    _ => min.X + size.X - width,
                };
                var lineTop = new Vector2(left, top - i * lineHeight);
                if (text.Shadow)
                {
                    DrawLine(utf8, lineTop + text.ShadowOffset, matrix, angle, fontPixels, spacing, text.ShadowColor, screenHeight);
                }

                DrawLine(utf8, lineTop, matrix, angle, fontPixels, spacing, text.Color, screenHeight);
            }
        }
    }

    private void DrawLine(byte* utf8, Vector2 localTopLeft, Matrix3x2 matrix, float angle, float fontPixels, float spacing, Engine.Rendering.Color color, int screenHeight)
    {
        var screen = Vector2.Transform(localTopLeft, matrix);
        var position = new Vector2(screen.X, screenHeight - screen.Y);
        Raylib.DrawTextPro(_fonts.Main, (sbyte*)utf8, position, Vector2.Zero, -angle, fontPixels, spacing, ColorConversion.ToRaylib(color));
    }

    /// <summary>Column (0 left, 1 centre, 2 right) and row (0 upper, 1 middle, 2 lower).</summary>
    private static (int Horizontal, int Vertical) Split(TextAnchor anchor) => ((int)anchor % 3, (int)anchor / 3);
}
