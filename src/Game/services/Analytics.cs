/*
 * Holds events and one set of user properties until a facade is attached and no longer
 * initialising, then passes them to the facade and the attribution wrapper. Adding an event,
 * setting properties and attaching the facade all end in TrySend, the one place that drains the
 * queue. ManualUpdate has to be called regularly as well, because the end of initialising is found
 * by polling. Ad revenue also takes a direct path to the wrapper that does not wait for the queue.
 */
using Engine;
using Velmo;

namespace Velmo.HyperCasual;

/// <summary>
/// A queued dispatcher with its own event records: events wait until an attached facade has
/// finished initialising, then go to the facade (when ready) and always to the attribution wrapper.
/// </summary>
public sealed class Analytics
{
    /// <summary>
    /// First in, first out and without an upper limit: it grows for as long as no facade is
    /// attached or the attached one is initialising.
    /// </summary>
    private readonly Queue<Event> _eventQueue = new();
    private readonly AdjustWrapper _adjust;
    private IFirebaseWrapper? _firebase;
    /// <summary>
    /// Only the latest set is kept; a newer one replaces it even when it was not sent yet.
    /// </summary>
    private UserProperty? _userProperty;
    private bool _userPropertySent;

    public Analytics(AdjustWrapper adjust)
    {
        _adjust = adjust ?? throw new ArgumentNullException(nameof(adjust));
    }

    public enum EventType
    {
        AppOpen,
        LevelStart,
        LevelEnd,
        Custom,
    }

    public enum ParamType
    {
        LevelName,
        Index,
        Custom,
    }

    public enum ValueType
    {
        Int,
        Float,
        String,
    }

    public int QueuedEventCount => _eventQueue.Count;

    public void SetFirebase(IFirebaseWrapper firebase)
    {
        _firebase = firebase ?? throw new ArgumentNullException(nameof(firebase));
        TrySend();
    }

    public void Initialize(bool firstOpen)
    {
        // Both events can share this one parameter, since a Param does not change after
        // construction.
        var version = new Param("version", World.Current.Application.Version);
        if (firstOpen)
        {
            // Queued ahead of the session start, so a first run reports its first open before its
            // session.
            AddEvent("vl_first_open", version);
        }

        AddEvent("vl_session_start", version);
    }

    /// <summary>
    /// The parameters can be null when a caller passes a null array explicitly; that counts as no
    /// parameters.
    /// </summary>
    public void AddEvent(string customName, params Param[] parameters) =>
        Add(new Event(EventType.Custom, customName, parameters ?? Array.Empty<Param>()));

    public void AddEvent(EventType type, params Param[] parameters) =>
        Add(new Event(type, null, parameters ?? Array.Empty<Param>()));

    public void AddErrorEvent(string message) => AddEvent("vl_error", new Param("arg", message));

    public void AddRevenueEvent(string userPlacement, double revenue, string networkName, string adUnitId, string maxPlacement)
    {
        // The two placements go different ways: the caller's own goes into the queued event, while
        // maxPlacement goes to the attribution SDK at once, even when the queue is still waiting.
        AddEvent("vl_revenue", new Param("placement", userPlacement), new Param("revenue", revenue));
        _adjust.SendMaxRevenueEvent(revenue, networkName, adUnitId, maxPlacement);
    }

    public void SetUserProperty(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        // Copied into an array, so later changes to the caller's collection do not alter what is
        // sent.
        _userProperty = new UserProperty(pairs.ToArray());
        // Cleared so that a new set goes out even after an earlier one was sent.
        _userPropertySent = false;
        TrySend();
    }

    public void ManualUpdate() => TrySend();

