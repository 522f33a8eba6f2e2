using Velmo.HyperCasual;

namespace Game;

/// <summary>
/// The switches the settings screen shares with the rest of the game rather than keeping its own:
/// the game controller's mute toggle (saved in the progress record) and the services' vibration
/// setting (saved in their record). A missing hook hides nothing: its row takes no taps.
/// </summary>
public sealed class SettingsHooks
{
    /// <summary>Whether the game's sound effects are muted now.</summary>
    public Func<bool>? IsMuted { get; init; }

    /// <summary>The game's own mute toggle (flips, saves and updates the HUD's button).</summary>
    public Action? ToggleMute { get; init; }

    public IVibrator? Vibrator { get; init; }
}
