using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Utilities;

namespace Game;

/// <summary>
/// Drives a plain-limb ragdoll fighter the way a fighting character does: each physics step it
/// turns the root toward the heading, maps the spine's speed to the lower-body playback speed and,
/// while swinging, moves both hand targets through their swing. Standing still the feet are planted
/// on their IK targets; the faster the fighter moves, the more the run cycle takes over.
/// </summary>
public sealed class RagdollFighterRig : Component, IFixedUpdatable
{
    private const float UpperBodyMoveForceMultiplier = 0.5f;
    // Below this ground speed the fighter counts as standing: settling and swaying must not start the run.
    private const float MinimumMoveSpeed = 1f;
    private const float MaximumMoveSpeed = 5f;

    private ActiveRagdollController? _activeRagdollController;
    private HumanoidIKController? _humanoidIKController;
    private IKTargetController? _leftHand;
    private IKTargetController? _rightHand;
    private IKTargetController? _leftFoot;
    private IKTargetController? _rightFoot;
    private Rigidbody? _upperBodyRigidbody;
    private Vector3 _heading = Vector3.UnitZ;
    private float _builtHeadingAngle;
    // Built standing: the template starts the lower body in its idle state.
    private bool _legsIdle = true;

    public ActiveRagdollController ActiveRagdollController => _activeRagdollController ?? throw NotConfigured();

    public HumanoidIKController HumanoidIKController => _humanoidIKController ?? throw NotConfigured();

    public IKTargetController LeftHandIKTargetController => _leftHand ?? throw NotConfigured();

    public IKTargetController RightHandIKTargetController => _rightHand ?? throw NotConfigured();

    public IKTargetController LeftFootIKTargetController => _leftFoot ?? throw NotConfigured();

    public IKTargetController RightFootIKTargetController => _rightFoot ?? throw NotConfigured();

    public Animator Animator => ActiveRagdollController.Animator!;

    public Rigidbody SpineRigidbody => ActiveRagdollController.SpineRigidbody!;

    public Rigidbody? UpperBodyRigidbody => _upperBodyRigidbody;

    /// <summary>Direction (on the ground plane) the fighter turns to face; at first the way it was built facing.</summary>
    public Vector3 Heading
    {
        get => _heading;
        set => _heading = value;
    }

    public bool IsSwinging { get; set; }

    /// <summary>Foot IK weight at rest (falls to 0 at full speed).</summary>
    public float StandingFootIKWeight { get; set; } = 1f;

    public Transform? Head => ActiveRagdollController.FindBoneTransform(HumanBodyBones.Head);

    public void Configure(ActiveRagdollController controller, HumanoidIKController humanoidIK, IKTargetController leftHand, IKTargetController rightHand, IKTargetController leftFoot, IKTargetController rightFoot, Rigidbody? upperBody)
    {
        _activeRagdollController = controller ?? throw new ArgumentNullException(nameof(controller));
        _humanoidIKController = humanoidIK ?? throw new ArgumentNullException(nameof(humanoidIK));
        _leftHand = leftHand ?? throw new ArgumentNullException(nameof(leftHand));
        _rightHand = rightHand ?? throw new ArgumentNullException(nameof(rightHand));
        _leftFoot = leftFoot ?? throw new ArgumentNullException(nameof(leftFoot));
        _rightFoot = rightFoot ?? throw new ArgumentNullException(nameof(rightFoot));
        _upperBodyRigidbody = upperBody;
        Animator.SetFloat(HumanoidFighterLayers.MovingCycleOffsetParameter, World.Random.Value);
        // The root joint's drive turns relative to the pose it is built in: the fighter keeps facing that way.
        var builtFacing = controller.RootBone?.Forward ?? Vector3.UnitZ;
        _builtHeadingAngle = HeadingAngle(builtFacing);
        _heading = builtFacing with { Y = 0f };
        ApplyHeading();
    }

    /// <summary>A continuous force on the spine, half of it on the upper body as well.</summary>
    public void Push(Vector3 force)
    {
        SpineRigidbody.AddForce(force);
        _upperBodyRigidbody?.AddForce(force * UpperBodyMoveForceMultiplier);
    }

    public void FixedUpdate()
    {
        if (_activeRagdollController == null)
        {
            return;
        }

        ApplyHeading();
        if (IsSwinging)
        {
            LeftHandIKTargetController.Move();
            RightHandIKTargetController.Move();
        }

        var velocity = SpineRigidbody.Velocity;
        var groundSpeed = new Vector2(velocity.X, velocity.Z).Length();
        var speedShare = Mathf.Clamp01((groundSpeed - MinimumMoveSpeed) / (MaximumMoveSpeed - MinimumMoveSpeed));
        Animator.SetFloat(HumanoidFighterLayers.LowerBodySpeedParameter, speedShare);
        HoldLegsStillWhenStanding(speedShare <= 0f);
        var footWeight = StandingFootIKWeight * (1f - speedShare);
        var infos = HumanoidIKController.IKControlInfos;
        for (var i = 0; i < infos.Count; i++)
        {
            if (infos[i].AvatorIKGoal is AvatarIKGoal.LeftFoot or AvatarIKGoal.RightFoot)
            {
                infos[i].PositionWeight = footWeight;
            }
        }
    }

    /// <summary>
    /// Standing, the lower body leaves the run cycle for its idle state: a stride frozen at whatever phase the
    /// fighter stopped in bends the legs unevenly, and a planted fighter on uneven legs slides.
    /// </summary>
    private void HoldLegsStillWhenStanding(bool standing)
    {
        if (standing == _legsIdle)
        {
            return;
        }

        _legsIdle = standing;
        Animator.Play(standing ? HumanoidFighterLayers.IdleState : HumanoidFighterLayers.MovingState, HumanoidFighterLayers.LowerBodyLayer);
    }

    // 0° faces +z, 90° faces +x.
    private static float HeadingAngle(Vector3 direction) => 90f - (MathF.Atan2(direction.Z, direction.X) * Mathf.Rad2Deg);

    private void ApplyHeading()
    {
        // The root joint's first axis is the vertical.
        var angle = HeadingAngle(_heading) - _builtHeadingAngle;
        ActiveRagdollController.SetRootRotation(QuaternionMath.Euler(angle, 0f, 0f));
    }

    private static InvalidOperationException NotConfigured() => new("The fighter rig is not configured; build it with RagdollFighterTemplate.");
}
