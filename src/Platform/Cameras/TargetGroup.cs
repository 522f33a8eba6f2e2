using System.Numerics;

namespace Engine.Cameras;

/// <summary>One member of a <see cref="TargetGroup"/>.</summary>
public sealed record GroupTarget(Transform Transform, float Weight, float Radius);

/// <summary>Several transforms seen as one: a weighted centre and a sphere around every member's own sphere.</summary>
public sealed class TargetGroup : Component
{
    private readonly List<GroupTarget> _targets = new();

    public IReadOnlyList<GroupTarget> Targets => _targets;

    /// <summary>Members that count now: alive, active, with a positive weight.</summary>
    public bool HasTargets
    {
        get
        {
            foreach (var target in _targets)
            {
                if (Counts(target))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void AddMember(Transform transform, float weight = 1f, float radius = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentOutOfRangeException.ThrowIfNegative(weight);
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        _targets.Add(new GroupTarget(transform, weight, radius));
    }

    public void RemoveMember(Transform transform) => _targets.RemoveAll(t => t.Transform == transform);

    public void ClearMembers() => _targets.Clear();

    public void SetMemberRadius(int index, float radius)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        _targets[index] = _targets[index] with { Radius = radius };
    }

    /// <summary>The weighted average of the members' positions (this object's position when none count).</summary>
    public Vector3 Center
    {
        get
        {
            var sum = Vector3.Zero;
            var weights = 0f;
            foreach (var target in _targets)
            {
                if (Counts(target))
                {
                    sum += target.Transform.Position * target.Weight;
                    weights += target.Weight;
                }
            }

            return weights > 0f ? sum / weights : Transform.Position;
        }
    }

    /// <summary>The radius around <see cref="Center"/> that holds every member's sphere.</summary>
    public float BoundingRadius
    {
        get
        {
            var center = Center;
            var radius = 0f;
            foreach (var target in _targets)
            {
                if (Counts(target))
                {
                    radius = MathF.Max(radius, Vector3.Distance(center, target.Transform.Position) + target.Radius);
                }
            }

            return radius;
        }
    }

    private static bool Counts(GroupTarget target) => target.Weight > 0f && !target.Transform.IsDestroyed && target.Transform.GameObject.ActiveInHierarchy;
}
