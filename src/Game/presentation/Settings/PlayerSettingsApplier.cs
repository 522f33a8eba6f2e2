using Engine;
using Engine.Cameras;
using Engine.Rendering;
using Engine.Services;
using Velmo;

namespace Game;

/// <summary>
/// Applies the player's settings that the game side owns, at start and on every change: the sound
/// manager's master and effects volumes (decibels), the render quality and bloom, camera shake and
/// the language the device reports. The window applies its own (fullscreen, vertical sync, frame cap).
/// </summary>
public sealed class PlayerSettingsApplier : Component
{
    private PlayerSettingsStore? _store;
    private SoundManager? _soundManager;

    /// <summary>Adds the applier to <paramref name="owner"/> and applies the current settings at once.</summary>
    public static PlayerSettingsApplier Attach(GameObject owner, SoundManager? soundManager)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var applier = owner.AddComponent<PlayerSettingsApplier>();
        applier._soundManager = soundManager;
        applier._store = owner.World.Preferences;
        applier._store.Changed += applier.Apply;
        applier.Apply(applier._store.Current);
        return applier;
    }

    protected override void OnDestroy()
    {
        if (_store != null)
        {
            _store.Changed -= Apply;
        }
    }

    private void Apply(PlayerSettings settings)
    {
        if (_soundManager is { IsDestroyed: false } sound)
        {
            sound.MasterVolume = PlayerSettings.PercentToDecibel(settings.MasterVolumePercent, sound.SilenceDb);
            sound.SeVolume = PlayerSettings.PercentToDecibel(settings.EffectsVolumePercent, sound.SilenceDb);
        }

        var quality = RenderScene.Of(World).Quality;
        quality.PlayerOverride = settings.Quality switch
        {
            QualityChoice.Low => RenderQuality.Low,
            QualityChoice.Medium => RenderQuality.Medium,
            QualityChoice.High => RenderQuality.High,
            _ => null,
        };
        quality.BloomAllowed = settings.Quality != QualityChoice.Low;
        CameraBrain.Of(World).ShakeEnabled = settings.ScreenShake;
        if (PlatformServices.Of(World).Device is LocalDeviceServices device)
        {
            device.ChosenLanguage = settings.Language;
        }
    }
}
