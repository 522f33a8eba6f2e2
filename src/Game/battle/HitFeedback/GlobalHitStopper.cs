using Engine;

namespace Utilities;

/// <summary>
/// One hit stop: lowers the game's time scale and restores it when a <see cref="Timer"/> on the
/// physics clock completes. The timer's span is the real duration times the lowered scale, so at
/// that scale it lasts the real duration. Single use: its owner makes a new one for the next stop.
/// </summary>
public sealed class GlobalHitStopper
{
    // The physics clock moves in whole steps and the timer measures in float, so 0.2 × 0.2 s can
    // read as 0.99999 of 0.04 s at the step that should end it. Shortening the span by a small
    // fraction of a step ends it at that step without ever ending it a step early.
    private const float StepRoundingAllowance = 1e-3f;

    private readonly TimeState _time;
    private float _tmpTimeScale = 1f;
    private Timer? _hitStopTimer;

    public GlobalHitStopper(TimeState? time = null)
    {
        _time = time ?? World.Current.Time;
    }

    public bool IsRunning => _hitStopTimer != null;

    /// <summary>
    /// Starts the stop unless one runs: saves the scale to restore (the current one when
    /// <paramref name="isReverseFixedTimeScaleWhenStartDelay"/>, else 1) and sets <paramref name="delayTimeScale"/>.
    /// </summary>
    public void StartDelay(float realDelayTime, float delayTimeScale, bool isReverseFixedTimeScaleWhenStartDelay)
    {
        if (_hitStopTimer != null)
        {
            return;
        }

        _tmpTimeScale = isReverseFixedTimeScaleWhenStartDelay ? _time.TimeScale : 1f;
        _time.TimeScale = delayTimeScale;
        _hitStopTimer = new Timer(MathF.Max(0f, (realDelayTime * delayTimeScale) - StepRoundingAllowance));
        _hitStopTimer.OnCompleted += Stop;
        _hitStopTimer.Start();
    }

    /// <summary>Ends the stop at once, restoring the saved time scale.</summary>
    public void Stop()
    {
        if (_hitStopTimer == null)
        {
            return;
        }

        _time.TimeScale = _tmpTimeScale;
        _hitStopTimer = null;
    }

    /// <summary>Steps the timer; the stop ends when it completes.</summary>
    public void ManualUpdate() => _hitStopTimer?.ManualUpdate();
}
