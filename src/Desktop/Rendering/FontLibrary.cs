using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The overlay's fonts. No font can be assumed on a player's machine, so a few well-known sans
/// fonts are looked for; without any, Raylib's built-in font is used. Text with characters outside
/// the main font's set (CJK) uses a system CJK font when one exists, rasterised for exactly the
/// code points met so far (a CJK atlas of every glyph would be tens of megabytes); the atlas is
/// rebuilt when new ones appear. Without such a font those characters draw as '?' while the rest
/// of the text stays readable, and a warning says once which font to install.
/// Raylib reads only single-font files (TTF/OTF), so font collections (.ttc) are not candidates.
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
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/opentype/ipafont-gothic/ipagp.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
        "/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf",
        "/usr/share/fonts/truetype/arphic-gkai00mp/gkai00mp.ttf",
        "C:/Windows/Fonts/simhei.ttf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
    };

    /// <summary>
    /// Text drawn taller than this many pixels (a title on a 4K window) uses a second atlas of
    /// twice the size, loaded on first need, so it stays sharp instead of upscaled.
    /// </summary>
    public const float LargeTextPixels = AtlasSize * 1.25f;

    /// <summary>CJK glyphs are many and drawn smaller on a phone-sized overlay: a smaller atlas keeps them cheap.</summary>
    private const int CjkAtlasSize = 64;

    private const int MaximumCachedTexts = 2048;

    private readonly bool _ownsMain;
    private readonly HashSet<int> _mainCodepoints;
    private readonly SortedSet<int> _cjkCodepoints = new();
    private readonly Dictionary<string, bool> _needsCjk = new(StringComparer.Ordinal);
    private Font _cjk;
    private Font _large;
    private bool _largeTried;
    private bool _cjkStale;
    private bool _warnedMissing;

    public FontLibrary()
    {
        var path = SansCandidates.FirstOrDefault(File.Exists);
        var latin = LatinCodepoints();
        if (path != null)
        {
            Main = Load(path, latin, AtlasSize);
            _ownsMain = Main.Texture.Id != 0;
        }

        if (!_ownsMain)
        {
            Main = Raylib.GetFontDefault();
            latin = Enumerable.Range(32, 95).ToArray();
        }

        _mainCodepoints = new HashSet<int>(latin);

        MainPath = _ownsMain ? path : null;
    }

    public Font Main { get; }

    public string? MainPath { get; }

    public string? CjkPath { get; } = CjkCandidates.FirstOrDefault(File.Exists);

    /// <summary>Code points the CJK atlas holds (for tests and diagnostics).</summary>
    public int CjkGlyphCount => _cjkCodepoints.Count;

    /// <summary>
    /// The font to draw <paramref name="text"/> with: the main one unless the text has characters it
    /// lacks and a CJK font exists. Remembered per string, so a steady overlay costs a lookup per text.
    /// </summary>
    public Font FontFor(string text, Engine.Logger? log = null, float pixels = 0f)
    {
        if (!_needsCjk.TryGetValue(text, out var needsCjk))
        {
            needsCjk = Classify(text, log);
        }

        if (!needsCjk)
        {
            return pixels > LargeTextPixels ? Large() : Main;
        }

        if (_cjkStale)
        {
            ReloadCjk();
        }

        return _cjk.Texture.Id != 0 ? _cjk : Main;
    }

    public void Dispose()
    {
        if (_ownsMain)
        {
            Raylib.UnloadFont(Main);
        }

        if (_cjk.Texture.Id != 0)
        {
            Raylib.UnloadFont(_cjk);
        }

        if (_large.Texture.Id != 0)
        {
            Raylib.UnloadFont(_large);
        }
    }

    private Font Large()
    {
        if (!_largeTried)
        {
            _largeTried = true;
            if (MainPath != null)
            {
                _large = Load(MainPath, _mainCodepoints.ToArray(), AtlasSize * 2);
            }
        }

        return _large.Texture.Id != 0 ? _large : Main;
    }

    private bool Classify(string text, Engine.Logger? log)
    {
        if (_needsCjk.Count >= MaximumCachedTexts)
        {
            _needsCjk.Clear();
        }

        var needsCjk = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            if (codepoint < 32 || _mainCodepoints.Contains(codepoint))
            {
                continue;
            }

            if (CjkPath == null)
            {
                if (!_warnedMissing)
                {
                    _warnedMissing = true;
                    log?.Warning($"No CJK font found; characters such as U+{codepoint:X4} draw as '?' (install e.g. the Droid Sans Fallback font).");
                }

                break;
            }

            needsCjk = true;
            _cjkStale |= _cjkCodepoints.Add(codepoint);
        }

        _needsCjk[text] = needsCjk;
        return needsCjk;
    }

    private void ReloadCjk()
    {
        _cjkStale = false;
        if (_cjk.Texture.Id != 0)
        {
            Raylib.UnloadFont(_cjk);
        }

        // The Latin set too, so mixed text ("LEVEL 3 关卡") draws from one atlas.
        var codepoints = _mainCodepoints.Concat(_cjkCodepoints).ToArray();
        _cjk = Load(CjkPath!, codepoints, CjkAtlasSize);
    }

    private static Font Load(string path, int[] codepoints, int atlasSize)
    {
        var font = Raylib.LoadFontEx(path, atlasSize, codepoints, codepoints.Length);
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
