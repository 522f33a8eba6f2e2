using Engine;
using Engine.Services;

/// <summary>The device's vibrator; on a desktop there is none and every call does nothing.</summary>
public static class Vibration
{
    private static IDeviceServices Device => World.Current.GetOrAddSystem<PlatformServices>().Device;

    public static bool HasVibrator() => Device.HasVibrator;

    public static void Vibrate(long milliseconds) => Device.Vibrate(milliseconds);

    public static void VibrateDefault() => Device.VibrateDefault();
}
