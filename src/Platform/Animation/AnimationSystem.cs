/*
 * Drives the animators of one world through a frame in three full rounds: pose, IK callbacks,
 * solver. Each round finishes for all active animators before the next begins, so a callback that
 * reads another character's bones finds this frame's pose whatever the registration order. Event
 * handlers, behaviours and callbacks can destroy animators in the middle of a pass, so removals
 * made then are deferred and the list is compacted at the end.
 */
namespace Engine.Animation;

/// <summary>
/// Steps every animator of a world once per frame: first all poses, then all IK callbacks, then
/// the IK solver. The game scene installs it; a bare world gets one with its first animator.
/// </summary>
public sealed class AnimationSystem : IEngineSystem, IEngineSystemFactory<AnimationSystem>
{
    /// <summary>
    /// A null slot marks an animator unregistered during a pass; it stays until the pass ends so
    /// that the indices of the others do not shift.
    /// </summary>
    private readonly List<Animator?> _animators = new();
    private bool _iterating;
    private bool _hasRemovals;

    static AnimationSystem IEngineSystemFactory<AnimationSystem>.Create(World world) => new();

    public int AnimatorCount
    {
        get
        {
            var count = 0;
            foreach (var animator in _animators)
            {
                if (animator != null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public void AnimationPass(float deltaTime)
    {
        _iterating = true;
        try
        {
            // The count is read again on each turn, so an animator registered during this loop is
            // still reached by it.
            for (var i = 0; i < _animators.Count; i++)
            {
                var animator = _animators[i];
                if (animator != null && animator.IsActiveAndEnabled)
                {
                    animator.UpdatePose(deltaTime);
                }
            }

            for (var i = 0; i < _animators.Count; i++)
            {
                var animator = _animators[i];
                if (animator != null && animator.IsActiveAndEnabled)
                {
                    animator.RunIKCallbacks();
                }
            }

            for (var i = 0; i < _animators.Count; i++)
            {
                var animator = _animators[i];
                if (animator != null && animator.IsActiveAndEnabled)
                {
                    animator.SolveIK();
                }
            }
        }
        finally
        {
            // Runs even when a clip throws while sampling; otherwise the flag would stay set after
            // the pass and removals would go on leaving null slots.
            _iterating = false;
            if (_hasRemovals)
            {
                _animators.RemoveAll(static animator => animator == null);
                _hasRemovals = false;
            }
        }
    }

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator)
    {
        var index = _animators.IndexOf(animator);
        if (index < 0)
        {
            return;
        }

        if (_iterating)
        {
            _animators[index] = null;
            _hasRemovals = true;
        }
        else
        {
            _animators.RemoveAt(index);
        }
    }
}
