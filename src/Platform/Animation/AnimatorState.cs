namespace Engine.Animation;

/// <summary>
/// One state of a layer: a clip with its playback speed, optionally scaled by a float parameter,
/// a cycle offset read from a float parameter (fraction of the clip), and the state a
/// non-looping clip hands over to when it ends.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<StateMachineBehaviour> _behaviours = new();

    public AnimatorState(string name, AnimationClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Speed { get; set; } = 1f;

    /// <summary>Float parameter multiplying <see cref="Speed"/>; none = 1.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Float parameter giving the phase offset as a fraction of the clip; none = 0.</summary>
    public string? CycleOffsetParameter { get; set; }

    /// <summary>Where a non-looping clip goes when it has played out; none = hold the last pose.</summary>
    public string? ExitStateName { get; set; }

    public IReadOnlyList<StateMachineBehaviour> Behaviours => _behaviours;

    public AnimatorState AddBehaviour(StateMachineBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        _behaviours.Add(behaviour);
        return this;
    }
}
