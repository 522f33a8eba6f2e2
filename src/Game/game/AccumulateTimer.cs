using Engine;

namespace Utilities;

/// <summary>A one-shot timer that sums the durations it is given and calls back once it has passed its duration.</summary>
public sealed class AccumulateTimer
{
    private float _elapsedTime = float.NegativeInfinity;
    private bool _isElapsed;
    private readonly float _duration;
    private readonly Callback? _callback;

    public delegate void Callback();

    public AccumulateTimer(float duration, Callback? cb)
    {
        _duration = duration;
        _callback = cb;
    }

    public bool IsElapsed => _isElapsed;

    public float ElapsedTime => _elapsedTime;

    public void Begin()
    {
        _elapsedTime = 0f;
        _isElapsed = false;
    }

    /// <summary>Adds <paramref name="dt"/> seconds; a negative value stands for one physics step. Does nothing before <see cref="Begin"/>.</summary>
    public void ManualUpdate(float dt = float.NegativeInfinity)
    {
        if (dt < 0f)
        {
            dt = Time.FixedDeltaTime;
        }

        _elapsedTime += dt;
        if (!_isElapsed && _elapsedTime > _duration)
        {
            _isElapsed = true;
            _callback?.Invoke();
        }
    }
}
