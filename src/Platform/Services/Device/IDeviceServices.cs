namespace Engine.Services;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

public enum SystemLanguage
{
    Unknown,
    English,
    Japanese,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Korean,
    French,
    German,
    Spanish,
    Italian,
    Portuguese,
    Russian,
}

/// <summary>What the game asks of the device: connectivity, language, identity, the browser, vibration.</summary>
public interface IDeviceServices
{
    NetworkReachability InternetReachability { get; }

    SystemLanguage Language { get; }

    string AppVersion { get; }

    string ProductName { get; }

    /// <summary>Opens an http or https address in the browser; false (and nothing opened) for anything else.</summary>
    bool OpenUrl(string url);

    bool HasVibrator { get; }

    void Vibrate(long milliseconds);

    void VibrateDefault();
}

/// <summary>A haptic motor; desktops have none.</summary>
public interface IVibrationMotor
{
    void Vibrate(long milliseconds);

    void VibrateDefault();
}

/// <summary>Hands a checked web address to the system's browser.</summary>
public interface IUrlLauncher
{
    void Launch(Uri address);
}
