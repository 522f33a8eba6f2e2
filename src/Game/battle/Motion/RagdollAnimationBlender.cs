using Engine;

namespace Utilities;

/// <summary>A visible bone with the same-named bones of the ragdoll copy and of the animated copy.</summary>
public sealed class TransformSyncTargets
{
    public TransformSyncTargets(Transform targetTransform, Transform ragdollTransform, Transform animationTransform)
    {
        TargetTransform = targetTransform;
        RagdollTransform = ragdollTransform;
        AnimationTransform = animationTransform;
    }

    public Transform TargetTransform { get; }

    public Transform RagdollTransform { get; }

    public Transform AnimationTransform { get; }
}

/// <summary>
/// Places every bone of a visible skeleton between its ragdoll and its animated counterpart each
/// physics step: 0 shows the ragdoll, 1 the animation.
/// </summary>
public sealed class RagdollAnimationBlender : Component, IFixedUpdatable
{
    private readonly List<TransformSyncTargets> _syncTargets = new();
    private float _blendRate;

    public float BlendRate
    {
        get => _blendRate;
        set => _blendRate = value;
    }

    public IReadOnlyList<TransformSyncTargets> SyncTargets => _syncTargets;

    /// <summary>Pairs each node below <paramref name="targetRoot"/> with the first same-named nodes below the two copies; unmatched nodes are skipped.</summary>
    public void Initialize(Transform targetRoot, Transform ragdollRoot, Transform animationRoot)
    {
        ArgumentNullException.ThrowIfNull(targetRoot);
        ArgumentNullException.ThrowIfNull(ragdollRoot);
        ArgumentNullException.ThrowIfNull(animationRoot);
        _syncTargets.Clear();
        Pair(targetRoot, ragdollRoot, animationRoot);
    }

    public void FixedUpdate()
    {
        var rate = Mathf.Clamp01(_blendRate);
        for (var i = 0; i < _syncTargets.Count; i++)
        {
            var sync = _syncTargets[i];
            sync.TargetTransform.SetLocalPositionAndRotation(
                VectorMath.Lerp(sync.RagdollTransform.LocalPosition, sync.AnimationTransform.LocalPosition, rate),
                QuaternionMath.Slerp(sync.RagdollTransform.LocalRotation, sync.AnimationTransform.LocalRotation, rate));
        }
    }

    private void Pair(Transform target, Transform ragdollRoot, Transform animationRoot)
    {
        var ragdoll = FindByName(ragdollRoot, target.GameObject.Name);
        var animation = FindByName(animationRoot, target.GameObject.Name);
        if (ragdoll != null && animation != null)
        {
            _syncTargets.Add(new TransformSyncTargets(target, ragdoll, animation));
        }

        for (var i = 0; i < target.ChildCount; i++)
        {
            Pair(target.GetChild(i), ragdollRoot, animationRoot);
        }
    }

    private static Transform? FindByName(Transform node, string name)
    {
        if (node.GameObject.Name == name)
        {
            return node;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var found = FindByName(node.GetChild(i), name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
