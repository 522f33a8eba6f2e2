using System.Numerics;
using Engine;
using Engine.Physics;

namespace Utilities;

/// <summary>
/// Walks a body along its forward axis at a set speed each physics step, keeping its vertical
/// velocity and its rotation; flying leaves the body to the simulation, freezing holds it still.
/// </summary>
public sealed class CharacterMovement : Component, IFixedUpdatable
{
    private Rigidbody? _rigidbody;
    private float _movePositionSpeedX = 1f;
    private float _movePositionSpeedZ = 1f;
    private bool _isFlying;
    private bool _isFrozen;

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

    public bool IsFlying => _isFlying;

    public bool IsFrozen => _isFrozen;

    /// <summary>Stops driving the body: it moves and turns freely under the simulation.</summary>
    public void Fly()
    {
        _isFlying = true;
        _isFrozen = false;
        if (_rigidbody != null)
        {
            _rigidbody.IsKinematic = false;
            _rigidbody.UseGravity = true;
        }
    }

    /// <summary>Holds the body where it is: kinematic, without gravity.</summary>
    public void Freeze()
    {
        _isFrozen = true;
        if (_rigidbody != null)
        {
            _rigidbody.IsKinematic = true;
            _rigidbody.UseGravity = false;
        }
    }

    public void FixedUpdate()
    {
        var body = _rigidbody;
        if (body == null || _isFlying || _isFrozen)
        {
            return;
        }

        var forward = Transform.Forward;
        body.Velocity = new Vector3(forward.X * _movePositionSpeedX, body.Velocity.Y, forward.Z * _movePositionSpeedZ);
        // Rotation is constrained while walking.
        body.AngularVelocity = Vector3.Zero;
    }

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();
}
