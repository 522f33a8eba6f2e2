using Engine;
using Engine.Audio;
using Game.Constants;

namespace Game;

/// <summary>
/// One effect of the sound wrapper: the clip a key plays and how soon it may play again (a fresh
/// random interval after each play). Times are scaled game time.
/// </summary>
public sealed class SoundData
{
    public SoundNames SoundNameKey;

    /// <summary>The clip; its name is the name the sound manager loads.</summary>
    public AudioClip? AudioClip;

    public float RandomMinInterval = 0.5f;

    public float RandomMaxInterval = 1f;

    private double _lastPlayedTime = double.NegativeInfinity;
    private float _interval;

    public double LastPlayedTime => _lastPlayedTime;

    public float CurrentInterval => _interval;

    public void Initialize()
    {
        _lastPlayedTime = double.NegativeInfinity;
        _interval = NextInterval();
    }

    public void UpdateLastPlayedTime()
    {
        _lastPlayedTime = World.Current.Time.Time;
        _interval = NextInterval();
    }

    private float NextInterval() => World.Current.Random.Range(RandomMinInterval, RandomMaxInterval);
}