    public void TrySend()
    {
        // Nothing is lost by returning here: the queue and the properties stay as they are for the
        // next call.
        if (_firebase == null || _firebase.Initializing)
        {
            return;
        }

        if (_userProperty != null && !_userPropertySent)
        {
            // Initialising may have ended without success. Then Ready is false, the facade is
            // skipped, and the wrapper still gets the properties and events.
            if (_firebase.Ready)
            {
                _firebase.SendUserProperty(_userProperty);
            }

            _adjust.SendUserProperty(_userProperty);
            // Set after both sends, so an exception in either leaves the set pending and the next
            // call sends it to both again.
            _userPropertySent = true;
        }

        while (_eventQueue.Count > 0)
        {
            // Taken out before sending: if a send throws, this event is gone and the ones behind
            // it wait for the next call.
            var analyticsEvent = _eventQueue.Dequeue();
            if (_firebase.Ready)
            {
                _firebase.SendEvent(analyticsEvent);
            }

            _adjust.SendEvent(analyticsEvent);
        }
    }

    private void Add(Event analyticsEvent)
    {
        _eventQueue.Enqueue(analyticsEvent);
        TrySend();
    }

    /// <summary>One parameter; string values keep their first 99 characters.</summary>
    public sealed class Param
    {
        public Param(string customName, string? value) : this(ParamType.Custom, customName, ValueType.String)
        {
            StringValue = AnalyticsText.Cut(value);
        }

        /// <summary>
        /// An int argument binds here rather than to the double overload, so 3 is stored as Int and
        /// 3.0 as Float.
        /// </summary>
        public Param(string customName, long value) : this(ParamType.Custom, customName, ValueType.Int)
        {
            IntValue = value;
        }

        public Param(string customName, double value) : this(ParamType.Custom, customName, ValueType.Float)
        {
            FloatValue = value;
        }

        public Param(ParamType type, string? value) : this(type, null, ValueType.String)
        {
            StringValue = AnalyticsText.Cut(value);
        }

        public Param(ParamType type, long value) : this(type, null, ValueType.Int)
        {
            IntValue = value;
        }

        public Param(ParamType type, double value) : this(type, null, ValueType.Float)
        {
            FloatValue = value;
        }

        private Param(ParamType type, string? customName, ValueType valueType)
        {
            Type = type;
            CustomName = customName;
            ValueType = valueType;
        }

        public ParamType Type { get; }

        public ValueType ValueType { get; }

        public string? CustomName { get; }

        /// <summary>
        /// Only the value that matches ValueType is set; the others keep 0 or empty text, so read
        /// ValueType first.
        /// </summary>
        public long IntValue { get; }

        public double FloatValue { get; }

        public string StringValue { get; } = string.Empty;

        /// <summary>"level_name", "index", or the custom name.</summary>
        public string? WireName => Type switch
        {
            ParamType.LevelName => "level_name",
            ParamType.Index => "index",
            _ => CustomName,
        };

        /// <summary>
        /// Texts for the attribution wrapper, independent of the device language: 3 becomes "3" and
        /// 0.5 becomes "0.500000000000000000", with 18 decimals.
        /// </summary>
        internal string ValueText => ValueType switch
        {
            ValueType.Int => AnalyticsText.Integer(IntValue),
            ValueType.Float => AnalyticsText.Double(FloatValue),
            _ => StringValue,
        };
    }

    public sealed class Event
    {
        public Event(EventType type, string? customName, IReadOnlyList<Param> parameters)
        {
            Type = type;
            // A name given with a built-in type is dropped, because WireName takes the fixed name
            // for those types.
            CustomName = type == EventType.Custom ? customName : null;
            Parameters = parameters ?? Array.Empty<Param>();
        }

        public EventType Type { get; }

        public string? CustomName { get; }

        public IReadOnlyList<Param> Parameters { get; }

        /// <summary>"app_open", "level_start", "level_end", or the custom name.</summary>
        public string? WireName => Type switch
        {
            EventType.AppOpen => "app_open",
            EventType.LevelStart => "level_start",
            EventType.LevelEnd => "level_end",
            _ => CustomName,
        };
    }

    public sealed class UserProperty
    {
        public UserProperty(IReadOnlyList<KeyValuePair<string, string>> pairs)
        {
            // Keeps the list it is given without copying it; SetUserProperty passes a fresh array
            // for that reason.
            Pairs = pairs ?? throw new ArgumentNullException(nameof(pairs));
        }

        public IReadOnlyList<KeyValuePair<string, string>> Pairs { get; }
    }
}
