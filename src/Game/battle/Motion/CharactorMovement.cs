using System.Numerics;
using Engine;
using Engine.Physics;

namespace Utilities;

/// <summary>
/// Moves a body toward a target pose: each <see cref="Move"/> puts the target one step ahead along
/// a direction and faces it; each physics step the body closes in, its position at a rate that
/// itself eases toward the chase speed and its rotation by spherical interpolation.
/// </summary>
public sealed class CharactorMovement : Component, IFixedUpdatable
{
    // How fast the position rate itself catches up with the chase speed, per physics step.
    private const float RateEasing = 0.1f;

    private Rigidbody? _rigidbody;
    private float _movePositionSpeedX = 1f;
    private float _movePositionSpeedZ = 1f;
    private float _chasePositionSpeed = 10f;
    private float _chaseRotationSpeed = 10f;
    private float _currentPositionRate;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;

    public float MovePositionSpeedX
    {
        get => _movePositionSpeedX;
        set => _movePositionSpeedX = value;
    }

    public float MovePositionSpeedZ
    {
        get => _movePositionSpeedZ;
        set => _movePositionSpeedZ = value;
    }

    public float ChasePositionSpeed
    {
        get => _chasePositionSpeed;
        set => _chasePositionSpeed = value;
    }

    public float ChaseRotationSpeed
    {
        get => _chaseRotationSpeed;
        set => _chaseRotationSpeed = value;
    }

    public Vector3 TargetPosition => _targetPosition;

    public Quaternion TargetRotation => _targetRotation;

    /// <summary>Sets the target one step of (speed X, 0, speed Z) along <paramref name="forward"/> from the body, facing along it.</summary>
    public void Move(Vector3 forward)
    {
        var facing = QuaternionMath.LookRotation(forward);
        if (forward.Normalized() == Vector3.Zero)
        {
            facing = Transform.Rotation;
        }

        _targetRotation = facing;
        _targetPosition = Transform.Position + Vector3.Transform(new Vector3(_movePositionSpeedX, 0f, _movePositionSpeedZ), facing);
    }

    public void FixedUpdate()
    {
        var body = _rigidbody;
        if (body == null)
        {
            return;
        }

        var dt = World.Time.FixedDeltaTime;
        _currentPositionRate += (_chasePositionSpeed - _currentPositionRate) * RateEasing;
        body.MovePosition(VectorMath.Lerp(body.Position, _targetPosition, _currentPositionRate * dt));
        body.MoveRotation(QuaternionMath.Slerp(body.Rotation, _targetRotation, _chaseRotationSpeed * dt));
    }

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _targetPosition = Transform.Position;
        _targetRotation = Transform.Rotation;
    }
}
