using System.Numerics;
using Engine;
using Engine.Animation;
using Utilities;

namespace Game;

/// <summary>
/// The IK goal of one limb. The node stays on its origin anchor; a swing places a chase source on
/// a sphere of the arm range around it, and the chase target (the IK goal) follows the source.
/// </summary>
public sealed class IKTargetController : Component, IFixedUpdatable
{
    private const float InitialDeltaMultiplier = 0.005f;

    private AvatarIKGoal _avatarIKGoal;
    private Transform? _originAnchor;
    private Transform? _chaseSource;
    private Transform? _chaseTarget;
    private float _armRange = 5f;
    private IKTargetControllerMoveBehaviourScriptableObject? _ikTargetControllerMoveBehaviourScriptableObject;
    private TargetValueChaserV3 _positionChaser = new(Vector3.Zero, InitialDeltaMultiplier, Vector3.Zero);

    public AvatarIKGoal AvatarIKGoal => _avatarIKGoal;

    public Transform? ChaseTarget => _chaseTarget;

    public Transform? ChaseSource => _chaseSource;

    public Transform? OriginAnchor => _originAnchor;

    public float ArmRange
    {
        get => _armRange;
        set => _armRange = value;
    }

    public IKTargetControllerMoveBehaviourScriptableObject? MoveBehaviour => _ikTargetControllerMoveBehaviourScriptableObject;

    /// <summary>
    /// Wires the limb, its anchor and its two nodes (children of this node), and starts the chaser
    /// where the source is.
    /// </summary>
    public void Setup(AvatarIKGoal avatarIKGoal, Transform? originAnchor, Transform chaseSource, Transform chaseTarget)
    {
        ArgumentNullException.ThrowIfNull(chaseSource);
        ArgumentNullException.ThrowIfNull(chaseTarget);
        _avatarIKGoal = avatarIKGoal;
        _originAnchor = originAnchor;
        _chaseSource = chaseSource;
        _chaseTarget = chaseTarget;
        _positionChaser = new TargetValueChaserV3(Vector3.Zero, InitialDeltaMultiplier, Vector3.Zero);
        // The chaser works in the source's local frame, so it starts from the local position.
        _positionChaser.Sync(chaseSource.LocalPosition);
    }

    public void Initialize(IKTargetControllerMoveBehaviourScriptableObject? ikTargetControllerMoveBehaviourScriptableObject) =>
        _ikTargetControllerMoveBehaviourScriptableObject = ikTargetControllerMoveBehaviourScriptableObject;

    public void FixedUpdate()
    {
        var behaviour = _ikTargetControllerMoveBehaviourScriptableObject;
        if (behaviour == null || _chaseSource == null || _chaseTarget == null)
        {
            return;
        }

        if (_originAnchor != null)
        {
            Transform.Position = _originAnchor.Position;
        }

        _positionChaser.TargetValue = _chaseSource.LocalPosition;
        _positionChaser.DeltaMultiplier = behaviour.ChaseMultiplier;
        _positionChaser.Update();
        _chaseTarget.LocalPosition = _positionChaser.CurrentValue;
    }

    /// <summary>Places the source on the swing sphere for axis values in [−1, 1] (clamped); nothing without a swing.</summary>
    public void Move(Vector3 axis)
    {
        var behaviour = _ikTargetControllerMoveBehaviourScriptableObject;
        if (behaviour == null || _chaseSource == null)
        {
            return;
        }

        var pitch = Quaternion.Identity;
        if (behaviour.UsePitchRotation)
        {
            var t = (Mathf.Clamp(axis.X, -1f, 1f) * 0.5f) + 0.5f;
            pitch = QuaternionMath.AngleAxis(Mathf.Lerp(behaviour.FromPitchAngle, behaviour.ToPitchAngle, t), Vector3.UnitY);
        }

        var yaw = Quaternion.Identity;
        if (behaviour.UseYawRotation)
        {
            var t = (Mathf.Clamp(axis.Y, -1f, 1f) * 0.5f) + 0.5f;
            yaw = QuaternionMath.AngleAxis(Mathf.Lerp(behaviour.FromYawAngle, behaviour.ToYawAngle, t), Vector3.UnitX);
        }

        _chaseSource.LocalPosition = Vector3.Transform(new Vector3(0f, 0f, _armRange), pitch * yaw);
    }

    /// <summary>The sinusoidal swing at the physics clock.</summary>
    public void Move()
    {
        var behaviour = _ikTargetControllerMoveBehaviourScriptableObject;
        if (behaviour == null)
        {
            return;
        }

        var time = (float)World.Time.FixedTime;
        Move(new Vector3(MathF.Sin(time * behaviour.PitchRotationSpeed), MathF.Sin(time * behaviour.YawRotationSpeed), 0f));
    }
}
