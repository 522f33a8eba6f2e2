/*
 * Imitates an install-attribution service with a local log: each accepted call becomes one JSON
 * object handed to Sink, told apart by its "kind" field. Start has to come first, as it sets the
 * IsStarted flag and the AdvertisingId; until then TrackEvent and TrackAdRevenue drop what they
 * are given. Start also schedules a fixed attribution record on the ServiceScheduler, which logs
 * it and then passes it to the callback in the config.
 */
using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// The attribution SDK on this machine. Start needs an app token; a little later the attribution
/// callback delivers an organic record. The advertising id is made once per install and kept in
/// the key-value store. Tracked events and revenue are appended to "attribution.jsonl" with every
/// token and ad-unit id masked. As the real SDK, calls before start and events without a token
/// are dropped with a warning.
/// </summary>
public sealed class LocalAttribution : IAttributionSdk
{
    public const string FileName = "attribution.jsonl";
    /// <summary>
    /// Storage key of the install's id. Changing it makes existing installs look new, as
    /// LoadOrCreateAdvertisingId would no longer find the id they saved.
    /// </summary>
    public const string AdvertisingIdKey = "Engine.Services.LocalAttribution.Adid";

    private readonly ServiceScheduler _scheduler;
    private readonly Logger _log;

    public LocalAttribution(ServiceScheduler scheduler, string dataPath)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        ArgumentNullException.ThrowIfNull(dataPath);
        _log = scheduler.World.Log;
        Sink = new JsonLinesSink(Path.Combine(dataPath, FileName), _log);
    }

    public JsonLinesSink Sink { get; }

    /// <summary>
    /// Turns true once, in a Start that has an app token, and is not reset afterwards.
    /// </summary>
    public bool IsStarted { get; private set; }

    public string? AdvertisingId { get; private set; }

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // A second Start is ignored whole: the first config stays in force and no second
        // attribution callback is scheduled.
        if (IsStarted)
        {
            _log.Warning("[LocalAttribution] already started");
            return;
        }

        // AttributionConfig turns a null token into an empty one, so this check covers both.
        // IsStarted stays false here, so a later Start with a token still works.
        if (config.AppToken.Length == 0)
        {
            _log.Error("[LocalAttribution] Start: missing app token; the SDK is not started");
            return;
        }

        IsStarted = true;
        AdvertisingId = LoadOrCreateAdvertisingId();
        Sink.Append(writer =>
        {
            writer.WriteString("kind", "start");
            writer.WriteString("app_token", SecretText.Mask(config.AppToken));
            writer.WriteString("environment", config.Environment == AttributionEnvironment.Production ? "production" : "sandbox");
            writer.WriteBoolean("needs_cost", config.NeedsCost);
            writer.WriteString("adid", AdvertisingId);
        });

        // Arguments are positional: network and tracker name are "Organic", and the tracker token
        // is the first six characters of the id. The slice cannot run out of range, as the id has
        // 32 characters. The cost fields are null whatever NeedsCost says.
        var record = new AttributionRecord(AdvertisingId, "Organic", null, null, null, null, "Organic", AdvertisingId[..6], null, null, null);
        var callback = config.AttributionChanged;
        _scheduler.After(_scheduler.RandomRange(1.0, 3.0), () =>
        {
            // Logged before the callback runs, so the attribution line is appended ahead of
            // anything the callback itself tracks.
            Sink.Append(writer =>
            {
                writer.WriteString("kind", "attribution");
                writer.WriteString("network", record.Network);
                writer.WriteString("tracker_name", record.TrackerName);
            });
            callback?.Invoke(record);
        });
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        if (!IsStarted)
        {
            _log.Warning("[LocalAttribution] TrackEvent before start; dropped");
            return;
        }

        if (attributionEvent.EventToken.Length == 0)
        {
            _log.Warning("[LocalAttribution] TrackEvent: missing event token; dropped");
            return;
        }

        Sink.Append(writer =>
        {
            writer.WriteString("kind", "event");
            writer.WriteString("event_token", SecretText.Mask(attributionEvent.EventToken));
            WriteParameters(writer, attributionEvent.CallbackParameters);
        });
    }

    public void TrackAdRevenue(AttributionAdRevenue revenue)
    {
        ArgumentNullException.ThrowIfNull(revenue);
        if (!IsStarted)
        {
            _log.Warning("[LocalAttribution] TrackAdRevenue before start; dropped");
            return;
        }

        Sink.Append(writer =>
        {
            writer.WriteString("kind", "ad_revenue");
            writer.WriteString("source", revenue.Source);
            JsonLinesSink.WriteNumber(writer, "revenue", revenue.Revenue);
            writer.WriteString("currency", revenue.Currency);
            writer.WriteString("network", revenue.Network);
            writer.WriteString("ad_unit", SecretText.Mask(revenue.AdUnit));
            writer.WriteString("placement", revenue.Placement);
        });
    }

    private string LoadOrCreateAdvertisingId()
    {
        var storage = _scheduler.World.Storage;
        var id = storage.GetString(AdvertisingIdKey);
        // Only a stored value of exactly 32 characters is reused, the length of a Guid in "N"
        // format (hex digits without dashes). Any other length is replaced and saved at once, so
        // the next start reads the same id.
        if (id.Length == 32)
        {
            return id;
        }

        id = Guid.NewGuid().ToString("N");
        storage.SetString(AdvertisingIdKey, id);
        storage.Save();
        return id;
    }

    /// <summary>
    /// Keys are written in the order they were added, and a key added twice appears twice. Values
    /// are not null, as AddCallbackParameter stores null as an empty string.
    /// </summary>
    private static void WriteParameters(Utf8JsonWriter writer, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        writer.WriteStartObject("callback_parameters");
        foreach (var (key, value) in parameters)
        {
            writer.WriteString(key, value);
        }

        writer.WriteEndObject();
    }
}
