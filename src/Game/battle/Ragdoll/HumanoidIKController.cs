using Engine;
using Engine.Animation;

namespace Utilities;

/// <summary>One limb's IK: the goal node with its weights, and an optional hint node for the elbow or knee.</summary>
public sealed class IKControlInfo
{
    public AvatarIKGoal AvatorIKGoal;
    public Transform? IKGoalTarget;
    public float PositionWeight = 1f;
    public float RotationWeight;
    public AvatarIKHint AvatorIKHint;
    public Transform? IKHintTarget;
    public float HintPositionWeight = 1f;
}

/// <summary>Hands the animator of its object, in every IK pass, the goals and hints of its limbs.</summary>
public sealed class HumanoidIKController : Component, IAnimatorIKHandler
{
    private readonly List<IKControlInfo> _ikControlInfos = new();
    private Animator? _animator;

    public IReadOnlyList<IKControlInfo> IKControlInfos => _ikControlInfos;

    public void AddIKControlInfo(IKControlInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        _ikControlInfos.Add(info);
    }

    /// <summary>Sets the goal node of the first entry for that limb; a limb without an entry is ignored.</summary>
    public void SetIKTarget(AvatarIKGoal goal, Transform? goalTarget)
    {
        foreach (var info in _ikControlInfos)
        {
            if (info.AvatorIKGoal == goal)
            {
                info.IKGoalTarget = goalTarget;
                return;
            }
        }
    }

    public void SetIKHintTarget(AvatarIKHint hint, Transform? hintTarget)
    {
        foreach (var info in _ikControlInfos)
        {
            if (info.AvatorIKHint == hint)
            {
                info.IKHintTarget = hintTarget;
                return;
            }
        }
    }

    public void OnAnimatorIK(int layerIndex)
    {
        var animator = _animator ??= GetComponent<Animator>();
        if (animator == null)
        {
            return;
        }

        for (var i = 0; i < _ikControlInfos.Count; i++)
        {
            var info = _ikControlInfos[i];
            var goalTarget = info.IKGoalTarget;
            if (goalTarget == null || goalTarget.IsDestroyed)
            {
                continue;
            }

            animator.SetIKPositionWeight(info.AvatorIKGoal, info.PositionWeight);
            animator.SetIKRotationWeight(info.AvatorIKGoal, info.RotationWeight);
            animator.SetIKPosition(info.AvatorIKGoal, goalTarget.Position);
            animator.SetIKRotation(info.AvatorIKGoal, goalTarget.Rotation);
            var hintTarget = info.IKHintTarget;
            if (hintTarget != null && !hintTarget.IsDestroyed)
            {
                animator.SetIKHintPositionWeight(info.AvatorIKHint, info.HintPositionWeight);
                animator.SetIKHintPosition(info.AvatorIKHint, hintTarget.Position);
            }
        }
    }

    protected override void Awake() => _animator = GetComponent<Animator>();
}
