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
    private QualitySettings? _quality;
    private CameraBrain? _cameras;
    private LocalDeviceServices? _device;

    /// <summary>Adds the applier to <paramref name="owner"/> and applies the current settings at once.</summary>
    public static PlayerSettingsApplier Attach(GameObject owner, SoundManager? soundManager)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var applier = owner.AddComponent<PlayerSettingsApplier>();
        applier._soundManager = soundManager;
        applier._store = owner.World.Preferences;
        applier._quality = owner.World.GetOrAddSystem<RenderScene>().Quality;
        applier._cameras = owner.World.GetOrAddSystem<CameraBrain>();
        // Only the local device services take a language choice; another device reports its own.
        applier._device = owner.World.GetOrAddSystem<PlatformServices>().Device as LocalDeviceServices;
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

        var quality = _quality!;
        quality.PlayerOverride = settings.Quality switch
        {
            QualityChoice.Low => RenderQuality.Low,
            QualityChoice.Medium => RenderQuality.Medium,
            QualityChoice.High => RenderQuality.High,
            _ => null,
        };
        quality.BloomAllowed = settings.Quality != QualityChoice.Low;
        _cameras!.ShakeEnabled = settings.ScreenShake;
        if (_device != null)
        {
            _device.ChosenLanguage = settings.Language;
        }
    }
}
