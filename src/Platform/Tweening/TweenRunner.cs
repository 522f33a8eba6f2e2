namespace Engine.Tweening;

/// <summary>Steps a world's tweens once a frame on scaled time, after the routines (before the late step).</summary>
public sealed class TweenRunner : IEngineSystem, IEngineSystemFactory<TweenRunner>
{
    private readonly List<Tween> _active = new();
    private readonly List<Tween> _added = new();

    public int ActiveCount => _active.Count + _added.Count;

    static TweenRunner IEngineSystemFactory<TweenRunner>.Create(World world) => new();

    /// <summary>Starts stepping <paramref name="tween"/> from the next frame (tweens made by the extensions are played for you).</summary>
    public T Play<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        _added.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween on <paramref name="target"/>.</summary>
    public void KillAll(Component target, bool complete = false)
    {
        foreach (var tween in _active)
        {
            if (tween.Target == target)
            {
                tween.Kill(complete);
            }
        }

        foreach (var tween in _added)
        {
            if (tween.Target == target)
            {
                tween.Kill(complete);
            }
        }
    }

    void IEngineSystem.AnimationPass(float deltaTime)
    {
        _active.AddRange(_added);
        _added.Clear();
        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var tween = _active[i];
            // Tweens inside a sequence are stepped by it; the sequence holds them.
            if (!tween.IsNested && tween.Step(deltaTime))
            {
                _active[kept++] = tween;
            }
        }

        _active.RemoveRange(kept, _active.Count - kept);
    }
}
