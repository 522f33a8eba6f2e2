using System.Numerics;

namespace Game;

/// <summary>
/// A colour theme: stage colours and ramp, sky and fog, and the fighters' colour attributes (a level
/// picks entry colorIndex modulo a list's size). Colours are RGBA in 0..1.
/// </summary>
public sealed class LevelColorSettings
{
    private readonly Vector4 _primitiveColor;
    private readonly Vector4 _secondaryColor;
    // TODO: typed as the drawing layer's texture and material once Engine.Rendering is on main.
    private readonly object? _rampTexture;
    private readonly object? _skyboxMaterial;
    private readonly Vector4 _fogColor;
    private readonly List<CharacterColorAttributes> _playerColorAttributes;
    private readonly List<CharacterColorAttributes> _enemyColorAttributes;

    public LevelColorSettings(
        Vector4 primitiveColor,
        Vector4 secondaryColor,
        object? rampTexture,
        object? skyboxMaterial,
        Vector4 fogColor,
        List<CharacterColorAttributes> playerColorAttributes,
        List<CharacterColorAttributes> enemyColorAttributes)
    {
        _primitiveColor = primitiveColor;
        _secondaryColor = secondaryColor;
        _rampTexture = rampTexture;
        _skyboxMaterial = skyboxMaterial;
        _fogColor = fogColor;
        _playerColorAttributes = playerColorAttributes ?? throw new ArgumentNullException(nameof(playerColorAttributes));
        _enemyColorAttributes = enemyColorAttributes ?? throw new ArgumentNullException(nameof(enemyColorAttributes));
    }

    public string Name { get; init; } = nameof(LevelColorSettings);

    public Vector4 PrimitiveColor => _primitiveColor;

    public Vector4 SecondaryColor => _secondaryColor;

    public object? RampTexture => _rampTexture;

    public object? SkyboxMaterial => _skyboxMaterial;

    public Vector4 FogColor => _fogColor;

    public IReadOnlyList<CharacterColorAttributes> PlayerColorAttributes => _playerColorAttributes;

    public IReadOnlyList<CharacterColorAttributes> EnemyColorAttributes => _enemyColorAttributes;

    public override string ToString() => Name;
}
