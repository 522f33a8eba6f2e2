using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>An authoring aid that collects normalised pointer positions, skipping repeats of the last one.</summary>
public sealed class InputPositionRecorder : Component
{
    private const float SamePositionSquaredDistance = 1e-10f;

    private readonly List<Vector3> _normalizedInputPositions = new();

    public IReadOnlyList<Vector3> NormalizedInputPositions => _normalizedInputPositions;

    public void ClearPositions()
    {
        Log.Info("[InputPositionRecorder.ClearPositions] clear position");
        _normalizedInputPositions.Clear();
    }

    public void AddNormalizedInputPosition(Vector3 p)
    {
        if (_normalizedInputPositions.Count > 0
            && Vector3.DistanceSquared(_normalizedInputPositions[^1], p) < SamePositionSquaredDistance)
        {
            return;
        }

        _normalizedInputPositions.Add(p);
    }

    /// <summary>Writing a recording out belongs to the authoring tool; at run time there is nothing to save.</summary>
    public void Save()
    {
    }
}
