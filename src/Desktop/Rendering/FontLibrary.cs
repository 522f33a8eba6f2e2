using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The overlay's fonts. No font can be assumed on a player's machine, so a few well-known sans
/// fonts are looked for; without any, Raylib's built-in font is used. A CJK font, when the system
/// has one, is loaded lazily for text with CJK characters.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Glyphs are rasterised at this pixel height and scaled (trilinear) for other sizes.</summary>
    public const int AtlasSize = 96;

    private static readonly string[] SansCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    };

    private static readonly string[] CjkCandidates =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "C:/Windows/Fonts/msyh.ttc",
        "/System/Library/Fonts/PingFang.ttc",
    };

    private readonly bool _ownsMain;

    public FontLibrary()
    {
        var path = SansCandidates.FirstOrDefault(File.Exists);
        if (path != null)
        {
            Main = Load(path, LatinCodepoints());
            _ownsMain = Main.Texture.Id != 0;
        }

        if (!_ownsMain)
        {
            Main = Raylib.GetFontDefault();
        }

        MainPath = _ownsMain ? path : null;
    }

    public Font Main { get; }

    public string? MainPath { get; }

    // TODO: CJK text is not drawn with this font yet (glyphs outside the Latin set show as '?').
    public string? CjkPath { get; } = CjkCandidates.FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_ownsMain)
        {
            Raylib.UnloadFont(Main);
        }
    }

    private static Font Load(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (font.Texture.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }

        return font;
    }

    private static int[] LatinCodepoints()
    {
        var codepoints = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            codepoints.Add(c);
        }

        for (var c = 160; c <= 383; c++)
        {
            codepoints.Add(c);
        }

        codepoints.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x00D7, 0x2605, 0x2665 });
        return codepoints.ToArray();
    }
}
