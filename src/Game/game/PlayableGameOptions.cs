namespace Game;

/// <summary>What the host asks of the playable game beyond the engine: developer switches of a run.</summary>
public sealed record PlayableGameOptions
{
    /// <summary>The player bot plays: it drives the pointer toward the nearest enemy.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Quit once this many levels have ended (cleared or failed); null runs on.</summary>
    public int? LevelLimit { get; init; }

    /// <summary>Developer overrides of the parameter defaults (see <see cref="ABTestParameterOverrides"/>); null reads the setting.</summary>
    public string? ParameterOverrides { get; init; }
}
