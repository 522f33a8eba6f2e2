using System.Globalization;

namespace Engine.Services;

/// <summary>Tuning of the local ad network; <see cref="FromSettings"/> reads the "LocalAd…" settings.</summary>
public sealed class LocalAdNetworkOptions
{
    /// <summary>Share of load requests that fill, in [0, 1]; failures exercise the caller's back-off.</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Country code the SDK configuration reports; empty takes the region of the user's locale.</summary>
    public string CountryCode { get; init; } = string.Empty;

    /// <summary>Unknown derives the state from the country (applies in the EEA, the UK and Switzerland).</summary>
    public ConsentDialogState ConsentDialogState { get; init; } = ConsentDialogState.Unknown;

    public bool HasSupportedCmp { get; init; }

    public double InitializeLatencyMin { get; init; } = 0.3;

    public double InitializeLatencyMax { get; init; } = 1.0;

    public double LoadLatencyMin { get; init; } = 0.5;

    public double LoadLatencyMax { get; init; } = 2.5;

    public double InterstitialSeconds { get; init; } = 5;

    public double RewardedSeconds { get; init; } = 15;

    public double BannerRefreshSeconds { get; init; } = 30;

    /// <summary>Multiplies the simulated revenue of every impression; 0 gives zero-revenue reports.</summary>
    public double RevenueScale { get; init; } = 1;

    public static LocalAdNetworkOptions FromSettings(ServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var defaults = new LocalAdNetworkOptions();
        return new LocalAdNetworkOptions
        {
            FillRate = Math.Clamp(settings.GetDouble("LocalAdFillRate", defaults.FillRate), 0, 1),
            CountryCode = settings.GetString("LocalAdCountryCode").Trim(),
            ConsentDialogState = Enum.TryParse<ConsentDialogState>(settings.GetString("LocalAdConsentDialogState"), true, out var state)
                ? state
                : ConsentDialogState.Unknown,
            HasSupportedCmp = settings.GetBool("LocalAdCmpIntegrated", defaults.HasSupportedCmp),
        };
    }

    internal string ResolveCountryCode()
    {
        if (CountryCode.Length > 0)
        {
            return CountryCode;
        }

        try
        {
            var culture = CultureInfo.CurrentCulture;
            return culture.Name.Length == 0 ? "US" : new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            // A neutral culture ("en") names no region.
            return "US";
        }
    }

    internal ConsentDialogState ResolveConsentDialogState(string countryCode)
    {
        if (ConsentDialogState != ConsentDialogState.Unknown)
        {
            return ConsentDialogState;
        }

        return ConsentRegions.Contains(countryCode.ToUpperInvariant()) ? ConsentDialogState.Applies : ConsentDialogState.DoesNotApply;
    }

    private static readonly HashSet<string> ConsentRegions = new(StringComparer.Ordinal)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    };
}
