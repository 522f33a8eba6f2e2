namespace Engine.Physics;

/// <summary>
/// Trigger overlaps. The narrow-phase filter reports every overlapping pair that involves a trigger
/// (possibly from worker threads); after the step the sorted reports are merged with the previous
/// step's pairs into enter, stay and exit. A pair whose bodies all sleep is not re-tested by
/// Jitter2, so it is kept without events until something wakes.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly object _reportLock = new();
    private readonly PairComparer _comparer = new();
    // Sorting through an IComparer wraps it in a new delegate on every call; a cached one does not.
    private Comparison<TriggerPair>? _comparison;
    private List<TriggerPair> _reported = new();
    private List<TriggerPair> _active = new();
    private List<TriggerPair> _next = new();

    public int ActiveCount => _active.Count;

    /// <summary>True while a step runs on worker threads, which report side by side; otherwise one thread reports and needs no lock.</summary>
    public bool ReportsFromWorkers { get; set; }

    internal readonly record struct TriggerPair(Collider A, Collider B)
    {
        public static TriggerPair Of(Collider x, Collider y) => x.Id < y.Id ? new(x, y) : new(y, x);
    }

    /// <summary>Called by the narrow-phase filter and the overlap passes; thread-safe while <see cref="ReportsFromWorkers"/>.</summary>
    public void Report(Collider x, Collider y)
    {
        var pair = TriggerPair.Of(x, y);
        if (!ReportsFromWorkers)
        {
            _reported.Add(pair);
            return;
        }

        lock (_reportLock)
        {
            _reported.Add(pair);
        }
    }

    public void AfterStep(PhysicsEventQueue queue)
    {
        // Worker threads report in any order; sorting keeps dispatch deterministic.
        _reported.Sort(_comparison ??= _comparer.Compare);
        _next.Clear();
        int i = 0, j = 0;
        while (i < _reported.Count || j < _active.Count)
        {
            var order = i == _reported.Count ? 1 : j == _active.Count ? -1 : _comparer.Compare(_reported[i], _active[j]);
            if (order < 0)
            {
                var pair = _reported[i++];
                if (_next.Count > 0 && _next[^1] == pair)
                {
                    continue;
                }

                _next.Add(pair);
                pair.A.PairCount++;
                pair.B.PairCount++;
                queue.Add(PhysicsEventKind.TriggerEnter, pair.A, pair.B);
            }
            else if (order == 0)
            {
                var pair = _reported[i++];
                if (_next.Count > 0 && _next[^1] == pair)
                {
                    continue;
                }

                j++;
                _next.Add(pair);
                queue.Add(PhysicsEventKind.TriggerStay, pair.A, pair.B);
            }
            else
            {
                var pair = _active[j++];
                if (BothAsleep(pair))
                {
                    _next.Add(pair);
                    continue;
                }

                pair.A.PairCount--;
                pair.B.PairCount--;
                queue.Add(PhysicsEventKind.TriggerExit, pair.A, pair.B);
            }
        }

        (_active, _next) = (_next, _active);
        _reported.Clear();
    }

    /// <summary>Ends the collider's overlaps at once (disabled, destroyed, or filtered out).</summary>
    public void EndAll(Collider collider, PhysicsEventQueue queue)
    {
        if (collider.PairCount == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var pair = _active[i];
            if (pair.A == collider || pair.B == collider)
            {
                pair.A.PairCount--;
                pair.B.PairCount--;
                queue.Add(PhysicsEventKind.TriggerExit, pair.A, pair.B);
            }
            else
            {
                _active[kept++] = pair;
            }
        }

        _active.RemoveRange(kept, _active.Count - kept);
    }

    public void Clear()
    {
        _reported.Clear();
        _active.Clear();
        _next.Clear();
    }

    private static bool BothAsleep(TriggerPair pair) => IsResting(pair.A) && IsResting(pair.B);

    private static bool IsResting(Collider collider) => collider.Body is { } body && !body.Native.IsActive;

    private sealed class PairComparer : IComparer<TriggerPair>
    {
        public int Compare(TriggerPair x, TriggerPair y)
        {
            var first = x.A.Id.CompareTo(y.A.Id);
            return first != 0 ? first : x.B.Id.CompareTo(y.B.Id);
        }
    }
}
