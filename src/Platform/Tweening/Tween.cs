namespace Engine.Tweening;

public enum LoopType { Restart }

/// <summary>
/// A change over time on the world's scaled clock, started on creation and stepped once a frame by
/// the world's <see cref="TweenRunner"/>. Loops restart from the start values (-1 loops forever).
/// A tween whose target component is destroyed stops quietly.
/// </summary>
public abstract class Tween
{
    private float _duration;
    private int _loops = 1;
    private int _completedLoops;
    private Action? _onComplete;

    protected Tween(float duration, Component? target)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        _duration = duration;
        Target = target;
    }

    public Component? Target { get; }

    public float Duration
    {
        get => _duration;
        protected set => _duration = value;
    }

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>Seconds into the current loop.</summary>
    public float Elapsed { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Inside a sequence, the sequence steps it.</summary>
    internal bool IsNested { get; set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>How many times it plays (-1 = forever).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are -1 (forever) or at least 1.");
        }

        _loops = loops;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action ?? throw new ArgumentNullException(nameof(action));
        return this;
    }

    /// <summary>Jumps to the end values (of the last loop) and completes.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        EnsureStarted();
        Elapsed = _duration;
        Apply(1f);
        Finish();
    }

    /// <summary>Stops where it is (or at the end values when <paramref name="complete"/>), without the completion callback unless completed.</summary>
    public void Kill(bool complete = false)
    {
        if (complete)
        {
            Complete();
        }

        IsKilled = true;
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds; returns false once it is done.</summary>
    internal bool Step(float deltaTime)
    {
        if (!IsActive)
        {
            return false;
        }

        if (Target is { IsDestroyed: true })
        {
            IsKilled = true;
            return false;
        }

        EnsureStarted();
        Elapsed += deltaTime;
        while (Elapsed >= _duration)
        {
            Apply(1f);
            _completedLoops++;
            if (_loops != -1 && _completedLoops >= _loops)
            {
                Finish();
                return false;
            }

            if (_duration <= 0f)
            {
                // A zero-length infinite loop would never leave this frame.
                Elapsed = 0f;
                return true;
            }

            Elapsed -= _duration;
            Restart();
        }

        Apply(_duration <= 0f ? 1f : Elapsed / _duration);
        return true;
    }

    /// <summary>Stepped by its sequence rather than the runner.</summary>
    internal void StepNested(float deltaTime) => Step(deltaTime);

    /// <summary>Ready to play again from its start values (a looping sequence's next round).</summary>
    internal void ResetForLoop()
    {
        Elapsed = 0f;
        _completedLoops = 0;
        IsComplete = false;
        Apply(0f);
    }

    /// <summary>Sets the target for raw progress <paramref name="progress"/> (0..1, before easing).</summary>
    protected abstract void Apply(float progress);

    /// <summary>Captures the start values (first step).</summary>
    protected abstract void OnStart();

    /// <summary>Back to the start of a loop.</summary>
    protected virtual void Restart() => Apply(0f);

    protected float Eased(float progress) => Easing.Evaluate(Ease, progress);

    private bool _started;

    private void EnsureStarted()
    {
        if (!_started)
        {
            _started = true;
            OnStart();
        }
    }

    private void Finish()
    {
        IsComplete = true;
        try
        {
            _onComplete?.Invoke();
        }
        catch (Exception exception)
        {
            (Target?.World ?? World.TryGetCurrent())?.Log.Exception(exception);
        }
    }
}
