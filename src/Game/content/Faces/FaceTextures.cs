using Engine.Rendering;

namespace MeshVoxelization;

/// <summary>
/// Pixel-art head textures, one per expression. Each is three 16×16 squares side by side: the face
/// (hair fringe, eyes, cheeks, mouth), a side of the head (hair at the back, an ear) and the back
/// of the head; the head block's mesh maps its six sides onto them.
/// </summary>
public static class FaceTextures
{
    public const int Square = 16;
    public const int Width = Square * 3;
    public const int SideOffset = Square;
    public const int BackOffset = Square * 2;

    private static readonly Color Ink = Color.FromHex(0x2B2433);
    private static readonly Color Shine = Color.FromHex(0xFFFFFF);
    private static readonly Color Blush = Color.FromHex(0xFF7F86);
    private static readonly Color Mouth = Color.FromHex(0x6B2430);
    private static readonly Color Tongue = Color.FromHex(0xF26D7D);
    private static readonly Color Sweat = Color.FromHex(0x8FD3FF);

    public static Texture2D Create(FacialExpressionTypes type, Color skin, Color hair, string name)
    {
        var texture = new Texture2D(Width, Square, name) { FilterMode = FilterMode.Point };
        PaintHead(texture, skin, hair);
        switch (type)
        {
            case FacialExpressionTypes.Default:
                PaintDefault(texture, skin);
                break;
            case FacialExpressionTypes.Damaged:
                PaintDamaged(texture, skin);
                break;
            case FacialExpressionTypes.Dead:
                PaintDead(texture);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown expression.");
        }

        texture.Apply();
        return texture;
    }

    private static void PaintHead(Texture2D t, Color skin, Color hair)
    {
        var hairShade = hair * new Color(0.85f, 0.85f, 0.85f);
        var earShade = skin * new Color(0.9f, 0.85f, 0.85f);
        for (var y = 0; y < Square; y++)
        {
            for (var x = 0; x < Square; x++)
            {
                // Face: hair on top, a fringe and two side locks.
                var fringe = y == 11 && (x <= 2 || x >= 13 || x is >= 6 and <= 8);
                var locks = y == 10 && (x <= 1 || x >= 14);
                t.SetPixel(x, y, y >= 12 || fringe || locks ? (y == 12 && !fringe ? hairShade : hair) : skin);

                // Side (the face's edge at high x): hair over the top and down the back half, an ear.
                var sideHair = y >= 10 || (x <= 6 && y >= 4);
                var ear = x is >= 7 and <= 8 && y is >= 5 and <= 7;
                t.SetPixel(SideOffset + x, y, sideHair ? hair : ear ? earShade : skin);

                // Back: hair down to the neck.
                t.SetPixel(BackOffset + x, y, y >= 3 ? ((x + y) % 5 == 0 ? hairShade : hair) : skin);
            }
        }
    }

    private static void PaintDefault(Texture2D t, Color skin)
    {
        foreach (var left in new[] { 3, 11 })
        {
            Fill(t, left, 6, left + 1, 8, Ink);
            t.SetPixel(left + 1, 8, Shine);
        }

        PaintCheeks(t, skin);
        t.SetPixel(6, 4, Ink);
        t.SetPixel(9, 4, Ink);
        Fill(t, 7, 3, 8, 3, Ink);
    }

    private static void PaintDamaged(Texture2D t, Color skin)
    {
        // Squeezed eyes "> <", an open wailing mouth and a drop of sweat.
        t.SetPixel(3, 8, Ink);
        t.SetPixel(4, 7, Ink);
        t.SetPixel(3, 6, Ink);
        t.SetPixel(12, 8, Ink);
        t.SetPixel(11, 7, Ink);
        t.SetPixel(12, 6, Ink);
        PaintCheeks(t, skin);
        Fill(t, 6, 2, 9, 4, Mouth);
        Fill(t, 7, 2, 8, 2, Tongue);
        t.SetPixel(14, 9, Sweat);
        Fill(t, 13, 7, 14, 8, Sweat);
    }

    private static void PaintDead(Texture2D t)
    {
        foreach (var left in new[] { 2, 11 })
        {
            t.SetPixel(left, 8, Ink);
            t.SetPixel(left + 2, 8, Ink);
            t.SetPixel(left + 1, 7, Ink);
            t.SetPixel(left, 6, Ink);
            t.SetPixel(left + 2, 6, Ink);
        }

        Fill(t, 5, 3, 10, 3, Ink);
        t.SetPixel(8, 2, Tongue);
        t.SetPixel(9, 2, Tongue);
    }

    private static void PaintCheeks(Texture2D t, Color skin)
    {
        var blush = Color.Lerp(skin, Blush, 0.55f);
        Fill(t, 2, 5, 3, 5, blush);
        Fill(t, 12, 5, 13, 5, blush);
    }

    private static void Fill(Texture2D t, int x0, int y0, int x1, int y1, Color color)
    {
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                t.SetPixel(x, y, color);
            }
        }
    }
}
