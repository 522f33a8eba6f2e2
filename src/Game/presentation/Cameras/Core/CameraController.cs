using Engine;
using Engine.Cameras;
using Engine.Rendering;

namespace Core;

/// <summary>Widens every target of a group by a shared amount above the radius it was authored with.</summary>
public sealed class CameraController : Component
{
    private TargetGroup? _targetGroup;
    private float _expandRadiusMultiplier = 1f;
    private readonly List<float> _initialRadii = new();

    public Camera? Camera => World.GetOrAddSystem<RenderScene>().MainCamera;

    public float ExpandRadiusMultiplier
    {
        get => _expandRadiusMultiplier;
        set => _expandRadiusMultiplier = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Multiplier must be finite.");
    }

    public IReadOnlyList<float> InitialRadii => _initialRadii;

    /// <summary>Authoring: the group to widen; its current radii become the initial ones.</summary>
    public void SetTargetGroup(TargetGroup targetGroup)
    {
        _targetGroup = targetGroup ?? throw new ArgumentNullException(nameof(targetGroup));
        _initialRadii.Clear();
        foreach (var target in targetGroup.Targets)
        {
            _initialRadii.Add(target.Radius);
        }
    }

    public void UpdateRadius(float rate)
    {
        if (_targetGroup == null)
        {
            return;
        }

        var count = Math.Min(_initialRadii.Count, _targetGroup.Targets.Count);
        for (var i = 0; i < count; i++)
        {
            _targetGroup.SetMemberRadius(i, MathF.Max(0f, _initialRadii[i] + rate * _expandRadiusMultiplier));
        }
    }
}
