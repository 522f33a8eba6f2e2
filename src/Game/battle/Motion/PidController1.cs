namespace Velmo;

/// <summary>
/// Discrete scalar PID: proportional, the integral before this step's increment, and a derivative
/// from the second update on; trapezoidal integration, no clamping.
/// </summary>
public class PidController1 : IPidController<float>
{
    private PidState<float> _state;
    private PidSettings _settings;
    private bool _started;

    public PidController1(PidSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    public PidState<float> State => _state;

    public float ErrorSum => _state.eSum;

    public float PrevError => _state.prevE;

    /// <summary>One step with measured value <paramref name="x"/> and set point <paramref name="r"/>; returns the control output.</summary>
    public float Update(float x, float r, float deltaTime)
    {
        var e = r - x;
        var output = (_settings.kp * e) + (_settings.ki * _state.eSum);
        if (deltaTime > 0f && _started)
        {
            output += _settings.kd * (e - _state.prevE) / deltaTime;
        }

        _state = new PidState<float>(e, _state.eSum + ((e + _state.prevE) * 0.5f * deltaTime));
        _started = true;
        return output;
    }

    public void Restore(PidState<float> state) => _state = state;

    public void Reset()
    {
        _state = default;
        _started = false;
    }

    public void SetSettings(PidSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }
}
