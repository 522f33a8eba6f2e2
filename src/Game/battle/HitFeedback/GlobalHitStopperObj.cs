using Engine;

namespace Utilities;

/// <summary>Scene owner of hit stops: starts a fresh <see cref="GlobalHitStopper"/> per hit and steps it every frame.</summary>
public sealed class GlobalHitStopperObj : Component, IUpdatable
{
    private bool _enabledHitStop = true;
    private float _hitStopRealDelayTime = 0.2f;
    private float _hitStopDelayTimeScale = 0.2f;
    private GlobalHitStopper? _globalHitStopper;

    public bool EnabledHitStop
    {
        get => _enabledHitStop;
        set => _enabledHitStop = value;
    }

    /// <summary>Seconds of real time the stop lasts.</summary>
    public float HitStopRealDelayTime
    {
        get => _hitStopRealDelayTime;
        set => _hitStopRealDelayTime = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Duration must not be negative.");
    }

    /// <summary>The time scale during the stop.</summary>
    public float HitStopDelayTimeScale
    {
        get => _hitStopDelayTimeScale;
        set => _hitStopDelayTimeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and not negative.");
    }

    public GlobalHitStopper? CurrentHitStopper => _globalHitStopper;

    public bool IsRunning => _globalHitStopper?.IsRunning == true;

    /// <summary>Replaces any running stop with a new one; none when hit stops are switched off.</summary>
    public GlobalHitStopper? StartDelay()
    {
        if (!_enabledHitStop)
        {
            return null;
        }

        Stop();
        _globalHitStopper = new GlobalHitStopper(World.Time);
        _globalHitStopper.StartDelay(_hitStopRealDelayTime, _hitStopDelayTimeScale, false);
        return _globalHitStopper;
    }

    /// <summary>Ends the running stop, restoring the time scale it saved.</summary>
    public void Stop()
    {
        if (_globalHitStopper == null)
        {
            return;
        }

        _globalHitStopper.Stop();
        _globalHitStopper = null;
    }

    public void Update() => _globalHitStopper?.ManualUpdate();

    // A level torn down during a stop must not leave the whole game slowed.
    protected override void OnDestroy() => Stop();
}
