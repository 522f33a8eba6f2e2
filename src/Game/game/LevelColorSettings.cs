/*
 * Holds one theme's values behind get-only properties, all set through the constructor except the
 * name, which an object initializer may supply. Only the two fighter colour lists are required;
 * the ramp texture and skybox material may be null, so readers must handle their absence. ToString
 * returns the name, which identifies the theme in logs.
 */
using Engine.Rendering;

namespace Game;

/// <summary>
/// A colour theme: stage colours and ramp, sky and fog, and the fighters' colour attributes (a level
/// picks entry colorIndex modulo a list's size).
/// </summary>
public sealed class LevelColorSettings
{
    private readonly Color _primitiveColor;
    private readonly Color _secondaryColor;
    private readonly Texture2D? _rampTexture;
    private readonly Material? _skyboxMaterial;
    private readonly Color _fogColor;
    private readonly List<CharacterColorAttributes> _playerColorAttributes;
    private readonly List<CharacterColorAttributes> _enemyColorAttributes;

    public LevelColorSettings(
        Color primitiveColor,
        Color secondaryColor,
        Texture2D? rampTexture,
        Material? skyboxMaterial,
        Color fogColor,
        List<CharacterColorAttributes> playerColorAttributes,
        List<CharacterColorAttributes> enemyColorAttributes)
    {
        _primitiveColor = primitiveColor;
        _secondaryColor = secondaryColor;
        _rampTexture = rampTexture;
        _skyboxMaterial = skyboxMaterial;
        _fogColor = fogColor;
        // Keeps the caller's list itself, not a copy, so later changes to it show through the
        // property. An empty list is accepted, but an index taken modulo its zero count would
        // throw DivideByZeroException.
        _playerColorAttributes = playerColorAttributes ?? throw new ArgumentNullException(nameof(playerColorAttributes));
        _enemyColorAttributes = enemyColorAttributes ?? throw new ArgumentNullException(nameof(enemyColorAttributes));
    }

    public string Name { get; init; } = nameof(LevelColorSettings);

    public Color PrimitiveColor => _primitiveColor;

    public Color SecondaryColor => _secondaryColor;

    public Texture2D? RampTexture => _rampTexture;

    public Material? SkyboxMaterial => _skyboxMaterial;

    public Color FogColor => _fogColor;

    /// <summary>
    /// A read-only view of the same list: with 3 entries, colorIndex 4 picks entry 1.
    /// </summary>
    public IReadOnlyList<CharacterColorAttributes> PlayerColorAttributes => _playerColorAttributes;

    public IReadOnlyList<CharacterColorAttributes> EnemyColorAttributes => _enemyColorAttributes;

    public override string ToString() => Name;
}
