using System.Numerics;
using Engine;
using Engine.Physics;
using MeshVoxelization;
using Utilities;

namespace Game;

/// <summary>
/// One body part of an active ragdoll: each physics step its joint's drive pulls it toward the
/// local rotation of its animated bone (relative to the part's starting pose). It can break, once:
/// the physics joint goes and the part falls freely, optionally with every part below it.
/// </summary>
public class ActiveRagdollJoint : Component, IFixedUpdatable, IUpdatable, IJointBreakHandler
{
    public const string WorldSpaceJointError = "needs joint local space";

    private ConfigurableJoint? _configurableJoint;
    private Transform? _targetTransform;
    private bool _enabledUpdate = true;
    private Rigidbody? _rigidbody;
    private Collider? _collider;
    private Quaternion _initialLocalRotation;
    private bool _isBroken;
    private float _jointWeight = 1f;
    private DestructibleVoxelBone? _destructibleVoxelBone;
    private ActiveRagdollController? _ownerActiveRagdollController;
    private Vector3 _initialConnectedAnchor;
    private Vector3 _initialAnchor;
    private bool _isRootJoint;
    // The joint's frame for the axes it was last worked out for: the axes stay as authored, so each step reuses it.
    private Vector3 _frameAxis;
    private Vector3 _frameSecondaryAxis;
    private Quaternion _frame;

    /// <summary>Raised once, when the joint breaks for whatever reason.</summary>
    public event Action<ActiveRagdollJoint>? OnBroken;

    /// <summary>Raised when the physics engine broke the joint under load, after <see cref="OnBroken"/>.</summary>
    public event Action<ActiveRagdollJoint, float>? OnBreakJointForced;

    public ActiveRagdollController? OwnerActiveRagdollController
    {
        get => _ownerActiveRagdollController;
        internal set => _ownerActiveRagdollController = value;
    }

    public Rigidbody? Rigidbody => _rigidbody;

    /// <summary>The voxel bone on this part's object, if any.</summary>
    public DestructibleVoxelBone? DestructibleVoxelBone => _destructibleVoxelBone;

    public Collider? Collider => _collider;

    public ConfigurableJoint? ConfigurableJoint => _configurableJoint;

    public Transform? TargetTransform => _targetTransform;

    public Vector3 WorldPosition => _rigidbody?.Position ?? Transform.Position;

    public float JointWeight => _jointWeight;

    public bool IsBroken => _isBroken;

    public bool IsRootJoint => _isRootJoint;

    public bool EnabledUpdate => _enabledUpdate;

    /// <summary>
    /// Points the joint's drive at the rotation that takes the body from <paramref name="initialRotation"/>
    /// to <paramref name="targetLocalRotation"/> in its parent's frame. The joint must be set up in its
    /// body's local space; otherwise the error is logged and nothing changes.
    /// </summary>
    public static void SetTargetRotationLocal(ConfigurableJoint joint, Quaternion targetLocalRotation, Quaternion initialRotation)
    {
        ArgumentNullException.ThrowIfNull(joint);
        if (joint.ConfiguredInWorldSpace)
        {
            joint.World.Log.Error(WorldSpaceJointError);
            return;
        }

        joint.TargetRotation = JointSpace.TargetRotationLocal(joint.Axis, joint.SecondaryAxis, targetLocalRotation, initialRotation);
    }

    /// <summary>Takes the body, joint, collider and voxel bone of this object (replacing any held) and, if given, the animated bone to follow.</summary>
    public void Setup(Transform? targetTransform)
    {
        _rigidbody = GetComponent<Rigidbody>();
        _configurableJoint = _isBroken ? null : GetComponent<ConfigurableJoint>();
        _collider = GetComponent<Collider>();
        _destructibleVoxelBone = GetComponent<DestructibleVoxelBone>();
        if (targetTransform != null)
        {
            _targetTransform = targetTransform;
        }
    }

    /// <summary>Applies drive springs, body damping, break thresholds and the soft linear limit; the root alone may move linearly.</summary>
    public void AssignAttributes(ActiveRagdollJointAttributes attributes, bool isRoot)
    {
        ArgumentNullException.ThrowIfNull(attributes);
        _jointWeight = attributes.JointWeight;
        var joint = _configurableJoint;
        var body = _rigidbody;
        if (joint == null || body == null)
        {
            return;
        }

        var linear = isRoot ? ConfigurableJointMotion.Free : ConfigurableJointMotion.Locked;
        joint.XMotion = linear;
        joint.YMotion = linear;
        joint.ZMotion = linear;
        joint.AngularXMotion = ConfigurableJointMotion.Free;
        joint.AngularYMotion = ConfigurableJointMotion.Free;
        joint.AngularZMotion = ConfigurableJointMotion.Free;
        joint.AngularXDrive = joint.AngularXDrive with { PositionSpring = attributes.AngularXDrivePositionSpring };
        joint.AngularYZDrive = joint.AngularYZDrive with { PositionSpring = attributes.AngularYZDrivePositionSpring };
        body.Mass = attributes.RigidbodyMass;
        body.Drag = attributes.RigidbodyDrag;
        body.AngularDrag = attributes.RigidbodyAngularDrag;
        joint.BreakForce = attributes.BreakForce;
        joint.BreakTorque = attributes.BreakTorque;
        joint.LinearLimitSpring = new SoftJointLimitSpring(attributes.LinearLimitSpringSpring, attributes.LinearLimitSpringDampler);
        joint.LinearLimit = new SoftJointLimit(attributes.LinearLimitLimit, attributes.LinearLimitBounciness, attributes.LinearLimitContactDistance);
    }

