namespace Engine.Services;

/// <summary>
/// The main-thread side of the local SDK stand-ins. Real SDKs work on wall time and hand their
/// callbacks to the main thread; here work is scheduled on the world's unscaled clock and every
/// callback is delivered from the frame loop (after the late updates), so game code only ever
/// sees callbacks between frames' steps, never inside its own calls.
/// </summary>
public sealed class ServiceScheduler
{
    private readonly World _world;
    private readonly List<Scheduled> _pending = new();
    private readonly List<Scheduled> _due = new();
    private readonly List<Action<float>> _tickers = new();
    private long _nextSequence;

    public ServiceScheduler(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
    }

    public World World => _world;

    /// <summary>Unscaled seconds since start-up: the clock the stand-ins run on.</summary>
    public double Now => _world.Time.UnscaledTime;

    public int PendingCount => _pending.Count;

    /// <summary>Runs <paramref name="callback"/> on the first delivery at or after <paramref name="delaySeconds"/> of unscaled time.</summary>
    public void After(double delaySeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!double.IsFinite(delaySeconds) || delaySeconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "Delay must be finite and not negative.");
        }

        _pending.Add(new Scheduled(Now + delaySeconds, _nextSequence++, callback));
    }

    /// <summary>Delivers <paramref name="callback"/> with the next delivery (a callback posted to the main thread).</summary>
    public void Post(Action callback) => After(0, callback);

    /// <summary>A value in [min, max] (a latency, a revenue) drawn from the world's seeded random source.</summary>
    public double RandomRange(double min, double max) => min + ((max - min) * _world.Random.Value);

    /// <summary>Adds a per-frame step (unscaled frame duration) for count-downs and refreshes.</summary>
    public void AddTicker(Action<float> tick)
    {
        ArgumentNullException.ThrowIfNull(tick);
        _tickers.Add(tick);
    }

    /// <summary>One delivery: steps the tickers, then runs every callback that is due, in due order.</summary>
    public void Deliver()
    {
        var dt = _world.Time.UnscaledDeltaTime;
        for (var i = 0; i < _tickers.Count; i++)
        {
            try
            {
                _tickers[i](dt);
            }
            catch (Exception exception)
            {
                _world.Log.Exception(exception);
            }
        }

        if (_pending.Count == 0)
        {
            return;
        }

        var now = Now;
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].DueTime <= now)
            {
                _due.Add(_pending[i]);
                _pending.RemoveAt(i);
            }
        }

        if (_due.Count == 0)
        {
            return;
        }

        _due.Sort(static (a, b) => a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Sequence.CompareTo(b.Sequence));
        // Callbacks may schedule more; those go to the pending list and wait for the next delivery.
        for (var i = 0; i < _due.Count; i++)
        {
            try
            {
                _due[i].Callback();
            }
            catch (Exception exception)
            {
                _world.Log.Exception(exception);
            }
        }

        _due.Clear();
    }

    private readonly record struct Scheduled(double DueTime, long Sequence, Action Callback);
}
