using Engine;

namespace Utilities;

/// <summary>
/// One hit stop: lowers the game's time scale and restores it once a span of the physics clock has
/// passed. The span is the real duration times the lowered scale, so at that scale it lasts the
/// real duration. Single use: its owner makes a new one for the next stop.
/// </summary>
public sealed class GlobalHitStopper
{
    private const double CompletionTolerance = 1e-6;

    private readonly TimeState _time;
    private float _tmpTimeScale = 1f;
    // Start and length of the running stop on the physics clock; the stop runs while _hitStopRunning.
    // TODO: switch to the shared physics-clock Timer of the core utilities once it is on main.
    private double _hitStopStartTime;
    private double _hitStopDuration;
    private bool _hitStopRunning;

    public GlobalHitStopper(TimeState? time = null)
    {
        _time = time ?? World.Current.Time;
    }

    public bool IsRunning => _hitStopRunning;

    /// <summary>
    /// Starts the stop unless one runs: saves the scale to restore (the current one when
    /// <paramref name="isReverseFixedTimeScaleWhenStartDelay"/>, else 1) and sets <paramref name="delayTimeScale"/>.
    /// </summary>
    public void StartDelay(float realDelayTime, float delayTimeScale, bool isReverseFixedTimeScaleWhenStartDelay)
    {
        if (_hitStopRunning)
        {
            return;
        }

        _tmpTimeScale = isReverseFixedTimeScaleWhenStartDelay ? _time.TimeScale : 1f;
        _time.TimeScale = delayTimeScale;
        _hitStopStartTime = _time.FixedTime;
        _hitStopDuration = realDelayTime * delayTimeScale;
        _hitStopRunning = true;
    }

    /// <summary>Ends the stop at once, restoring the saved time scale.</summary>
    public void Stop()
    {
        if (!_hitStopRunning)
        {
            return;
        }

        _time.TimeScale = _tmpTimeScale;
        _hitStopRunning = false;
    }

    /// <summary>Ends the stop once its span of the physics clock has passed.</summary>
    public void ManualUpdate()
    {
        if (!_hitStopRunning)
        {
            return;
        }

        var elapsed = _time.FixedTime - _hitStopStartTime;
        // A zero span, like the timer, completes only once the clock has moved past the start.
        // The tolerance keeps a float product such as 0.2 × 0.2 = 0.040000003 from costing a whole extra step.
        if (_hitStopDuration <= 0 ? elapsed > 0 : elapsed + CompletionTolerance >= _hitStopDuration)
        {
            Stop();
        }
    }
}
