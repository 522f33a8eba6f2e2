/*
 * Gates vibration by the player's saved setting, which SetEnableVibration stores at once, and
 * passes permitted requests to the shared Vibrator instance.
 */
namespace Velmo.HyperCasual;

public sealed partial class SystemService : IVibrator
{
    public bool HasVibrator => HyperCasual.Vibrator.Instance.Enabled;

    /// <summary>
    /// False until the record is loaded, so vibration requests before ManualStart do nothing.
    /// </summary>
    public bool VibrationEnabled => saveData?.vibrationEnabled ?? false;

    /// <summary>This service as the game's vibration interface.</summary>
    public IVibrator Vibrator => this;

    public void SetEnableVibration(bool enabled)
    {
        RequireRecord().vibrationEnabled = enabled;
        Save();
    }

    public void VibrateWeak()
    {
        if (VibrationEnabled)
        {
            HyperCasual.Vibrator.Instance.VibrateWeak();
        }
    }

    public void VibrateStrong()
    {
        if (VibrationEnabled)
        {
            HyperCasual.Vibrator.Instance.VibrateStrong();
        }
    }
}
