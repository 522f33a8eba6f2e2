using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JitterConstraint = Jitter2.Dynamics.Constraints.Constraint;

namespace Engine.Physics;

/// <summary>
/// Joins this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to the world when
/// null). Joint space: X = <see cref="Axis"/>, Y = <see cref="SecondaryAxis"/> made orthogonal, Z = X × Y,
/// given in the body's local space unless <see cref="ConfiguredInWorldSpace"/>. Built from Jitter2
/// constraints on the first physics step after it is configured (and again after a change): a ball
/// socket or per-axis planes for the linear axes, twist/cone/hinge limits for the angular ones, and
/// one angular servo for the drives pulling toward <see cref="TargetRotation"/> (identity = the
/// relative pose when first built). Above <see cref="BreakForce"/> or <see cref="BreakTorque"/> it
/// breaks: <see cref="IJointBreakHandler"/>s on this object are told and the joint is destroyed.
/// Jointed bodies do not collide with each other unless <see cref="EnableCollision"/>.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    private readonly List<JitterConstraint> _constraints = new();
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private bool _autoConfigureConnectedAnchor = true;
    private Vector3 _axis = Vector3.UnitX;
    private Vector3 _secondaryAxis = Vector3.UnitY;
    private bool _configuredInWorldSpace;
    private ConfigurableJointMotion _xMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _yMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _zMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _angularXMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _angularYMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _angularZMotion = ConfigurableJointMotion.Free;
    private SoftJointLimit _linearLimit;
    private SoftJointLimitSpring _linearLimitSpring;
    private SoftJointLimit _lowAngularXLimit;
    private SoftJointLimit _highAngularXLimit;
    private SoftJointLimit _angularYLimit;
    private SoftJointLimit _angularZLimit;
    private JointDrive _angularXDrive = new(0f, 0f);
    private JointDrive _angularYZDrive = new(0f, 0f);
    private Quaternion _targetRotation = Quaternion.Identity;
    private float _breakForce = float.PositiveInfinity;
    private float _breakTorque = float.PositiveInfinity;
    private bool _enableCollision;

    private PhysicsWorld? _physics;
    private bool _dirty = true;
    private bool _loggedMissingBody;
    private PhysicsBody? _body1;
    private PhysicsBody? _body2;
    private AngularServo? _servo;
    private BallSocket? _socket;
    private bool _hasInitialRelative;
    private Rigidbody? _initialRelativeTo;
    private Quaternion _initialRelative = Quaternion.Identity;
    private Quaternion _jointFrame = Quaternion.Identity;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            MarkDirty();
        }
    }

    /// <summary>Joint point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set => SetAndRebuild(ref _anchor, value);
    }

    /// <summary>Joint point in the connected body's local space (world space when connected to the world).</summary>
    public Vector3 ConnectedAnchor
    {
        get => _connectedAnchor;
        set => SetAndRebuild(ref _connectedAnchor, value);
    }

    /// <summary>When set, the connected anchor is computed at build time so both joint points coincide.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set
        {
            _autoConfigureConnectedAnchor = value;
            MarkDirty();
        }
    }

    public Vector3 Axis
    {
        get => _axis;
        set => SetAndRebuild(ref _axis, value);
    }

    public Vector3 SecondaryAxis
    {
        get => _secondaryAxis;
        set => SetAndRebuild(ref _secondaryAxis, value);
    }

    public bool ConfiguredInWorldSpace
    {
        get => _configuredInWorldSpace;
        set
        {
            _configuredInWorldSpace = value;
            MarkDirty();
        }
    }

    public ConfigurableJointMotion XMotion { get => _xMotion; set => SetAndRebuild(ref _xMotion, value); }

    public ConfigurableJointMotion YMotion { get => _yMotion; set => SetAndRebuild(ref _yMotion, value); }

    public ConfigurableJointMotion ZMotion { get => _zMotion; set => SetAndRebuild(ref _zMotion, value); }

    public ConfigurableJointMotion AngularXMotion { get => _angularXMotion; set => SetAndRebuild(ref _angularXMotion, value); }

    public ConfigurableJointMotion AngularYMotion { get => _angularYMotion; set => SetAndRebuild(ref _angularYMotion, value); }

    public ConfigurableJointMotion AngularZMotion { get => _angularZMotion; set => SetAndRebuild(ref _angularZMotion, value); }

    /// <summary>Distance the anchor may travel on limited linear axes; bounciness and contact distance are kept but not simulated.</summary>
    public SoftJointLimit LinearLimit { get => _linearLimit; set => SetAndRebuild(ref _linearLimit, value); }

    public SoftJointLimitSpring LinearLimitSpring { get => _linearLimitSpring; set => SetAndRebuild(ref _linearLimitSpring, value); }

    public SoftJointLimit LowAngularXLimit { get => _lowAngularXLimit; set => SetAndRebuild(ref _lowAngularXLimit, value); }

    public SoftJointLimit HighAngularXLimit { get => _highAngularXLimit; set => SetAndRebuild(ref _highAngularXLimit, value); }

    public SoftJointLimit AngularYLimit { get => _angularYLimit; set => SetAndRebuild(ref _angularYLimit, value); }

    public SoftJointLimit AngularZLimit { get => _angularZLimit; set => SetAndRebuild(ref _angularZLimit, value); }

    /// <summary>Drive about the primary axis (twist).</summary>
    public JointDrive AngularXDrive
    {
        get => _angularXDrive;
        set
        {
            ThrowIfBad(value);
            _angularXDrive = value;
            ApplyDrive();
        }
    }

    /// <summary>Drive about the two other axes (swing). Jitter2 drives all three axes with one servo, so
    /// when the two drives differ the servo uses their axis-weighted mean (one third X, two thirds YZ).</summary>
    public JointDrive AngularYZDrive
    {
        get => _angularYZDrive;
        set
        {
            ThrowIfBad(value);
            _angularYZDrive = value;
            ApplyDrive();
        }
    }

    /// <summary>Target of the drives in joint space; identity holds the relative pose the joint was built in.</summary>
    public Quaternion TargetRotation
    {
        get => _targetRotation;
        set
        {
            var lengthSquared = value.LengthSquared();
            if (!float.IsFinite(lengthSquared) || lengthSquared < 1e-12f)
            {
                throw new ArgumentException($"Target rotation must be a finite, non-zero quaternion, was {value}.", nameof(value));
            }

            var target = Quaternion.Normalize(value);
            if (target == _targetRotation)
            {
                return;
            }

            _targetRotation = target;
            ApplyTarget();
        }
    }

    public float BreakForce
    {
        get => _breakForce;
        set
        {
            ThrowIfNegativeOrNaN(value, nameof(value));
            _breakForce = value;
        }
    }

    public float BreakTorque
    {
        get => _breakTorque;
        set
        {
            ThrowIfNegativeOrNaN(value, nameof(value));
            _breakTorque = value;
        }
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            MarkDirty();
        }
    }

    public bool IsBroken { get; private set; }

    /// <summary>Force the joint carried in the last step (linear constraint impulse over the substep).</summary>
    public float CurrentForce => MeasureCurrent().Force;

    /// <summary>Torque the joint carried in the last step (angular constraints and drive).</summary>
    public float CurrentTorque => MeasureCurrent().Torque;

    /// <summary>False while both break limits are infinite: such a joint is never measured after a step.</summary>
    internal bool CanBreak => !float.IsPositiveInfinity(_breakForce) || !float.IsPositiveInfinity(_breakTorque);

    internal bool IsBuilt => _constraints.Count > 0 || _body2 != null;

    protected internal override void OnEnable()
    {
        _physics = PhysicsWorld.Require(World);
        _physics.AddJoint(this);
        MarkDirty();
    }

    protected internal override void OnDisable()
    {
        TearDown();
        _physics?.RemoveJoint(this);
    }

    /// <summary>Creates the constraints once both bodies exist; called by the physics before each step.</summary>
    internal void BuildIfNeeded()
    {
        if (!_dirty || IsBroken || _physics == null)
        {
            return;
        }

        var own = GameObject.GetComponent<Rigidbody>();
        if (own?.Body == null)
        {
            if (!_loggedMissingBody)
            {
                World.Log.Warning($"ConfigurableJoint on '{Name}' needs an enabled Rigidbody on the same object.");
                _loggedMissingBody = true;
            }

            return;
        }

        if (_connectedBody != null && (_connectedBody.Body == null || _connectedBody == own))
        {
            return;
        }

        TearDown();
        _dirty = false;
        Build(own, _connectedBody);
    }

    internal void OnBodyRemoved(PhysicsBody body)
    {
        if (body == _body1 || body == _body2)
        {
            TearDown();
            MarkDirty();
        }
    }

    internal void OnConstraintRemoved(JitterConstraint constraint)
    {
        _constraints.Remove(constraint);
        if (constraint == _servo)
        {
            _servo = null;
        }

        if (constraint == _socket)
        {
            _socket = null;
        }
    }

    /// <summary>How far over its limits the joint was loaded in the last step (above 1 means it should break).</summary>
    internal float MeasureLoad()
    {
        var (force, torque) = MeasureCurrent();
        return MathF.Max(Ratio(force, _breakForce), Ratio(torque, _breakTorque));
    }

    private (float Force, float Torque) MeasureCurrent()
    {
        if (_constraints.Count == 0 || _physics == null)
        {
            return (0f, 0f);
        }

        var linear = Vector3.Zero;
        var linearScalar = 0f;
        var angular = Vector3.Zero;
        var angularScalar = 0f;
        foreach (var constraint in _constraints)
        {
            switch (constraint)
            {
                case BallSocket socket:
                    linear += socket.Impulse.ToNumerics();
                    break;
                case PointOnPlane plane:
                    linearScalar += MathF.Abs(plane.Impulse);
                    break;
                case DistanceLimit distance:
                    linearScalar += MathF.Abs(distance.Impulse);
                    break;
                case AngularServo servo:
                    angular += servo.Impulse.ToNumerics();
                    break;
                case FixedAngle fixedAngle:
                    angular += fixedAngle.Impulse.ToNumerics();
                    break;
                case HingeAngle hinge:
                    angular += hinge.Impulse.ToNumerics();
                    break;
                case TwistAngle twist:
                    angularScalar += MathF.Abs(twist.Impulse);
                    break;
                case ConeLimit cone:
                    angularScalar += MathF.Abs(cone.Impulse);
                    break;
            }
        }

        // Impulses are those of the last substep, so they are divided by the substep's duration.
        var substepDuration = _physics.FixedDeltaTime / _physics.SubstepCount;
        return ((linear.Length() + linearScalar) / substepDuration, (angular.Length() + angularScalar) / substepDuration);
    }

    /// <summary>Breaks the joint under load: constraints go, handlers hear of it, the component is destroyed.</summary>
    internal void BreakUnderLoad(List<IJointBreakHandler> handlers)
    {
        var (currentForce, currentTorque) = MeasureCurrent();
        var force = Ratio(currentForce, _breakForce) >= Ratio(currentTorque, _breakTorque) ? currentForce : currentTorque;
        IsBroken = true;
        TearDown();
        GameObject.GetComponents(handlers);
        foreach (var handler in handlers)
        {
            try
            {
                handler.OnJointBreak(this, force);
            }
            catch (Exception exception)
            {
                World.Log.Exception(exception);
            }
        }

        handlers.Clear();
        Destroy();
    }

    private static float Ratio(float load, float limit) => float.IsPositiveInfinity(limit) ? 0f : load / MathF.Max(limit, 1e-12f);

    private void Build(Rigidbody own, Rigidbody? connected)
    {
        var physics = _physics!;
        var native = physics.Native;
        _body2 = own.Body!;
        _body1 = connected?.Body;
        var nativeBody1 = _body1?.Native ?? native.NullBody;
        var nativeBody2 = _body2.Native;

        var worldAnchor = Transform.TransformPoint(_anchor);
        if (_autoConfigureConnectedAnchor)
        {
            _connectedAnchor = connected != null ? connected.Transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        }

        var worldConnectedAnchor = connected != null ? connected.Transform.TransformPoint(_connectedAnchor) : _connectedAnchor;

        var ownRotation = own.Transform.Rotation;
        var connectedRotation = connected?.Transform.Rotation ?? Quaternion.Identity;
        var localAxis = _configuredInWorldSpace ? Vector3.Transform(_axis, Quaternion.Inverse(ownRotation)) : _axis;
        var localSecondary = _configuredInWorldSpace ? Vector3.Transform(_secondaryAxis, Quaternion.Inverse(ownRotation)) : _secondaryAxis;
        _jointFrame = JointFrame(localAxis, localSecondary);
        var worldFrame = ownRotation * _jointFrame;
        var axisX = Vector3.Transform(Vector3.UnitX, worldFrame);
        var axisY = Vector3.Transform(Vector3.UnitY, worldFrame);
        var axisZ = Vector3.Transform(Vector3.UnitZ, worldFrame);

        if (!_hasInitialRelative || _initialRelativeTo != connected)
        {
            _initialRelative = Quaternion.Normalize(Quaternion.Inverse(connectedRotation) * ownRotation);
            _initialRelativeTo = connected;
            _hasInitialRelative = true;
        }

        BuildLinear(native, nativeBody1, nativeBody2, worldConnectedAnchor, worldAnchor, axisX, axisY, axisZ);
        BuildAngular(native, nativeBody1, nativeBody2, axisX);
        if (_angularXDrive.IsActive || _angularYZDrive.IsActive)
        {
            _servo = Add(native.CreateConstraint<AngularServo>(nativeBody1, nativeBody2));
            _servo.Initialize(DriveTarget().ToJ());
            ApplyDrive();
        }

        if (!_enableCollision && _body1 != null)
        {
            physics.Filter.AddJointedPair(_body1, _body2);
        }

        nativeBody2.SetActivationState(true);
    }

    private void BuildLinear(Jitter2.World native, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2, Vector3 anchor1, Vector3 anchor2, Vector3 axisX, Vector3 axisY, Vector3 axisZ)
    {
        var motions = (_xMotion, _yMotion, _zMotion);
        if (motions == (ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked))
        {
            _socket = Add(native.CreateConstraint<BallSocket>(body1, body2));
            _socket.Initialize(anchor2.ToJ());
            _socket.Anchor1 = anchor1.ToJ();
            return;
        }

        var (softness, bias) = LimitSoftness(_linearLimitSpring);
        if (motions == (ConfigurableJointMotion.Limited, ConfigurableJointMotion.Limited, ConfigurableJointMotion.Limited))
        {
            // The anchor stays within a sphere of the limit around the connected anchor.
            var distance = Vector3.Distance(anchor1, anchor2);
            var limit = Add(native.CreateConstraint<DistanceLimit>(body1, body2));
            limit.Initialize(anchor1.ToJ(), anchor2.ToJ(), new LinearLimit(-distance, MathF.Max(0f, _linearLimit.Limit - distance)));
            ApplySoftness(limit, softness, bias);
            return;
        }

        AddPlane(native, body1, body2, _xMotion, axisX, anchor1, anchor2, softness, bias);
        AddPlane(native, body1, body2, _yMotion, axisY, anchor1, anchor2, softness, bias);
        AddPlane(native, body1, body2, _zMotion, axisZ, anchor1, anchor2, softness, bias);
    }

    private void AddPlane(Jitter2.World native, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2, ConfigurableJointMotion motion, Vector3 axis, Vector3 anchor1, Vector3 anchor2, float? softness, float? bias)
    {
        if (motion == ConfigurableJointMotion.Free)
        {
            return;
        }

        var plane = Add(native.CreateConstraint<PointOnPlane>(body1, body2));
        var extent = motion == ConfigurableJointMotion.Locked ? 0f : MathF.Max(0f, _linearLimit.Limit);
        var limit = motion == ConfigurableJointMotion.Locked ? Jitter2.Dynamics.Constraints.LinearLimit.Fixed : new LinearLimit(-extent, extent);
        plane.Initialize(axis.ToJ(), anchor1.ToJ(), anchor2.ToJ(), limit);
        if (motion == ConfigurableJointMotion.Limited && softness is { } s && bias is { } b)
        {
            plane.Softness = s;
            plane.Bias = b;
        }
    }

    private void BuildAngular(Jitter2.World native, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2, Vector3 axisX)
    {
        const ConfigurableJointMotion locked = ConfigurableJointMotion.Locked;
        const ConfigurableJointMotion free = ConfigurableJointMotion.Free;
        if (_angularXMotion == locked && _angularYMotion == locked && _angularZMotion == locked)
        {
            Add(native.CreateConstraint<FixedAngle>(body1, body2)).Initialize();
            return;
        }

        var twistLimit = _angularXMotion == locked
            ? AngularLimit.Fixed
            : AngularLimit.FromDegree(MathF.Min(_lowAngularXLimit.Limit, _highAngularXLimit.Limit), MathF.Max(_lowAngularXLimit.Limit, _highAngularXLimit.Limit));

        if (_angularYMotion == locked && _angularZMotion == locked)
        {
            var hinge = Add(native.CreateConstraint<HingeAngle>(body1, body2));
            hinge.Initialize(axisX.ToJ(), _angularXMotion == free ? AngularLimit.Full : twistLimit);
            return;
        }

        if (_angularYMotion != free && _angularZMotion != free)
        {
            // One cone for both swing axes: the wider of the two limits (a locked axis counts as zero).
            var swing = MathF.Max(SwingLimit(_angularYMotion, _angularYLimit), SwingLimit(_angularZMotion, _angularZLimit));
            var cone = Add(native.CreateConstraint<ConeLimit>(body1, body2));
            cone.Initialize(axisX.ToJ(), AngularLimit.FromDegree(0f, Math.Clamp(swing, 0.5f, 179.5f)));
        }

        if (_angularXMotion != free)
        {
            var twist = Add(native.CreateConstraint<TwistAngle>(body1, body2));
            twist.Initialize(axisX.ToJ(), axisX.ToJ(), twistLimit);
        }
    }

    private static float SwingLimit(ConfigurableJointMotion motion, SoftJointLimit limit) =>
        motion == ConfigurableJointMotion.Locked ? 0f : MathF.Abs(limit.Limit);

    /// <summary>Soft-limit parameters for a spring, or none for a hard limit.</summary>
    private (float? Softness, float? Bias) LimitSoftness(SoftJointLimitSpring spring)
    {
        if (spring.Spring <= 0f)
        {
            return (null, null);
        }

        var (softness, bias) = SpringToSoftness(spring.Spring, spring.Damper);
        return (softness, bias);
    }

    private static void ApplySoftness(DistanceLimit limit, float? softness, float? bias)
    {
        if (softness is { } s && bias is { } b)
        {
            limit.Softness = s;
            limit.Bias = b;
        }
    }

    /// <summary>Spring k and damper d as Jitter2 softness and bias: 1/(h·k + d) and dt·k/(h·k + d), h the substep.</summary>
    private (float Softness, float Bias) SpringToSoftness(float spring, float damper)
    {
        var dt = _physics!.FixedDeltaTime;
        var h = dt / _physics.SubstepCount;
        var denominator = MathF.Max(h * spring + damper, 1e-9f);
        return (1f / denominator, dt * spring / denominator);
    }

    private void ApplyDrive()
    {
        if (_servo == null)
        {
            if (_body2 != null && (_angularXDrive.IsActive || _angularYZDrive.IsActive))
            {
                MarkDirty();
            }

            return;
        }

        var (spring, damper, maximum) = CombinedDrive();
        if (spring <= 0f && damper <= 0f)
        {
            _servo.MaximumTorque = 0f;
            return;
        }

        var (softness, bias) = SpringToSoftness(spring, damper);
        _servo.Softness = softness;
        _servo.Bias = bias;
        _servo.MaximumTorque = maximum;
    }

    private (float Spring, float Damper, float Maximum) CombinedDrive()
    {
        var x = _angularXDrive;
        var yz = _angularYZDrive;
        if (x == yz)
        {
            return (x.PositionSpring, x.PositionDamper, x.MaximumForce);
        }

        var spring = (x.PositionSpring + 2f * yz.PositionSpring) / 3f;
        var damper = (x.PositionDamper + 2f * yz.PositionDamper) / 3f;
        return (spring, damper, MathF.Max(x.MaximumForce, yz.MaximumForce));
    }

    private void ApplyTarget()
    {
        if (_servo != null)
        {
            _servo.TargetRelativeOrientation = DriveTarget().ToJ();
            _body2?.Wake();
        }
    }

    /// <summary>The body's orientation relative to the connected body when the joint was first built: where its angular limits are centred.</summary>
    internal Quaternion InitialRelativeOrientation => _initialRelative;

    /// <summary>The orientation the drive pulls the body to, relative to the connected body (what the physics holds).</summary>
    internal Quaternion DriveTargetRelativeOrientation => DriveTarget();

    /// <summary>The body's target orientation relative to the connected body: the initial relative pose turned by the inverse target in joint space.</summary>
    private Quaternion DriveTarget() =>
        Quaternion.Normalize(_initialRelative * _jointFrame * Quaternion.Inverse(_targetRotation) * Quaternion.Inverse(_jointFrame));

    /// <summary>Rotation whose X is the axis and Y the secondary axis made orthogonal (Z = X × Y).</summary>
    private static Quaternion JointFrame(Vector3 axis, Vector3 secondary)
    {
        var right = axis.Normalized();
        if (right == Vector3.Zero)
        {
            right = Vector3.UnitX;
        }

        var forward = Vector3.Cross(right, secondary).Normalized();
        if (forward == Vector3.Zero)
        {
            forward = Vector3.Cross(right, MathF.Abs(right.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ).Normalized();
        }

        var up = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    private T Add<T>(T constraint) where T : JitterConstraint
    {
        constraint.Tag = this;
        _constraints.Add(constraint);
        return constraint;
    }

    private void TearDown()
    {
        var physics = _physics;
        if (physics != null)
        {
            for (var i = _constraints.Count - 1; i >= 0; i--)
            {
                var constraint = _constraints[i];
                if (constraint.IsValid)
                {
                    physics.Native.Remove(constraint);
                }
            }

            if (_body1 != null && _body2 != null && !_enableCollision)
            {
                physics.Filter.RemoveJointedPair(_body1, _body2);
            }

            _body1?.Native.SetActivationState(true);
            if (_body2 is { IsRemoved: false })
            {
                _body2.Native.SetActivationState(true);
            }
        }

        _constraints.Clear();
        _servo = null;
        _socket = null;
        _body1 = null;
        _body2 = null;
    }

    private void MarkDirty() => _dirty = true;

    private void SetAndRebuild<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        MarkDirty();
    }

    private static void ThrowIfBad(JointDrive drive)
    {
        if (!(drive.PositionSpring >= 0f) || !(drive.PositionDamper >= 0f) || !(drive.MaximumForce >= 0f) || !float.IsFinite(drive.PositionSpring) || !float.IsFinite(drive.PositionDamper))
        {
            throw new ArgumentOutOfRangeException(nameof(drive), drive, "Drive spring, damper and maximum force must be finite (maximum may be infinite) and not negative.");
        }
    }

    private static void ThrowIfNegativeOrNaN(float value, string name)
    {
        if (!(value >= 0f))
        {
            throw new ArgumentOutOfRangeException(name, value, "Must not be negative.");
        }
    }
}
