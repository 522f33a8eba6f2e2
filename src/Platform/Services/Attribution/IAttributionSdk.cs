namespace Engine.Services;

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}

/// <summary>The install attribution record the SDK reports: where the user came from and, when asked for, the cost.</summary>
public sealed record AttributionRecord(
    string? Adid,
    string? Network,
    string? Adgroup,
    string? Campaign,
    string? Creative,
    string? ClickLabel,
    string? TrackerName,
    string? TrackerToken,
    string? CostType,
    double? CostAmount,
    string? CostCurrency);

public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        AppToken = appToken ?? string.Empty;
        Environment = environment;
    }

    public string AppToken { get; }

    public AttributionEnvironment Environment { get; }

    public bool NeedsCost { get; init; }

    public Action<AttributionRecord>? AttributionChanged { get; init; }
}

/// <summary>A tracked event: a token from the attribution dashboard and name/value callback parameters.</summary>
public sealed class AttributionEvent
{
    private readonly List<KeyValuePair<string, string>> _callbackParameters = new();

    public AttributionEvent(string eventToken)
    {
        EventToken = eventToken ?? string.Empty;
    }

    public string EventToken { get; }

    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbackParameters;

    public void AddCallbackParameter(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _callbackParameters.Add(new KeyValuePair<string, string>(key, value ?? string.Empty));
    }
}

/// <summary>Revenue of one advertisement impression, reported with the source SDK's identifier.</summary>
public sealed record AttributionAdRevenue(string Source, double Revenue, string Currency, string Network, string AdUnit, string Placement);

public static class AdRevenueSources
{
    public const string AppLovinMax = "applovin_max_sdk";
}

/// <summary>The install-attribution SDK: start, event tracking, the install's advertising id, ad revenue.</summary>
public interface IAttributionSdk
{
    bool IsStarted { get; }

    void Start(AttributionConfig config);

    void TrackEvent(AttributionEvent attributionEvent);

    /// <summary>The advertising id of this install; null before the SDK has started.</summary>
    string? AdvertisingId { get; }

    void TrackAdRevenue(AttributionAdRevenue revenue);
}
