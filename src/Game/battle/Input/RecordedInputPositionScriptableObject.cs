/*
 * Holds a pointer path together with a copy reflected in x, both replaced in one call so that they
 * match point for point.
 */
using System.Numerics;

namespace Game;

public enum InputMotionTypes
{
    Attack,
}

/// <summary>A recorded pointer motion (the input recorder's output format) and its mirror image (x negated).</summary>
public sealed class RecordedInputPositionScriptableObject
{
    private readonly List<InputMotionTypes> _inputMotionTypes = new();
    private List<Vector3> _normalizedInputPositions = new();
    private List<Vector3> _mirroredNormalizedInputPositions = new();

    public List<InputMotionTypes> InputMotionTypes => _inputMotionTypes;

    public IReadOnlyList<Vector3> NormalizedInputPositions => _normalizedInputPositions;

    public IReadOnlyList<Vector3> MirroredNormalizedInputPositions => _mirroredNormalizedInputPositions;

    public void SetNormalizedInputPositions(List<Vector3> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        // The caller's list is kept by reference while the mirror is computed once here, so after
        // editing that list, call this again to bring the mirror back in step.
        _normalizedInputPositions = positions;
        _mirroredNormalizedInputPositions = new List<Vector3>(positions.Count);
        foreach (var position in positions)
        {
            // Only x changes sign: (0.3, 0.7, 0) becomes (-0.3, 0.7, 0).
            _mirroredNormalizedInputPositions.Add(position with { X = -position.X });
        }
    }
}
