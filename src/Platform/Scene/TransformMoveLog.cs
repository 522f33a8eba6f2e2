namespace Engine;

/// <summary>
/// The writes since the last drain that may have moved a <see cref="TransformFollower"/>: transforms
/// with followers at or below them whose pose or parent changed, and transforms with followers whose
/// subtree changed (what rides on a body moved relative to it). Transforms fill it as they change; its
/// owner drains it once per step into the followers to look at, each once.
/// </summary>
internal sealed class TransformMoveLog
{
    private readonly List<Transform> _moved = new();
    private readonly List<Transform> _subtreeChanged = new();
    private int _drain;

    /// <summary>The transform (or its parent) changed: every follower at or below it may have moved.</summary>
    internal void AddMoved(Transform transform) => _moved.Add(transform);

    /// <summary>Something below the transform changed: the followers at it may see their riders moved.</summary>
    internal void AddSubtreeChanged(Transform transform) => _subtreeChanged.Add(transform);

    /// <summary>Adds every follower the writes since the last drain may have moved to <paramref name="followers"/>, each once, and forgets the writes.</summary>
    internal void Drain(List<TransformFollower> followers)
    {
        _drain = _drain == int.MaxValue ? 1 : _drain + 1;
        for (var i = 0; i < _moved.Count; i++)
        {
            _moved[i].DrainMoved(followers, _drain);
        }

        for (var i = 0; i < _subtreeChanged.Count; i++)
        {
            _subtreeChanged[i].DrainSubtreeChanged(followers, _drain);
        }

        _moved.Clear();
        _subtreeChanged.Clear();
    }
}
