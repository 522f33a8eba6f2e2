namespace Velmo.HyperCasual;

/// <summary>Vibration as the game asks for it: honours the player's setting.</summary>
public interface IVibrator
{
    bool HasVibrator { get; }

    bool VibrationEnabled { get; }

    void SetEnableVibration(bool enabled);

    void VibrateWeak();

    void VibrateStrong();
}
