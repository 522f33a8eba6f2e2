using System.Numerics;

namespace Velmo;

/// <summary>The scalar PID step applied to x, y and z independently with the same gains.</summary>
public class PidController3 : IPidController<Vector3>
{
    private PidState<Vector3> _state;
    private PidSettings _settings;
    private bool _started;

    public PidController3(PidSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    public PidState<Vector3> State => _state;

    public Vector3 ErrorSum => _state.eSum;

    public Vector3 PrevError => _state.prevE;

    public Vector3 Update(Vector3 x, Vector3 r, float deltaTime) => Step(r - x, deltaTime);

    public void Restore(PidState<Vector3> state) => _state = state;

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

    /// <summary>The PID step on an error already formed (set point minus measurement).</summary>
    protected Vector3 Step(Vector3 e, float deltaTime)
    {
        var output = (_settings.kp * e) + (_settings.ki * _state.eSum);
        if (deltaTime > 0f && _started)
        {
            output += _settings.kd * (e - _state.prevE) / deltaTime;
        }

        _state = new PidState<Vector3>(e, _state.eSum + ((e + _state.prevE) * 0.5f * deltaTime));
        _started = true;
        return output;
    }
}
