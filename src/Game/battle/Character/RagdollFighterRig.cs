using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Utilities;

namespace Game;

/// <summary>
/// The one engine-facing driver of a ragdoll fighter's body: the root joint's heading drive, the
/// lower body's play speed (standing, the legs idle and the feet plant on their IK targets; the faster
/// the run, the more the cycle takes over), the hands' swing, and pushes on the spine and upper body.
/// It decides nothing and steps nothing by itself: its owner (the fighting character, or a demo
/// driver) calls it each physics step.
/// </summary>
public sealed class RagdollFighterRig : Component
{
    private ActiveRagdollController? _activeRagdollController;
    private HumanoidIKController? _humanoidIKController;
    private IKTargetController? _leftHand;
    private IKTargetController? _rightHand;
    private IKTargetController? _leftFoot;
    private IKTargetController? _rightFoot;
    private Rigidbody? _upperBodyRigidbody;
    private float _builtHeadingAngle;
    private Vector3 _heading = Vector3.UnitZ;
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

    /// <summary>The last heading the root was turned to (on the ground plane); at first the way it was built facing.</summary>
    public Vector3 Heading => _heading;

    public bool LegsIdle => _legsIdle;

    /// <summary>Foot IK weight at rest (falls to 0 at full play speed).</summary>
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
        SetRootRotationByDirection(builtFacing with { Y = 0f });
    }

    /// <summary>A continuous force on the spine, and <paramref name="upperBodyShare"/> of it on the upper body if there is one.</summary>
    public void Push(Vector3 force, float upperBodyShare)
    {
        SpineRigidbody.AddForce(force);
        _upperBodyRigidbody?.AddForce(force * upperBodyShare);
    }

    /// <summary>Direct control: the spine forgets its momentum and takes <paramref name="force"/> alone.</summary>
    public void PushWithoutMomentum(Vector3 force)
    {
        var spine = SpineRigidbody;
        spine.Velocity = Vector3.Zero;
        spine.AddForce(force);
    }

    /// <summary>
    /// Turns the root joint's drive to face <paramref name="direction"/> on the ground plane:
    /// 90 − atan2(z, x) degrees about the vertical, so 0° faces +z, 90° faces +x, and a zero vector faces +x.
    /// </summary>
    public void SetRootRotationByDirection(Vector3 direction)
    {
        _heading = direction with { Y = 0f };
        // The root joint's first axis is the vertical; its drive is relative to the built pose.
        var angle = HeadingAngle(direction) - _builtHeadingAngle;
        ActiveRagdollController.SetRootRotation(QuaternionMath.Euler(angle, 0f, 0f));
    }

    /// <summary>
    /// Plays the lower body at <paramref name="playSpeed"/> (1 = full run). At 0 the legs leave the run
    /// cycle for their idle state: a stride frozen at whatever phase the fighter stopped in bends the legs
    /// unevenly, and a planted fighter on uneven legs slides. The feet plant less the faster it runs.
    /// </summary>
    public void SetLowerBodyAnimationSpeed(float playSpeed)
    {
        Animator.SetFloat(HumanoidFighterLayers.LowerBodySpeedParameter, playSpeed);
        var standing = playSpeed <= 0f;
        if (standing != _legsIdle)
        {
            _legsIdle = standing;
            Animator.Play(standing ? HumanoidFighterLayers.IdleState : HumanoidFighterLayers.MovingState, HumanoidFighterLayers.LowerBodyLayer);
        }

        var footWeight = StandingFootIKWeight * (1f - Mathf.Clamp01(playSpeed));
        var infos = HumanoidIKController.IKControlInfos;
        for (var i = 0; i < infos.Count; i++)
        {
            if (infos[i].AvatorIKGoal is AvatarIKGoal.LeftFoot or AvatarIKGoal.RightFoot)
            {
                infos[i].PositionWeight = footWeight;
            }
        }
    }

    /// <summary>One physics step of both hands' sinusoidal swing.</summary>
    public void SwingArms()
    {
        LeftHandIKTargetController.Move();
        RightHandIKTargetController.Move();
    }

    /// <summary>Places both hands on their swing spheres for axis values in [−1, 1].</summary>
    public void MoveArms(Vector3 axis)
    {
        LeftHandIKTargetController.Move(axis);
        RightHandIKTargetController.Move(axis);
    }

    /// <summary>Hands each swing that is set to its hand; an unset one leaves that hand's swing in place.</summary>
    public void SetArmMoveBehaviours(IKTargetControllerMoveBehaviourScriptableObject? left, IKTargetControllerMoveBehaviourScriptableObject? right)
    {
        if (left != null)
        {
            LeftHandIKTargetController.Initialize(left);
        }

        if (right != null)
        {
            RightHandIKTargetController.Initialize(right);
        }
    }

    // 0° faces +z, 90° faces +x.
    private static float HeadingAngle(Vector3 direction) => 90f - (MathF.Atan2(direction.Z, direction.X) * Mathf.Rad2Deg);

    private static InvalidOperationException NotConfigured() => new("The fighter rig is not configured; build it with RagdollFighterTemplate.");
}
