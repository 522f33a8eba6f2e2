namespace Engine.Animation;

/// <summary>A named event of a clip, raised when playback passes its time (seconds into the clip).</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>A clip computed in code: it writes a pose for any time within its length.</summary>
public abstract class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();

    protected AnimationClip(string name, float length, bool isLooping)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(length) || length <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "Clip length must be positive.");
        }

        Name = name;
        Length = length;
        IsLooping = isLooping;
    }

    public string Name { get; }

    /// <summary>Seconds of one cycle (looping) or of the whole clip.</summary>
    public float Length { get; }

    public bool IsLooping { get; }

    public IReadOnlyList<AnimationEvent> Events => _events;

    public void AddEvent(float time, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (time < 0f || time > Length)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "Event time must lie within the clip.");
        }

        _events.Add(new AnimationEvent(time, name));
    }

    /// <summary>Writes the pose at <paramref name="time"/> seconds (already wrapped or clamped into [0, Length]).</summary>
    public abstract void Sample(float time, AnimationPose pose);
}