    public void FixedUpdate()
    {
        var joint = _configurableJoint;
        if (!_enabledUpdate || joint == null || _targetTransform == null || _targetTransform.IsDestroyed)
        {
            return;
        }

        if (joint.ConfiguredInWorldSpace)
        {
            joint.World.Log.Error(WorldSpaceJointError);
            return;
        }

        if (joint.Axis != _frameAxis || joint.SecondaryAxis != _frameSecondaryAxis || _frame == default)
        {
            _frameAxis = joint.Axis;
            _frameSecondaryAxis = joint.SecondaryAxis;
            _frame = JointSpace.Frame(_frameAxis, _frameSecondaryAxis);
        }

        joint.TargetRotation = JointSpace.TargetRotationLocal(_frame, _targetTransform.LocalRotation, _initialLocalRotation);
    }

    public void Update()
    {
        if (_configurableJoint == null)
        {
            return;
        }

        // Keeps the anchors authored: nothing may slide the joint points apart at run time.
        _configurableJoint.ConnectedAnchor = _initialConnectedAnchor;
        _configurableJoint.Anchor = _initialAnchor;
    }

    /// <summary>The drive's target rotation, in joint space, directly.</summary>
    public void SetTargetRotation(Quaternion rotation)
    {
        if (_configurableJoint != null)
        {
            _configurableJoint.TargetRotation = rotation;
        }
    }

    public void SetEnabledUpdate(bool enabledUpdate) => _enabledUpdate = enabledUpdate;

    public void SetIsRootJoint(bool isRootJoint) => _isRootJoint = isRootJoint;

    /// <summary>Breaks the joint (once) and, with <paramref name="withChildren"/>, every joint below it.</summary>
    public virtual void Break(bool withChildren)
    {
        if (_isBroken)
        {
            return;
        }

        _isBroken = true;
        OnBroken?.Invoke(this);
        if (_configurableJoint != null && !_configurableJoint.IsDestroyed)
        {
            _configurableJoint.DestroyImmediate();
        }

        _configurableJoint = null;
        if (!withChildren)
        {
            return;
        }

        foreach (var child in GetComponentsInChildrenExcludingSelf())
        {
            child.Break(false);
        }
    }

    public void OnJointBreak(ConfigurableJoint joint, float breakForce)
    {
        if (joint != _configurableJoint)
        {
            return;
        }

        World.Log.Info($"[ActiveRagdollJoint.OnJointBreak] joint name: {GameObject.Name}, break force: {breakForce}");
        // The physics engine destroys its joint itself.
        _configurableJoint = null;
        Break(true);
        OnBreakJointForced?.Invoke(this, breakForce);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => _rigidbody?.AddForce(force, mode);

    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force) =>
        _rigidbody?.AddExplosionForce(explosionForce, explosionPosition, explosionRadius, upwardsModifier, mode);

    /// <summary>Passes the damage to the part's voxel bone, if it has one.</summary>
    public void ApplyDamage(DamageData damageData) => _destructibleVoxelBone?.ApplyDamage(damageData);

    public void ApplyDamage(float damageValue) => _destructibleVoxelBone?.ApplyDamage(damageValue);

    protected override void Awake()
    {
        _initialLocalRotation = Transform.LocalRotation;
        _destructibleVoxelBone ??= GetComponent<DestructibleVoxelBone>();
        _rigidbody ??= GetComponent<Rigidbody>();
        _configurableJoint ??= GetComponent<ConfigurableJoint>();
        _collider ??= GetComponent<Collider>();
        if (_configurableJoint != null)
        {
            _initialConnectedAnchor = _configurableJoint.ConnectedAnchor;
            _initialAnchor = _configurableJoint.Anchor;
            _configurableJoint.AutoConfigureConnectedAnchor = false;
        }
    }

    private List<ActiveRagdollJoint> GetComponentsInChildrenExcludingSelf()
    {
        var joints = new List<ActiveRagdollJoint>();
        GameObject.GetComponentsInChildren(joints, includeInactive: true);
        joints.Remove(this);
        return joints;
    }
}
