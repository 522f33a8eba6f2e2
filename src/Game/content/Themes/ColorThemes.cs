using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The level colour themes: the stage's lit and shade colours with a toon ramp, a sky gradient and
/// a fog colour that melts the stage's far edge into the sky, and the fighters' colour attributes
/// (the player's and the enemies' looks, picked by the colour index).
/// </summary>
public static class ColorThemes
{
    public const string Meadow = "Meadow";
    public const string Sunset = "Sunset";
    public const string Frost = "Frost";
    public const string Candy = "Candy";
    public const string Volcano = "Volcano";

    public static readonly IReadOnlyList<string> Names = [Meadow, Sunset, Frost, Candy, Volcano];

    /// <summary>Builds every theme once for <paramref name="world"/>, by name.</summary>
    public static IReadOnlyDictionary<string, LevelColorSettings> Build(World world, ThemeFighterColors looks)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(looks);
        return new Dictionary<string, LevelColorSettings>
        {
            [Meadow] = Theme(Meadow, 0xB7E07A, 0x5E9C5A, Ramp(0.40f, 0.58f), 0x3E8FE0, 0xCDEBFF, 0x9BC7E8, 0xC9E6F7, looks),
            [Sunset] = Theme(Sunset, 0xFFC98A, 0xC96F6A, Ramp(0.38f, 0.55f), 0x5B4FA8, 0xFFB38A, 0xF08A7A, 0xF5B7A0, looks),
            [Frost] = Theme(Frost, 0xE8F4FF, 0x8FB3D9, Ramp(0.44f, 0.62f), 0x2C6FC2, 0xDDEFFF, 0xB8D6F2, 0xD6E9FA, looks),
            [Candy] = Theme(Candy, 0xFFD1E8, 0xB58AD6, Ramp(0.40f, 0.56f), 0x7E6BE0, 0xFFE0F0, 0xD9B8F0, 0xF2D4EE, looks),
            [Volcano] = Theme(Volcano, 0x9A8A86, 0x4A3A44, Ramp(0.42f, 0.60f), 0x1E1530, 0xE0673A, 0x6A2A2A, 0x8A4A3A, looks),
        };
    }

    private static LevelColorSettings Theme(string name, uint lit, uint shade, Texture2D ramp, uint skyTop, uint skyHorizon, uint skyBottom, uint fog, ThemeFighterColors looks)
    {
        var sky = new Material(Shader.Sky, name + " sky");
        sky.SetColor(RenderSettings.SkyTopColorProperty, Color.FromHex(skyTop));
        sky.SetColor(RenderSettings.SkyHorizonColorProperty, Color.FromHex(skyHorizon));
        sky.SetColor(RenderSettings.SkyBottomColorProperty, Color.FromHex(skyBottom));
        return new LevelColorSettings(
            Color.FromHex(lit),
            Color.FromHex(shade),
            ramp,
            sky,
            Color.FromHex(fog),
            new List<CharacterColorAttributes>(looks.Player),
            new List<CharacterColorAttributes>(looks.Enemy))
        {
            Name = name,
        };
    }

    /// <summary>A three-band toon ramp: shade below <paramref name="shadeEnd"/>, a mid band, lit above <paramref name="litStart"/>.</summary>
    private static Texture2D Ramp(float shadeEnd, float litStart)
    {
        const int width = 64;
        var ramp = new Texture2D(width, 1, "Stage ramp") { FilterMode = FilterMode.Bilinear };
        for (var x = 0; x < width; x++)
        {
            var t = x / (float)(width - 1);
            var value = t < shadeEnd ? 0f : t < litStart ? 0.5f : 1f;
            ramp.SetPixel(x, 0, new Color(value, value, value));
        }

        ramp.Apply();
        return ramp;
    }
}

/// <summary>The fighters' looks a theme offers: the player's and the enemies' colour attributes.</summary>
public sealed record ThemeFighterColors(IReadOnlyList<CharacterColorAttributes> Player, IReadOnlyList<CharacterColorAttributes> Enemy);
