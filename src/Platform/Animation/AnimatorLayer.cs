namespace Engine.Animation;

/// <summary>
/// A layer of an animator: states of which one plays, written onto the bones of its mask with
/// its weight over the layers below. Layers with <see cref="IKPass"/> get an IK callback.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private float _weight = 1f;

    public AnimatorLayer(string name, AvatarMask mask)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(mask);
        Name = name;
        Mask = mask;
    }

    public string Name { get; }

    public AvatarMask Mask { get; }

    public float Weight
    {
        get => _weight;
        set => _weight = Mathf.Clamp01(value);
    }

    public bool IKPass { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The playing state; the first state added until another is played.</summary>
    public AnimatorState? CurrentState { get; internal set; }

    /// <summary>Seconds of clip time played in the current state (before the cycle offset).</summary>
    public float StateTime { get; internal set; }

    internal bool CurrentStateEntered { get; set; }

    public AnimatorState AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (FindState(state.Name) != null)
        {
            throw new ArgumentException($"Layer '{Name}' already has a state '{state.Name}'.", nameof(state));
        }

        _states.Add(state);
        CurrentState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name)
            {
                return _states[i];
            }
        }

        return null;
    }
}
