/*
 * Queues analytics events and sends them, together with the latest user properties, to the
 * analytics SDK and as mirrors to the attribution SDK. Two flags steer it: while
 * AnalyticsInitializing is true events are kept, once AnalyticsReady is true they are sent, and
 * with both false new ones are dropped. Initialize starts the dependency check, whose callback
 * sets the flags and triggers the first drain. Events added earlier are kept, because initialising
 * counts from construction. TrySend is the only method that empties the queue towards the SDKs,
 * and it logs SDK exceptions instead of passing them on.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Services;

namespace Velmo;

/// <summary>
/// The analytics facade. Events queue from construction until the analytics SDK reports its
/// dependencies available, then go out in order after the user property; with an attribution
/// event token each event is mirrored to the attribution SDK too. In China, or when the check
/// fails, analytics is off: the queue stays unsent and later events are dropped. The queue keeps
/// the newest <see cref="MaxQueuedEvents"/>: without an ad SDK key analytics never starts, and a
/// long session must not grow it for as long as it plays.
/// </summary>
public sealed class FirebaseWrapper
{
    /// <summary>Events kept while analytics has not started: some hundreds of levels' worth.</summary>
    public const int MaxQueuedEvents = 1_000;

    private readonly IAnalyticsSdk _analytics;
    private readonly IAttributionSdk _attribution;
    private readonly Queue<Event> _eventQueue = new();
    /// <summary>
    /// Not null after construction; a length of zero turns off the mirroring of events in Send.
    /// </summary>
    private readonly string _adjustEventToken;
    private UserProperty? _userProperty;
    /// <summary>
    /// True while TrySend is running, so that a nested call returns at once instead of sending out
    /// of order.
    /// </summary>
    private bool _sending;
    /// <summary>
    /// Limits the overflow warning to one for each time the queue fills up; a complete drain resets
    /// it.
    /// </summary>
    private bool _droppingOldest;

    public FirebaseWrapper(string adjustEventToken)
        : this(adjustEventToken, World.Current.GetOrAddSystem<PlatformServices>())
    {
    }

    /// <summary>
    /// A step between the public constructors, so that the services are looked up once and both
    /// SDKs come from the same object.
    /// </summary>
    private FirebaseWrapper(string adjustEventToken, PlatformServices services)
        : this(adjustEventToken, services.Analytics, services.Attribution)
    {
    }

    public FirebaseWrapper(string adjustEventToken, IAnalyticsSdk analytics, IAttributionSdk attribution)
    {
        _adjustEventToken = adjustEventToken ?? string.Empty;
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _attribution = attribution ?? throw new ArgumentNullException(nameof(attribution));
        // Set here and not in Initialize, because Add would otherwise drop events that arrive
        // before Initialize is called.
        AnalyticsInitializing = true;
        Log.Info("[FirebaseWrapper] created: t=" + Time.RealtimeSinceStartup.ToString("F3", CultureInfo.InvariantCulture));
    }

    public enum EventType
    {
        AppOpen = 0,
        LevelStart = 1,
        LevelEnd = 2,
        Custom = 3,
    }

    public enum ParamType
    {
        LevelName = 0,
        Index = 1,
        Custom = 2,
    }

    public enum ValueType
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    /// <summary>
    /// Goes from true to false and never back: in China, or when the dependency check has reported.
    /// </summary>
    public bool AnalyticsInitializing { get; private set; }

    /// <summary>
    /// Never cleared once set, so sending stays on for the life of the object.
    /// </summary>
    public bool AnalyticsReady { get; private set; }

    /// <summary>Events waiting for analytics to be ready.</summary>
    public int QueuedEventCount => _eventQueue.Count;

    public void Initialize(bool isInChina)
    {
        // Has to come before the China branch: once that clears the flag, Add would refuse the
        // event. The order also puts it ahead of events added while the check runs.
        AddEvent("session_start");
        if (isInChina)
        {
            Log.Info("[FirebaseWrapper] Initialize: in China; analytics is skipped");
            // With both flags false, Add ignores later events. What is already queued stays there
            // and would go out if StartAnalytics were called.
            AnalyticsInitializing = false;
            return;
        }

        _analytics.CheckAndFixDependencies(OnDependenciesChecked);
    }

    public void AddEvent(string customName, params Param[] parameters) =>
        Add(new Event(EventType.Custom, customName, parameters ?? Array.Empty<Param>()));

    public void AddEvent(EventType type, params Param[] parameters) =>
        Add(new Event(type, null, parameters ?? Array.Empty<Param>()));

    public void AddErrorEvent(string message) => AddEvent("vl_error", new Param("arg", message));

    public void SetUserProperty(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        // A new record starts as unsent, so each call causes another send. A set that is still
        // waiting is replaced, not merged.
        _userProperty = new UserProperty(pairs.ToArray());
        TrySend();
    }

    /// <summary>Marks analytics ready without the dependency check and sends what is queued.</summary>
    public void StartAnalytics()
    {
        // AnalyticsInitializing is left as it is, which does no harm to the flow: Add accepts
        // events when either flag is set, and TrySend looks at this one only.
        AnalyticsReady = true;
        TrySend();
    }

    private void OnDependenciesChecked(DependencyStatus status)
    {
        // Keeps exceptions from escaping into the SDK that makes the callback. The catch block
        // clears the flag again in case the failure came before the line that does so here.
        try
        {
            Log.Info("[FirebaseWrapper] dependencies checked: t=" + Time.RealtimeSinceStartup.ToString("F3", CultureInfo.InvariantCulture) + " status=" + status);
            AnalyticsInitializing = false;
            if (status == DependencyStatus.Available)
            {
                // Must be set before TrySend, which returns at once without it.
                AnalyticsReady = true;
                TrySend();
            }
            else
            {
                Log.Error("[FirebaseWrapper] Could not resolve all analytics dependencies: " + status);
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            AnalyticsInitializing = false;
        }
    }

    /// <summary>
    /// The single entry to the queue. Events pass through it even when analytics is ready, so that
    /// a new one cannot overtake those still waiting.
    /// </summary>
    private void Add(Event analyticsEvent)
    {
        if (!AnalyticsInitializing && !AnalyticsReady)
        {
            return;
        }

        // Makes room before adding, so the count never goes above the limit: with 1,000 waiting,
        // the next event removes the oldest, leaving 999, and brings it back to 1,000.
        if (_eventQueue.Count >= MaxQueuedEvents)
        {
            _eventQueue.Dequeue();
            if (!_droppingOldest)
            {
                _droppingOldest = true;
                Log.Warning($"[FirebaseWrapper] {MaxQueuedEvents} events are waiting for analytics to start; the oldest are dropped from now on");
            }
        }

        _eventQueue.Enqueue(analyticsEvent);
        // Before analytics is ready this returns without effect; afterwards it normally sends the
        // event straight away.
        TrySend();
    }

    private void TrySend()
    {
        // The exception log below reaches analytics again ("vl_exception"); that event only queues,
        // so an SDK that keeps failing cannot recurse without end.
        if (!AnalyticsReady || _sending)
        {
            return;
        }

        _sending = true;
        try
        {
            // Properties go first so that the events behind them are recorded with the properties
            // in place. If this throws, the queue is not touched and the next attempt begins with
            // the properties again.
            if (_userProperty is { Sent: false } property)
            {
                SendUserProperty(property);
            }

            // The count is read anew on each pass, so an event added during a send, which can only
            // queue, still goes out in this same run.
            while (_eventQueue.Count > 0)
            {
                Send(_eventQueue.Dequeue());
            }

            // Reached only when the queue is empty. After an exception the flag stays, so an
            // overflow that goes on does not warn again.
            _droppingOldest = false;
        }
        catch (Exception exception)
        {
            // The failed event is lost; the rest stays queued for the next attempt.
            Log.Exception(exception);
        }
        finally
        {
            // In the finally block because a flag left true would make each later TrySend return
            // and stop sending for good.
            _sending = false;
        }
    }

    /// <summary>
    /// The analytics SDK gets one call for each pair, while the attribution SDK gets a single event
    /// named "user_properties" that carries all pairs.
    /// </summary>
    private void SendUserProperty(UserProperty property)
    {
        var text = new StringBuilder("[FirebaseWrapper] user properties:\n");
        foreach (var (name, value) in property.Pairs)
        {
            _analytics.SetUserProperty(name, value);
            text.AppendFormat(CultureInfo.InvariantCulture, "\t{0} = {1}\n", name, value);
        }

        var mirror = new AttributionEvent(_adjustEventToken);
        mirror.AddCallbackParameter("event_name", "user_properties");
        mirror.AddCallbackParameter("adid", _attribution.AdvertisingId);
        foreach (var (name, value) in property.Pairs)
        {
            mirror.AddCallbackParameter(name, value);
        }

        _attribution.TrackEvent(mirror);
        // Marked only after both SDKs were called. An exception before this line means that the
        // whole set is sent again at the next attempt, including pairs already set.
        property.Sent = true;
        Log.Info(text.ToString());
    }

    private void Send(Event analyticsEvent)
    {
        var name = analyticsEvent.WireName;
        // Without a name the event goes to neither SDK. It has already left the queue, so it is
        // dropped for good.
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        // The mirror goes first. If the analytics call below then throws, the attribution SDK has
        // the event but the analytics SDK does not, and there is no second try.
        if (_adjustEventToken.Length > 0)
        {
            _attribution.TrackEvent(Mirror(analyticsEvent, name));
        }

        if (analyticsEvent.Parameters.Length == 0)
        {
            _analytics.LogEvent(name);
            return;
        }

        var converted = new List<AnalyticsParameter>(analyticsEvent.Parameters.Length);
        foreach (var parameter in analyticsEvent.Parameters)
        {
            // Parameters without a name convert to null and are skipped, so the list can end up
            // shorter than the source, or even empty.
            if (parameter.ToSdk() is { } sdkParameter)
            {
                converted.Add(sdkParameter);
            }
        }

        _analytics.LogEvent(name, converted);
    }

    /// <summary>
    /// Builds the attribution form of an event, with its name and the advertising id as callback
    /// parameters beside its own. Values become text here, while the analytics SDK receives them as
    /// numbers or strings.
    /// </summary>
    private AttributionEvent Mirror(Event analyticsEvent, string name)
    {
        var mirror = new AttributionEvent(_adjustEventToken);
        mirror.AddCallbackParameter("event_name", name);
        mirror.AddCallbackParameter("adid", _attribution.AdvertisingId);
        foreach (var parameter in analyticsEvent.Parameters)
        {
            var parameterName = parameter.WireName;
            if (!string.IsNullOrEmpty(parameterName))
            {
                mirror.AddCallbackParameter(parameterName, parameter.ValueText);
            }
        }

        return mirror;
    }

    /// <summary>One event parameter; string values keep their first 99 characters.</summary>
    public readonly struct Param
    {
        /// <summary>
        /// The type of the value picks the private constructor behind each public one, and that
        /// fixes ValueType: 3 ends as Int, 2.5 as Float, and a string or null as String.
        /// </summary>
        public Param(string customName, string? value) : this(ParamType.Custom, customName, value)
        {
        }

        public Param(string customName, long value) : this(ParamType.Custom, customName, value)
        {
        }

        public Param(string customName, double value) : this(ParamType.Custom, customName, value)
        {
        }

        public Param(ParamType type, string? value) : this(type, null, value)
        {
        }

        public Param(ParamType type, long value) : this(type, null, value)
        {
        }

        public Param(ParamType type, double value) : this(type, null, value)
        {
        }

        /// <summary>
        /// Each private constructor fills its own value and sets the other two to zero or empty
        /// text. An IntValue of 0 therefore says nothing unless ValueType is Int.
        /// </summary>
        private Param(ParamType type, string? customName, string? value)
        {
            Type = type;
            ValueType = ValueType.String;
            CustomName = customName;
            StringValue = AnalyticsText.Cut(value);
            IntValue = 0;
            FloatValue = 0;
        }

        private Param(ParamType type, string? customName, long value)
        {
            Type = type;
            ValueType = ValueType.Int;
            CustomName = customName;
            StringValue = string.Empty;
            IntValue = value;
            FloatValue = 0;
        }

        private Param(ParamType type, string? customName, double value)
        {
            Type = type;
            ValueType = ValueType.Float;
            CustomName = customName;
            StringValue = string.Empty;
            IntValue = 0;
            FloatValue = value;
        }

        public ParamType Type { get; }

        public ValueType ValueType { get; }

        public string? CustomName { get; }

        public string StringValue { get; }

        public long IntValue { get; }

        public double FloatValue { get; }

        /// <summary>"level_name", "index", or the custom name (null when a custom parameter has none).</summary>
        public string? WireName => Type switch
        {
            ParamType.LevelName => "level_name",
            ParamType.Index => "index",
            _ => CustomName,
        };

        /// <summary>
        /// Used for the attribution mirror only: 12 becomes "12", and 0.25 becomes
        /// "0.250000000000000000".
        /// </summary>
        internal string ValueText => ValueType switch
        {
            ValueType.Int => AnalyticsText.Integer(IntValue),
            ValueType.Float => AnalyticsText.Double(FloatValue),
            _ => StringValue,
        };

        /// <summary>
        /// Keeps the value's type for the analytics SDK, and returns null for a parameter without a
        /// usable name so that Send can filter it out.
        /// </summary>
        internal AnalyticsParameter? ToSdk()
        {
            var name = WireName;
            if (string.IsNullOrEmpty(name))
            {
                return null;
            }

            return ValueType switch
            {
                ValueType.Int => new AnalyticsParameter(name, IntValue),
                ValueType.Float => new AnalyticsParameter(name, FloatValue),
                _ => new AnalyticsParameter(name, StringValue),
            };
        }
    }

    /// <summary>
    /// Create it through the constructor, as Add's callers do: that turns a null array into an
    /// empty one, and Send reads the array's length without a check. A default value would hold
    /// null there.
    /// </summary>
    public readonly struct Event
    {
        public Event(EventType type, string? customName, Param[] parameters)
        {
            Type = type;
            // A custom name counts only for the Custom type; the other types have fixed names in
            // WireName.
            CustomName = type == EventType.Custom ? customName : null;
            Parameters = parameters ?? Array.Empty<Param>();
        }

        public EventType Type { get; }

        public string? CustomName { get; }

        public Param[] Parameters { get; }

        /// <summary>"app_open", "level_start", "level_end", or the custom name.</summary>
        public string? WireName => Type switch
        {
            EventType.AppOpen => "app_open",
            EventType.LevelStart => "level_start",
            EventType.LevelEnd => "level_end",
            _ => CustomName,
        };
    }

    /// <summary>
    /// A class, unlike Event and Param, because TrySend marks it as sent through a second
    /// reference. With a struct the mark would land on a copy and the set would be sent again on
    /// each drain.
    /// </summary>
    public sealed class UserProperty
    {
        public UserProperty(IReadOnlyList<KeyValuePair<string, string>> pairs)
        {
            Pairs = pairs ?? throw new ArgumentNullException(nameof(pairs));
        }

        public IReadOnlyList<KeyValuePair<string, string>> Pairs { get; }

        /// <summary>
        /// Set by SendUserProperty and not cleared again; a new set arrives as a new object.
        /// </summary>
        public bool Sent { get; set; }
    }
}
