using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A simulated body. Its transform follows the simulation after every physics step; setting the
/// transform (or <see cref="Position"/>/<see cref="Rotation"/>) teleports a dynamic body, while a
/// kinematic body is carried to a moved transform by velocity so it pushes rather than tunnels.
/// Colliders on this object and on children without a nearer Rigidbody form its shape.
/// Damping law, applied once per physics step of length dt: v ← v / (1 + drag·dt) and
/// ω ← ω / (1 + angularDrag·dt), which decays like e^(−drag·t) for small drag·dt and never reverses.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _pendingForce;
    private Vector3 _pendingTorque;
    private float _sleepDelay = DefaultSleepDelay;

    internal PhysicsBody? Body { get; private set; }

    internal PhysicsWorld? Physics { get; private set; }

    private bool _forcesQueued;

    public float Mass
    {
        get => _mass;
        set
        {
            PhysicsConvert.ThrowIfNotFinite(value, nameof(value));
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, 0f);
            _mass = value;
            Body?.ApplyMass(value);
        }
    }

    public float Drag
    {
        get => _drag;
        set
        {
            PhysicsConvert.ThrowIfNotFinite(value, nameof(value));
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _drag = value;
            ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            PhysicsConvert.ThrowIfNotFinite(value, nameof(value));
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _angularDrag = value;
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.Native.AffectedByGravity = value;
                Body.Wake();
            }
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Body != null)
            {
                ApplyMotionType();
            }
        }
    }

    /// <summary>Velocity of the centre of mass.</summary>
    public Vector3 Velocity
    {
        get => Body?.Native.Velocity.ToNumerics() ?? Vector3.Zero;
        set
        {
            PhysicsConvert.ThrowIfNotFinite(value, nameof(value));
            if (Body != null)
            {
                Body.Native.Velocity = value.ToJ();
                Body.Wake();
                Body.MovedByTarget = false;
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.Native.AngularVelocity.ToNumerics() ?? Vector3.Zero;
        set
        {
            PhysicsConvert.ThrowIfNotFinite(value, nameof(value));
            if (Body != null)
            {
                Body.Native.AngularVelocity = value.ToJ();
                Body.Wake();
                Body.MovedByTarget = false;
            }
        }
    }

    /// <summary>Position of the body's transform; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Body?.OriginPosition ?? Transform.Position;
        set
        {
            PhysicsConvert.ThrowIfNotFinite(value, nameof(value));
            Transform.Position = value;
            Teleport();
        }
    }

    public Quaternion Rotation
    {
        get => Body?.Native.Orientation.ToNumerics() ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Teleport();
        }
    }

    /// <summary>Centre of mass in world space (where forces without a position act).</summary>
    public Vector3 WorldCenterOfMass => Body?.Native.Position.ToNumerics() ?? Transform.Position;

    /// <summary>Centre of mass in the object's local (unscaled) frame.</summary>
    public Vector3 CenterOfMass => Body?.CenterOfMass ?? Vector3.Zero;

    public bool IsSleeping => Body != null && !Body.Native.IsActive;

    /// <summary>Jitter2's own: a second below about 0.316 units/s and rad/s.</summary>
    public const float DefaultSleepDelay = 1f;

    /// <summary>
    /// Seconds the body must stay below Jitter2's rest speeds (about 0.316 units/s and rad/s) before it may
    /// fall asleep, together with everything movable it touches. Shorter for bodies that only ever come to
    /// rest, such as debris; a sleeping body wakes when something strikes it.
    /// </summary>
    public float SleepDelay
    {
        get => _sleepDelay;
        set
        {
            PhysicsConvert.ThrowIfNotFinite(value, nameof(value));
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _sleepDelay = value;
            if (Body != null)
            {
                Body.Native.DeactivationTime = TimeSpan.FromSeconds(value);
            }
        }
    }

    public void Sleep() => Body?.Native.SetActivationState(false);

    public void WakeUp() => Body?.Wake();

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        PhysicsConvert.ThrowIfNotFinite(force, nameof(force));
        if (Body == null || _isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _pendingForce += force;
                QueueForces();
                break;
            case ForceMode.Acceleration:
                _pendingForce += force * _mass;
                QueueForces();
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / _mass);
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(force);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }

        Body.Wake();
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        PhysicsConvert.ThrowIfNotFinite(torque, nameof(torque));
        if (Body == null || _isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _pendingTorque += torque;
                QueueForces();
                break;
            case ForceMode.Acceleration:
                Body.Native.AngularVelocity += (torque * Physics!.FixedDeltaTime).ToJ();
                break;
            case ForceMode.Impulse:
                Body.Native.AngularVelocity += JVector.Transform(torque.ToJ(), Body.Native.Data.InverseInertiaWorld);
                break;
            case ForceMode.VelocityChange:
                Body.Native.AngularVelocity += torque.ToJ();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }

        Body.Wake();
    }

    /// <summary>A force at a world point: the force on the centre of mass plus the torque of its lever arm.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        PhysicsConvert.ThrowIfNotFinite(position, nameof(position));
        AddForce(force, mode);
        if (Body != null && !_isKinematic)
        {
            AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
        }
    }

    /// <summary>
    /// Pushes away from <paramref name="explosionPosition"/> with <paramref name="explosionForce"/>
    /// scaled by 1 − distance/radius at the centre of mass (nothing at or beyond the radius). The
    /// direction is taken from a point <paramref name="upwardsModifier"/> below the explosion, which
    /// lifts the body more, as the familiar engines do.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        PhysicsConvert.ThrowIfNotFinite(explosionForce, nameof(explosionForce));
        PhysicsConvert.ThrowIfNotFinite(explosionPosition, nameof(explosionPosition));
        PhysicsConvert.ThrowIfNotFinite(explosionRadius, nameof(explosionRadius));
        PhysicsConvert.ThrowIfNotFinite(upwardsModifier, nameof(upwardsModifier));
        if (Body == null || _isKinematic)
        {
            return;
        }

        var center = WorldCenterOfMass;
        var distance = Vector3.Distance(center, explosionPosition);
        if (explosionRadius <= 0f || distance >= explosionRadius)
        {
            return;
        }

        var source = explosionPosition - Vector3.UnitY * upwardsModifier;
        var direction = (center - source).Normalized();
        if (direction == Vector3.Zero)
        {
            direction = Vector3.UnitY;
        }

        AddForce(direction * (explosionForce * (1f - distance / explosionRadius)), mode);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> over the next step (pushing what is in the way).</summary>
    public void MovePosition(Vector3 position)
    {
        PhysicsConvert.ThrowIfNotFinite(position, nameof(position));
        Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    protected internal override void OnEnable()
    {
        Physics = PhysicsWorld.Require(World);
        Body = Physics.AddRigidbody(this);
        Body.Native.AffectedByGravity = _useGravity;
        ApplyMotionType();
        ApplyDamping();
        Body.Native.DeactivationTime = TimeSpan.FromSeconds(_sleepDelay);
        Physics.AdoptColliders(this);
    }

    protected internal override void OnDisable()
    {
        _pendingForce = Vector3.Zero;
        _pendingTorque = Vector3.Zero;
        if (Physics != null && Body != null)
        {
            var body = Body;
            Body = null;
            Physics.RemoveRigidbody(this, body);
        }
    }

    /// <summary>Turns the forces gathered since the last step into this step's velocity change.</summary>
    internal void FlushForces(float deltaTime)
    {
        _forcesQueued = false;
        if (Body == null || (_pendingForce == Vector3.Zero && _pendingTorque == Vector3.Zero))
        {
            return;
        }

        var native = Body.Native;
        native.Velocity += (_pendingForce * (deltaTime / _mass)).ToJ();
        native.AngularVelocity += JVector.Transform((_pendingTorque * deltaTime).ToJ(), native.Data.InverseInertiaWorld);
        _pendingForce = Vector3.Zero;
        _pendingTorque = Vector3.Zero;
    }

    internal void ApplyDamping()
    {
        if (Body == null || Physics == null)
        {
            return;
        }

        var dt = Physics.FixedDeltaTime;
        Body.Native.Damping = (DampingFactor(_drag, dt), DampingFactor(_angularDrag, dt));
    }

    private static float DampingFactor(float drag, float dt) => drag * dt / (1f + drag * dt);

    private void ApplyMotionType()
    {
        var native = Body!.Native;
        native.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Physics!.SetKinematic(Body, _isKinematic);
        if (_isKinematic)
        {
            // Jitter2 moves a kinematic body by its velocity, but ours is moved only through its
            // transform: a body caught mid-flight would otherwise drift at that speed forever, and so
            // would one given the forces gathered this frame (a hit on a limb frozen in the same frame).
            native.Velocity = JVector.Zero;
            native.AngularVelocity = JVector.Zero;
            _pendingForce = Vector3.Zero;
            _pendingTorque = Vector3.Zero;
        }
        else
        {
            Body.ApplyMass(_mass);
        }

        native.SetActivationState(true);
        Body.MovedByTarget = false;
    }

    private void QueueForces()
    {
        if (!_forcesQueued)
        {
            _forcesQueued = true;
            Physics!.QueueForces(this);
        }
    }

    private void ChangeVelocity(Vector3 deltaVelocity) => Body!.Native.Velocity += deltaVelocity.ToJ();

    private void Teleport()
    {
        if (Body == null)
        {
            return;
        }

        Body.PlaceAtOrigin();
        Body.Wake();
    }
}
