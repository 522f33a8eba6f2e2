/*
 * Checks how FontLibrary picks a font by the characters of a text, and how its CJK atlas grows as
 * new characters arrive. The steps build on each other: the later glyph count includes the
 * characters requested earlier.
 */
using Desktop.Rendering;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

[Collection(InProcessWindow.Name)]
public sealed class CjkTextTests
{
    private readonly SharedWindow _window;

    public CjkTextTests(SharedWindow window)
    {
        _window = window;
    }

    [SkippableFact]
    public void Cjk_text_gets_a_font_holding_its_glyphs_and_latin_text_keeps_the_main_font()
    {
        _window.Open(160, 160); // fonts are GPU textures: they need the window's context
        using var fonts = new FontLibrary();
        Skip.If(fonts.CjkPath == null, "no CJK font on this machine");

        var latin = fonts.FontFor("LEVEL 3");
        var cjk = fonts.FontFor("第三关 LEVEL");

        Assert.Equal(fonts.Main.Texture.Id, latin.Texture.Id);
        Assert.NotEqual(fonts.Main.Texture.Id, cjk.Texture.Id);
        // Only 第, 三 and 关 are counted; the Latin letters of the same text are not.
        Assert.Equal(3, fonts.CjkGlyphCount);
        foreach (var codepoint in new[] { '第', '三', '关', 'L' })
        {
            Assert.True(HasGlyph(cjk, codepoint), $"no glyph for U+{(int)codepoint:X4}");
        }

        // A new character rebuilds the atlas with it; text already seen is not rescanned.
        var more = fonts.FontFor("戦え");
        // 戦 and え are both new, so the count goes from 3 to 5.
        Assert.Equal(5, fonts.CjkGlyphCount);
        Assert.True(HasGlyph(more, '戦') && HasGlyph(more, '第'));
    }

    /// <summary>
    /// Raylib returns a fallback glyph for a codepoint the font lacks, so the returned value has to
    /// be compared.
    /// </summary>
    private static bool HasGlyph(Font font, int codepoint) => Raylib.GetGlyphInfo(font, codepoint).Value == codepoint;
}
