/*
 * Answers the game's questions about connectivity, language and identity, and passes browser and
 * vibration requests to a launcher and a motor. The constructor settles each source once, taking
 * what DeviceOptions supplies or else a desktop default. Reachability is then asked of the probe
 * on each read unless ForceOffline is set, while the language is the player's choice or, failing
 * that, the one settled at construction. OpenUrl lets an address reach the launcher only after
 * TryParseWebAddress accepts it.
 */
using System.Globalization;

namespace Engine.Services;

/// <summary>
/// Read once, by the LocalDeviceServices constructor. ForceOffline is only a starting value, as the
/// service has a settable property of the same name.
/// </summary>
public sealed class DeviceOptions
{
    /// <summary>Forces "not reachable" (the --offline switch and the "Offline" setting).</summary>
    public bool ForceOffline { get; init; }

    /// <summary>Overrides the device language (the "Language" setting); Unknown reads the user's culture.</summary>
    public SystemLanguage Language { get; init; } = SystemLanguage.Unknown;

    /// <summary>Reads the network state, on every ask; defaults to the machine's interfaces (kept until they change).</summary>
    public Func<NetworkReachability>? ReachabilityProbe { get; init; }

    /// <summary>
    /// Null selects the SystemBrowserLauncher.
    /// </summary>
    public IUrlLauncher? UrlLauncher { get; init; }

    /// <summary>None on a desktop: the device then reports no vibrator.</summary>
    public IVibrationMotor? VibrationMotor { get; init; }
}

/// <summary>The desktop's device services: real interface state, the user's culture, the system browser.</summary>
public sealed class LocalDeviceServices : IDeviceServices
{
    private readonly World _world;
    private readonly Func<NetworkReachability> _probe;
    private readonly IUrlLauncher _launcher;
    private readonly IVibrationMotor? _motor;
    private readonly SystemLanguage _configuredLanguage;

    public LocalDeviceServices(World world, DeviceOptions? options = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        options ??= new DeviceOptions();
        ForceOffline = options.ForceOffline;
        if (options.ReachabilityProbe != null)
        {
            _probe = options.ReachabilityProbe;
        }
        else
        {
            // One probe is created here and captured by the lambda, so its cached answer lasts
            // from read to read; creating it inside the lambda would list the interfaces on each
            // ask. Unscaled time drives its 30-second refresh. A probe given in the options is
            // called directly, without this cache.
            var machine = new InterfaceReachabilityProbe();
            _probe = () => machine.Read(_world.Time.UnscaledTime);
        }

        _launcher = options.UrlLauncher ?? new SystemBrowserLauncher();
        _motor = options.VibrationMotor;
        // The culture is read only here, so a later change of CurrentUICulture has no effect. The
        // result can still be Unknown, for a culture LanguageOf does not list.
        _configuredLanguage = options.Language != SystemLanguage.Unknown ? options.Language : LanguageOf(CultureInfo.CurrentUICulture);
    }

    /// <summary>While set the device reports "not reachable" whatever the interfaces say.</summary>
    public bool ForceOffline { get; set; }

    /// <summary>
    /// The probe is not called at all while ForceOffline is set.
    /// </summary>
    public NetworkReachability InternetReachability => ForceOffline ? NetworkReachability.NotReachable : _probe();

    /// <summary>The player's language choice; Unknown leaves the configured or system language.</summary>
    public SystemLanguage ChosenLanguage { get; set; } = SystemLanguage.Unknown;

    public SystemLanguage Language => ChosenLanguage != SystemLanguage.Unknown ? ChosenLanguage : _configuredLanguage;

    public string AppVersion => _world.Application.Version;

    public string ProductName => _world.Application.ProductName;

    public bool HasVibrator => _motor != null;

    public bool OpenUrl(string url)
    {
        if (!TryParseWebAddress(url, out var address))
        {
            _world.Log.Warning("[Device] OpenUrl: only absolute http or https addresses are opened");
            return false;
        }

        // A launcher that throws is logged and reported as false, so callers need only check the
        // result.
        try
        {
            _launcher.Launch(address);
            return true;
        }
        catch (Exception exception)
        {
            _world.Log.Exception(exception);
            return false;
        }
    }

    public void Vibrate(long milliseconds)
    {
        // A negative duration throws even on a device without a motor; zero is passed on.
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        _motor?.Vibrate(milliseconds);
    }

    public void VibrateDefault() => _motor?.VibrateDefault();

    /// <summary>An absolute http/https address without user info or control characters.</summary>
    public static bool TryParseWebAddress(string? url, out Uri address)
    {
        // On false the address is null despite its non-nullable type, so callers must test the
        // result before using it.
        address = null!;
        // Control characters are looked for before trimming, so an address ending in a line break
        // is rejected, while one with plain spaces around it is trimmed and accepted.
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl))
        {
            return false;
        }

        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || parsed.Host.Length == 0
            || parsed.UserInfo.Length > 0)
        {
            return false;
        }

        address = parsed;
        return true;
    }

    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        var name = culture.Name;
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            // The Traditional test must come first, because "zh-TW" is also longer than two
            // characters and would otherwise count as Simplified below.
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
            {
                return SystemLanguage.ChineseTraditional;
            }

            // A bare "zh" names neither script nor region and gives Chinese; "zh-CN" or "zh-Hans"
            // gives ChineseSimplified.
            return name.Length > 2 ? SystemLanguage.ChineseSimplified : SystemLanguage.Chinese;
        }

        // Only the language part counts here, so "pt-BR" and "pt-PT" both give Portuguese.
        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            _ => SystemLanguage.Unknown,
        };
    }
}
