using Engine;

namespace Utilities;

/// <summary>
/// A timer on the physics clock (the time at the start of the current physics step), so it
/// advances in physics-step increments even when stepped every frame, and slows with the time scale.
/// </summary>
public sealed class Timer
{
    private float _startTime = float.NegativeInfinity;
    private float _duration = 1f;
    private bool _enabledLoop;
    private float _rate = -1f;

    public Timer(float duration = 1f)
    {
        SetDuration(duration);
    }

    public event Action? OnStarted;

    /// <summary>Each step before completion, with the unclamped rate.</summary>
    public event Action<float>? OnUpdate;

    public event Action? OnCompleted;

    /// <summary>Progress clamped to 0..1 (0 before the first measured step).</summary>
    public float Rate => Mathf.Clamp01(_rate);

    public float Duration => _duration;

    public float StartTime => _startTime;

    // Started means "has a start time"; testing for start time >= 0 would drop a timer pushed
    // before the clock's zero by OffsetTime.
    public bool IsStarted => !float.IsNegativeInfinity(_startTime);

    public bool IsCompleted => _rate >= 1f;

    public void SetDuration(float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be finite and not negative.");
        }

        _duration = duration;
    }

    public void Start()
    {
        _startTime = Time.FixedTime;
        _rate = -1f;
        OnStarted?.Invoke();
    }

    public void Stop()
    {
        _startTime = float.NegativeInfinity;
        _rate = -1f;
    }

    public void EnabledLoop(bool flag) => _enabledLoop = flag;

    /// <summary>Moves the timer <paramref name="t"/> seconds further along.</summary>
    public void OffsetTime(float t) => _startTime -= t;

    public void ManualUpdate(Action<float>? onUpdate = null, Action? onCompleted = null) => Step(onUpdate, onCompleted);

    public void ManualFixedUpdate(Action<float>? onUpdate = null, Action? onCompleted = null) => Step(onUpdate, onCompleted);

    private void Step(Action<float>? onUpdate, Action? onCompleted)
    {
        if (!IsStarted || _rate >= 1f)
        {
            return;
        }

        var rate = (Time.FixedTime - _startTime) / _duration;
        if (float.IsNaN(rate))
        {
            // A zero duration measured at its own start time (0 / 0) is no progress yet.
            return;
        }

        _rate = rate;
        if (rate < 1f)
        {
            OnUpdate?.Invoke(rate);
            onUpdate?.Invoke(rate);
            return;
        }

        OnCompleted?.Invoke();
        onCompleted?.Invoke();
        if (_enabledLoop)
        {
            Start();
        }
    }
}
