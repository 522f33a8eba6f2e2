namespace Engine;

/// <summary>
/// The writes since the last drain that may have moved a <see cref="TransformFollower"/>: transforms
/// with followers at or below them whose pose or parent code changed, transforms with followers whose
/// subtree changed (what rides on a body moved relative to it), and body origins the simulation wrote
/// with followers below them (carried along). Transforms fill it as they change; its owner drains it
/// once per step into the followers to look at, each once.
/// </summary>
internal sealed class TransformMoveLog
{
    private readonly List<Transform> _moved = new();
    private readonly List<Transform> _subtreeChanged = new();
    private readonly List<Transform> _carried = new();
    private int _drain;

    /// <summary>Code changed the transform (or its parent): every follower at or below it may have moved.</summary>
    internal void AddMoved(Transform transform) => _moved.Add(transform);

    /// <summary>Something below the transform changed: the followers at it may see their riders moved.</summary>
    internal void AddSubtreeChanged(Transform transform) => _subtreeChanged.Add(transform);

    /// <summary>The simulation wrote the transform: the followers below it moved unless they were written after it.</summary>
    internal void AddCarried(Transform transform) => _carried.Add(transform);

    /// <summary>
    /// Hands out every follower the writes since the last drain may have moved, each once: those code
    /// may have moved to <paramref name="moved"/>, those only the simulation's writes above them may
    /// have carried to <paramref name="carried"/>. Then forgets the writes.
    /// </summary>
    internal void Drain(List<TransformFollower> moved, List<TransformFollower> carried)
    {
        _drain = _drain == int.MaxValue ? 1 : _drain + 1;
        for (var i = 0; i < _moved.Count; i++)
        {
            _moved[i].DrainMoved(moved, _drain);
        }

        for (var i = 0; i < _subtreeChanged.Count; i++)
        {
            _subtreeChanged[i].DrainSubtreeChanged(moved, _drain);
        }

        for (var i = 0; i < _carried.Count; i++)
        {
            _carried[i].DrainMoved(carried, _drain);
        }

        _moved.Clear();
        _subtreeChanged.Clear();
        _carried.Clear();
    }
}
