using Engine.Services;

namespace Engine;

/// <summary>The player's render-quality choice; <see cref="Auto"/> leaves it to the game's adaptive scaling.</summary>
public enum QualityChoice
{
    Auto,
    Low,
    Medium,
    High,
}

/// <summary>Where the window sat, in screen pixels, when it was last a normal window.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

/// <summary>
/// The player's own preferences, kept in the data folder apart from the progress save. Immutable:
/// change one with <c>with</c> and hand it to <see cref="PlayerSettingsStore.Apply"/>. Mute and
/// vibration are not here: the game's progress and services records already own those switches.
/// </summary>
public sealed record PlayerSettings
{
    public const int MaximumVolumePercent = 100;

    /// <summary>Frame caps offered to the player; 0 is no cap.</summary>
    public static IReadOnlyList<int> FrameCaps { get; } = new[] { 0, 30, 60, 120, 144 };

    public static PlayerSettings Defaults { get; } = new();

    private readonly int _masterVolumePercent = MaximumVolumePercent;
    private readonly int _effectsVolumePercent = MaximumVolumePercent;
    private readonly int _frameCap;

    public int MasterVolumePercent
    {
        get => _masterVolumePercent;
        init => _masterVolumePercent = Math.Clamp(value, 0, MaximumVolumePercent);
    }

    public int EffectsVolumePercent
    {
        get => _effectsVolumePercent;
        init => _effectsVolumePercent = Math.Clamp(value, 0, MaximumVolumePercent);
    }

    public QualityChoice Quality { get; init; } = QualityChoice.Auto;

    public bool VSync { get; init; } = true;

    /// <summary>Frames per second at most (one of <see cref="FrameCaps"/>); 0 draws as fast as the display allows.</summary>
    public int FrameCap
    {
        get => _frameCap;
        init => _frameCap = FrameCaps.Contains(value) ? value : 0;
    }

    public bool ScreenShake { get; init; } = true;

    /// <summary>The language the device reports to the game; Unknown follows the system's.</summary>
    public SystemLanguage Language { get; init; } = SystemLanguage.Unknown;

    public bool Fullscreen { get; init; }

    /// <summary>The last normal window, or null before the first run that remembered one.</summary>
    public WindowPlacement? Window { get; init; }

    /// <summary>A volume share as the sound manager's decibels: 100 % is 0 dB, 0 % is the silence level.</summary>
    public static float PercentToDecibel(int percent, float silenceDb = -80f)
    {
        if (percent <= 0)
        {
            return silenceDb;
        }

        return MathF.Max(silenceDb, 20f * MathF.Log10(Math.Min(percent, MaximumVolumePercent) / 100f));
    }
}
