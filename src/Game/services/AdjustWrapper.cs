/*
 * Feeds one attribution SDK, taken on first use from the world's PlatformServices, with three
 * kinds of traffic: bare token events for milestones, generic events that carry a name and
 * parameters, and ad revenue. ManualStart hands the SDK its app token and callback, and
 * ManualUpdate adds up frame time for the engagement event. Analytics calls the Send methods when
 * it drains its queue. The record the SDK reports back is copied into Attribution, which stays
 * null until then.
 */
using Engine;
using Engine.Services;
using Velmo;

namespace Velmo.HyperCasual;

/// <summary>
/// Starts the attribution SDK for the <see cref="Analytics"/> dispatcher and turns its events,
/// user properties and revenue into attribution traffic; token events go out with the build's
/// tokens (an empty token sends nothing).
/// </summary>
public sealed class AdjustWrapper : Component
{
    private IAttributionSdk? _attribution;
    private AdKeys? _keys;
    /// <summary>
    /// Frame time not yet covered by an engagement event; the remainder is carried over, so the
    /// rhythm does not drift.
    /// </summary>
    private float _engagementTime;

    public float EngagementEventInterval { get; set; } = 30f;

    public ScalabilityAdWrapper.AttributionInfo? Attribution { get; private set; }

    private IAttributionSdk AttributionSdk => _attribution ??= World.GetOrAddSystem<PlatformServices>().Attribution;

    private AdKeys Keys => _keys ??= AdKeys.Instantiate();

    public void ManualStart()
    {
        // Replaces keys that an earlier read of Keys may have cached, so the start and later
        // events use the same new instance.
        _keys = AdKeys.Instantiate();
        AttributionSdk.Start(new AttributionConfig(Keys.AdjustAppToken, AttributionEnvironment.Production)
        {
            NeedsCost = true,
            AttributionChanged = OnAttributionChanged,
        });
        SendTokenEvent(Keys.AdjustSessionStartEventToken);
    }

    public void ManualUpdate()
    {
        _engagementTime += World.Time.FrameDeltaTime;
        // Loops because one long frame can cover several intervals: at 30, a total of 60.5 sends
        // two events and leaves 0.5. The interval must be above zero for the loop to end.
        while (_engagementTime >= EngagementEventInterval)
        {
            SendTokenEvent(Keys.AdjustEngagementEventToken);
            _engagementTime -= EngagementEventInterval;
        }
    }

    public void OnLevelStart() => SendTokenEvent(Keys.AdjustLevelStartEventToken);

    public void OnLevelEnd(bool justLooped)
    {
        SendTokenEvent(Keys.AdjustLevelEndEventToken);
        if (justLooped)
        {
            SendTokenEvent(Keys.AdjustLevelLoopEventToken);
        }
    }

    public void SendEvent(Analytics.Event analyticsEvent)
    {
        ArgumentNullException.ThrowIfNull(analyticsEvent);
        var mirror = GenericEvent(analyticsEvent.WireName);
        foreach (var parameter in analyticsEvent.Parameters)
        {
            var name = parameter.WireName;
            // A callback parameter needs a key, so a parameter without a name is left out while
            // the event itself still goes.
            if (!string.IsNullOrEmpty(name))
            {
                mirror.AddCallbackParameter(name, parameter.ValueText);
            }
        }

        AttributionSdk.TrackEvent(mirror);
    }

    public void SendUserProperty(Analytics.UserProperty userProperty)
    {
        ArgumentNullException.ThrowIfNull(userProperty);
        var mirror = GenericEvent("user_properties");
        foreach (var (name, value) in userProperty.Pairs)
        {
            mirror.AddCallbackParameter(name, value);
        }

        AttributionSdk.TrackEvent(mirror);
    }

    /// <summary>
    /// The currency is fixed, so revenue must already be in US dollars. Missing texts go out as
    /// empty strings.
    /// </summary>
    public void SendMaxRevenueEvent(double revenue, string networkName, string adUnitId, string placement) =>
        AttributionSdk.TrackAdRevenue(new AttributionAdRevenue(AdRevenueSources.AppLovinMax, revenue, "USD",
            networkName ?? string.Empty, adUnitId ?? string.Empty, placement ?? string.Empty));

    private AttributionEvent GenericEvent(string? eventName)
    {
        var mirror = new AttributionEvent(Keys.AdjustGenericEventToken);
        mirror.AddCallbackParameter("event_name", eventName);
        // Read for each event rather than kept, so an id that becomes known later reaches the
        // events after it.
        mirror.AddCallbackParameter("adid", AttributionSdk.AdvertisingId);
        return mirror;
    }

    private void SendTokenEvent(string token)
    {
        if (!string.IsNullOrEmpty(token))
        {
            AttributionSdk.TrackEvent(new AttributionEvent(token));
        }
    }

    private void OnAttributionChanged(AttributionRecord record)
    {
        // A later report replaces the earlier copy as a whole.
        Attribution = new ScalabilityAdWrapper.AttributionInfo(record);
        Log.Info(Attribution.ToString());
    }
}
