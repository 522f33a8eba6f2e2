namespace Velmo;

/// <summary>Gains of a PID controller; controllers hold a reference, so a change is seen at their next update.</summary>
public sealed class PidSettings
{
    public float kp;
    public float ki;
    public float kd;

    public PidSettings(float kp, float ki, float kd)
    {
        this.kp = kp;
        this.ki = ki;
        this.kd = kd;
    }
}

/// <summary>The memory of a PID controller: previous error and integrated error.</summary>
public readonly record struct PidState<T>(T prevE, T eSum);

public interface IPidController<T>
{
    PidState<T> State { get; }

    T ErrorSum { get; }

    T PrevError { get; }

    /// <summary>Takes the errors from the record; whether a derivative is due stays as it was.</summary>
    void Restore(PidState<T> state);

    /// <summary>Zero errors, and the next update has no derivative term.</summary>
    void Reset();

    void SetSettings(PidSettings settings);
}
