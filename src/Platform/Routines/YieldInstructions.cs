namespace Engine;

/// <summary>A wait a routine can yield that the runner polls once per frame until it is over.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of scaled game time (stalls while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Waits the given seconds of unscaled (real) time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed step's physics.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Waits until the predicate is true (checked once per frame).</summary>
public sealed class WaitUntil : IRoutineWait
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate)
    {
        _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    }

    public bool KeepWaiting => !_predicate();
}

/// <summary>Waits while the predicate is true (checked once per frame).</summary>
public sealed class WaitWhile : IRoutineWait
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate)
    {
        _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    }

    public bool KeepWaiting => _predicate();
}
