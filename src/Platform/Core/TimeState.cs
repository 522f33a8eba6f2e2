namespace Engine;

/// <summary>
/// The clocks of one world. Scaled time drives frames, waits and tweens; the physics clock
/// (<see cref="FixedTime"/>) is the scaled time at the start of the current fixed step.
/// </summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private readonly List<object> _pauseHolders = new();
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since start-up, advanced once per frame.</summary>
    public double Time { get; internal set; }

    /// <summary>Unscaled seconds since start-up, advanced once per frame.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Scaled duration of this frame, or the fixed step while a fixed step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime
    {
        get => (float)FixedStepSeconds;
        set
        {
            if (!float.IsFinite(value) || value < 1e-4f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Fixed step must be at least 0.1 ms.");
            }

            // Keep the decimal value the step was written as (0.02, not 0.0199999996), so the
            // physics clock stays on its grid however long the game runs.
            FixedStepSeconds = (double)(decimal)value;
        }
    }

    internal double FixedStepSeconds { get; private set; } = 0.02;

    /// <summary>The scaled time at the start of the current (or latest) fixed step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Longest scaled frame duration; a long stall never turns into a burst of steps.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and not negative.");
            }

            _timeScale = value;
        }
    }

    /// <summary>
    /// Whether game time stands still: no fixed steps, no scaled time for waits, tweens and
    /// animation, while unscaled time and the frame callbacks (menus) go on. Separate from
    /// <see cref="TimeScale"/>, which the hit stop and dialogs lower and restore on their own.
    /// </summary>
    public bool IsPaused => _pauseHolders.Count > 0;

    /// <summary>Stops game time until every holder that paused it has resumed it (a menu and a lost focus may overlap).</summary>
    public void Pause(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!_pauseHolders.Contains(holder))
        {
            _pauseHolders.Add(holder);
        }
    }

    /// <summary>Withdraws <paramref name="holder"/>'s pause; a holder that did not pause changes nothing.</summary>
    public void Resume(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        _pauseHolders.Remove(holder);
    }

    public bool IsPausedBy(object holder) => _pauseHolders.Contains(holder);

    public int FrameCount { get; internal set; }

    public long FixedStepCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Seconds of the host clock since start-up (virtual in a headless run).</summary>
    public double RealtimeSinceStartup { get; internal set; }
}

/// <summary>Static access to the clocks of the world running on this thread.</summary>
public static class Time
{
    private static TimeState State => World.Current.Time;

    public static float DeltaTime => State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float FixedDeltaTime => State.FixedDeltaTime;

    public static float TimeSinceStart => (float)State.Time;

    public static float UnscaledTime => (float)State.UnscaledTime;

    public static float FixedTime => (float)State.FixedTime;

    public static int FrameCount => State.FrameCount;

    public static float RealtimeSinceStartup => (float)State.RealtimeSinceStartup;

    public static bool IsPaused => State.IsPaused;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }
}
