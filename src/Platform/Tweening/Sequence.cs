namespace Engine.Tweening;

/// <summary>
/// Tweens, pauses and callbacks on one timeline: <see cref="Append"/> starts after everything so far,
/// <see cref="Join"/> starts with the last appended item, intervals push later items back.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween? Tween, Action? Callback)> _items = new();
    private float _lastStart;
    private float _time;
    private int _nextCallback;

    public Sequence(Component? target = null)
        : base(0f, target)
    {
    }

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        _lastStart = Duration;
        _items.Add((_lastStart, tween, null));
        Duration = Math.Max(Duration, _lastStart + tween.Duration);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        _items.Add((_lastStart, tween, null));
        Duration = Math.Max(Duration, _lastStart + tween.Duration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Duration += seconds;
        _lastStart = Duration;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _items.Add((Duration, null, callback));
        _lastStart = Duration;
        return this;
    }

    protected override void OnStart()
    {
        _time = 0f;
        _nextCallback = 0;
    }

    protected override void Restart()
    {
        _time = 0f;
        _nextCallback = 0;
        foreach (var item in _items)
        {
            item.Tween?.ResetForLoop();
        }
    }

    protected override void Apply(float progress)
    {
        // Sequences run on their own timeline; the ease of the whole is linear by design.
        var target = progress * Duration;
        var delta = target - _time;
        _time = target;
        for (var i = 0; i < _items.Count; i++)
        {
            var (start, tween, callback) = _items[i];
            if (callback != null)
            {
                if (i >= _nextCallback && _time >= start)
                {
                    _nextCallback = i + 1;
                    callback();
                }

                continue;
            }

            if (tween == null || !tween.IsActive || _time < start)
            {
                continue;
            }

            // A tween that starts mid-step gets only the part of the step after its start.
            var step = Math.Min(delta, _time - start);
            tween.StepNested(step);
        }
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.IsNested = true;
    }
}
