/*
 * Steers two virtual cameras from one shared heading and keeps their target groups and the orbit
 * anchor in step with the fighters. SetRig must run before Initialize, which looks up the orbital
 * components, picks the variant and creates the chaser; until then FixedUpdate and LateUpdate
 * return early and ManualUpdate does nothing. Each physics step then refreshes the battle group
 * and the anchor. The heading advances in FixedUpdate for one variant and in the owner's
 * ManualUpdate for the other, and LateUpdate copies it to both orbitals. SwitchResultCamera ends
 * the battle view by swapping the two priorities.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Rendering;
using Utilities;

namespace Game;

/// <summary>
/// The fight camera: a battle virtual camera slowly orbits an anchor at the fighters' centre and
/// frames the look points of the fighters still standing; when the level ends the result camera
/// takes over at the same heading and frames the survivors; hits shake the view. The rig's variant
/// ("CameraController_Original" or "CameraController_0425", by the A/B parameter) decides how the
/// orbit advances and whether it dollies in.
/// </summary>
public sealed class CameraController : Component, IFixedUpdatable, ILateUpdatable
{
    private VirtualCamera? _virtualCameraBattle;
    private VirtualCamera? _virtualCameraResult;
    private TargetGroup? _targetGroupBattle;
    private TargetGroup? _targetGroupResult;
    private CameraBrain? _cameraBrain;
    private ImpulseSource? _impulseSource;
    private Transform? _orbitMoveFollowAnchor;
    private float _lookAtRadius = 1f;
    private int _minLookAtTargetNum = 1;
    /// <summary>
    /// Read by Initialize alone, so a later change has no effect until Initialize runs again.
    /// </summary>
    private float _initialCameraOrbitValue;
    private float _cameraOrbitChaserDeltaMultiplier = 0.1f;
    /// <summary>
    /// Added to the chaser's target per physics step in the original variant, but per second in the
    /// 0425 variant, where it is multiplied by the frame time.
    /// </summary>
    private float _cameraOrbitMoveDeltaAngle = 0.01f;
    private float _cameraOrbitMoveMaxDeltaAngle = 0.01f;
    private float _needsSpeedupOrbitMoveOverlapCos = 0.8f;
    private float _cameraOrbitParticipantsCenterOffsetHeightRate = 1f;
    /// <summary>
    /// Factor on the battle follow offset once DollyInRate reaches 1: 0.5 brings the camera to half
    /// its starting offset, and 1 turns the dolly off.
    /// </summary>
    private float _zoomInOrbitalFollowOffsetLimitRate = 0.5f;
    private float _nearestParticipantDistanceThatNeedsBeginDollyIn = 20f;
    private float _nearestParticipantDistanceThatNeedsEndDollyIn = 10f;
    private List<ParticipantController> _participantControllers = new();
    /// <summary>
    /// The unscaled offset that LateUpdate multiplies afresh each frame, so the dolly factor does
    /// not compound.
    /// </summary>
    private Vector3 _cameraOrbitalInitialFollowOffset;
    private OrbitalFollow? _orbitalFollowBattle;
    private OrbitalFollow? _orbitalFollowResult;
    private TargetValueChaserV1? _cameraOrbitChaser;
    private ABTestParameters? _abTestParametersInstance;
    private string _variantName = string.Empty;
    private Camera? _mainCamera;

    public VirtualCamera? VirtualCameraBattle => _virtualCameraBattle;

    public VirtualCamera? VirtualCameraResult => _virtualCameraResult;

    public TargetGroup? TargetGroupBattle => _targetGroupBattle;

    public TargetGroup? TargetGroupResult => _targetGroupResult;

    public CameraBrain? CameraBrain => _cameraBrain;

    public Transform? OrbitMoveFollowAnchor => _orbitMoveFollowAnchor;

    public TargetValueChaserV1? CameraOrbitChaser => _cameraOrbitChaser;

    public IReadOnlyList<ParticipantController> ParticipantControllers => _participantControllers;

    public Vector3 CameraOrbitalInitialFollowOffset => _cameraOrbitalInitialFollowOffset;

    public float LookAtRadius { get => _lookAtRadius; set => _lookAtRadius = NotNegative(value); }

    /// <summary>
    /// A negative count becomes 0 instead of throwing as the float settings do; with 0,
    /// RemoveTarget may empty the group.
    /// </summary>
    public int MinLookAtTargetNum { get => _minLookAtTargetNum; set => _minLookAtTargetNum = Math.Max(0, value); }

    public float InitialCameraOrbitValue { get => _initialCameraOrbitValue; set => _initialCameraOrbitValue = Finite(value); }

    public float CameraOrbitChaserDeltaMultiplier { get => _cameraOrbitChaserDeltaMultiplier; set => _cameraOrbitChaserDeltaMultiplier = NotNegative(value); }

    public float CameraOrbitMoveDeltaAngle { get => _cameraOrbitMoveDeltaAngle; set => _cameraOrbitMoveDeltaAngle = Finite(value); }

    public float CameraOrbitMoveMaxDeltaAngle { get => _cameraOrbitMoveMaxDeltaAngle; set => _cameraOrbitMoveMaxDeltaAngle = Finite(value); }

    public float NeedsSpeedupOrbitMoveOverlapCos { get => _needsSpeedupOrbitMoveOverlapCos; set => _needsSpeedupOrbitMoveOverlapCos = Finite(value); }

    public float CameraOrbitParticipantsCenterOffsetHeightRate { get => _cameraOrbitParticipantsCenterOffsetHeightRate; set => _cameraOrbitParticipantsCenterOffsetHeightRate = Finite(value); }

    public float ZoomInOrbitalFollowOffsetLimitRate { get => _zoomInOrbitalFollowOffsetLimitRate; set => _zoomInOrbitalFollowOffsetLimitRate = NotNegative(value); }

    public float NearestParticipantDistanceThatNeedsBeginDollyIn { get => _nearestParticipantDistanceThatNeedsBeginDollyIn; set => _nearestParticipantDistanceThatNeedsBeginDollyIn = NotNegative(value); }

    public float NearestParticipantDistanceThatNeedsEndDollyIn { get => _nearestParticipantDistanceThatNeedsEndDollyIn; set => _nearestParticipantDistanceThatNeedsEndDollyIn = NotNegative(value); }

    /// <summary>Authoring: the rig's cameras, groups, shake source and orbit anchor.</summary>
    public void SetRig(
        VirtualCamera virtualCameraBattle,
        VirtualCamera virtualCameraResult,
        TargetGroup targetGroupBattle,
        TargetGroup targetGroupResult,
        ImpulseSource impulseSource,
        Transform orbitMoveFollowAnchor)
    {
        _virtualCameraBattle = virtualCameraBattle ?? throw new ArgumentNullException(nameof(virtualCameraBattle));
        _virtualCameraResult = virtualCameraResult ?? throw new ArgumentNullException(nameof(virtualCameraResult));
        _targetGroupBattle = targetGroupBattle ?? throw new ArgumentNullException(nameof(targetGroupBattle));
        _targetGroupResult = targetGroupResult ?? throw new ArgumentNullException(nameof(targetGroupResult));
        _impulseSource = impulseSource ?? throw new ArgumentNullException(nameof(impulseSource));
        _orbitMoveFollowAnchor = orbitMoveFollowAnchor ?? throw new ArgumentNullException(nameof(orbitMoveFollowAnchor));
    }

    public void Initialize(List<ParticipantController> participantControllers)
    {
        ArgumentNullException.ThrowIfNull(participantControllers);
        _cameraOrbitChaser = new TargetValueChaserV1(0f, 0.005f, 0f);
        _cameraOrbitChaser.Sync(_initialCameraOrbitValue);
        _orbitalFollowBattle = _virtualCameraBattle?.GetComponentInChildren<OrbitalFollow>();
        _orbitalFollowResult = _virtualCameraResult?.GetComponentInChildren<OrbitalFollow>();
        // The caller's list is kept, not copied, so fighters it adds or removes later show up in
        // the next physics step.
        _participantControllers = participantControllers;
        if (_orbitalFollowBattle != null)
        {
            _cameraOrbitalInitialFollowOffset = _orbitalFollowBattle.FollowOffset;
        }

        if (_virtualCameraBattle != null)
        {
            // SwitchResultCamera later swaps these two values, 100 and 1, to hand the view over.
            _virtualCameraBattle.Priority = 100;
        }

        if (_virtualCameraResult != null)
        {
            _virtualCameraResult.Priority = 1;
        }

        _cameraBrain = World.GetOrAddSystem<CameraBrain>();
        _abTestParametersInstance = SharedServices.Resolve<ABTestParameters>(World);
        // Without registered parameters the 0425 variant runs. A name matching neither constant
        // leaves IsOriginal and Is0425 both false, and then nothing advances the heading.
        _variantName = _abTestParametersInstance?.CameraControllerName ?? ABTestParameters.CAMERA_CONTROLLER_NAME_0425;
        // Fills the group and places the anchor now, so that neither waits for the first physics
        // step.
        FillTargetGroup(_targetGroupBattle);
        UpdateAnchor();
    }

    public bool IsOriginal => _variantName == ABTestParameters.OLD_CAMERA_CONTROLLER_NAME;

    public bool Is0425 => _variantName == ABTestParameters.CAMERA_CONTROLLER_NAME_0425;

    /// <summary>
    /// Called by the owner, once per frame, because the step is scaled by that frame's delta time;
    /// a second call in the same frame would turn the orbit twice as far. It passes false, so the
    /// faster delta is not used in this variant.
    /// </summary>
    public void ManualUpdate()
    {
        if (_cameraOrbitChaser != null && Is0425)
        {
            UpdateOrbitMoverChaser(false);
        }
    }

    public void FixedUpdate()
    {
        if (_cameraOrbitChaser == null)
        {
            return;
        }

        // Done each step so that a death, or a new look radius, reaches the battle group without a
        // separate notification.
        FillTargetGroup(_targetGroupBattle);
        if (IsOriginal)
        {
            UpdateOrbitMoverChaser(NeedsSpeedUpOrbitMove());
        }

        UpdateAnchor();
    }

    public void LateUpdate()
    {
        // Both orbitals are needed: if either is missing, neither heading is written and the dolly
        // stops too.
        if (_orbitalFollowBattle == null || _orbitalFollowResult == null || _cameraOrbitChaser == null)
        {
            return;
        }

        var heading = _cameraOrbitChaser.CurrentValue;
        _orbitalFollowBattle.HorizontalAxis.Value = heading;
        _orbitalFollowBattle.HorizontalAxis.InputValue = 0f;
        _orbitalFollowResult.HorizontalAxis.Value = heading;
        _orbitalFollowResult.HorizontalAxis.InputValue = 0f;
        if (IsOriginal)
        {
            // Blends the factor from 1 to the limit rate. With a limit of 0.5 and a dolly rate of
            // 0.5 it is 1 + (0.5 - 1) * 0.5 = 0.75, so the camera sits at three quarters of its
            // starting offset.
            _orbitalFollowBattle.FollowOffset = _cameraOrbitalInitialFollowOffset * (1f + (_zoomInOrbitalFollowOffsetLimitRate - 1f) * DollyInRate());
        }
    }

    public void ApplyShake() => _impulseSource?.GenerateImpulse();

    public void SwitchResultCamera()
    {
        if (_virtualCameraBattle != null)
        {
            _virtualCameraBattle.Priority = 1;
        }

        if (_virtualCameraResult != null)
        {
            _virtualCameraResult.Priority = 100;
        }

        // Filled once, at the switch: FixedUpdate refreshes the battle group alone, so a fighter
        // who dies afterwards stays framed by the result camera.
        FillTargetGroup(_targetGroupResult);
    }

    /// <summary>
    /// The removal lasts only while the fighter counts as dead: for one still standing, the next
    /// FixedUpdate finds the group out of step and puts the look point back.
    /// </summary>
    public void RemoveTarget(Transform removeTarget)
    {
        ArgumentNullException.ThrowIfNull(removeTarget);
        // Refuses when the group is already at the minimum: with a minimum of 1, the last target
        // stays and the camera keeps something to look at.
        if (_targetGroupBattle == null || _targetGroupBattle.Targets.Count <= _minLookAtTargetNum)
        {
            return;
        }

        _targetGroupBattle.RemoveMember(removeTarget);
    }

    /// <summary>
    /// 0 while the nearest fighter (the spine closest to the world origin) is at least the begin
    /// distance from the camera, rising to 1 at the end distance.
    /// </summary>
    public float DollyInRate()
    {
        var begin = _nearestParticipantDistanceThatNeedsBeginDollyIn;
        var end = _nearestParticipantDistanceThatNeedsEndDollyIn;
        // Equal distances leave no range to blend over and would divide by zero below.
        if (begin == end)
        {
            return 0f;
        }

        // With no fighters this stays at the world origin, and the distance is measured from
        // there.
        var nearest = Vector3.Zero;
        var nearestLength = float.PositiveInfinity;
        foreach (var participant in _participantControllers)
        {
            var position = participant.ControlCharacter.SpinePosition;
            var length = position.Length();
            if (length < nearestLength)
            {
                nearestLength = length;
                nearest = position;
            }
        }

        var camera = MainCamera();
        // Without a camera the distance counts as the begin distance, which gives a rate of 0.
        var distance = camera != null ? Vector3.Distance(nearest, camera.Transform.Position) : begin;
        // With begin 20 and end 10, a distance of 15 gives (15 - 20) / (10 - 20) = 0.5; 25 gives
        // -0.5, clamped to 0, and 5 gives 1.5, clamped to 1.
        return Math.Clamp((distance - begin) / (end - begin), 0f, 1f);
    }

    private void UpdateOrbitMoverChaser(bool needsSpeedUpOrbitMove)
    {
        var chaser = _cameraOrbitChaser!;
        var delta = _cameraOrbitMoveDeltaAngle;
        var maxDelta = _cameraOrbitMoveMaxDeltaAngle;
        // The frame time makes the turn independent of the frame rate: a delta of 30 over a 0.02 s
        // frame adds 0.6. The original variant advances on the fixed physics step and adds its
        // delta unscaled.
        if (Is0425)
        {
            var frame = World.Time.FrameDeltaTime;
            delta *= frame;
            maxDelta *= frame;
        }

        // Moves the target, not the heading itself; LateUpdate reads the chaser's CurrentValue
        // after Update has run.
        chaser.TargetValue += needsSpeedUpOrbitMove ? maxDelta : delta;
        chaser.DeltaMultiplier = _cameraOrbitChaserDeltaMultiplier;
        chaser.Update();
    }

    /// <summary>Whether, seen from the camera, two fighters line up (one hides or stands behind another).</summary>
    private bool NeedsSpeedUpOrbitMove()
    {
        var camera = MainCamera();
        if (camera == null)
        {
            return false;
        }

        var eye = camera.Transform.Position;
        var count = _participantControllers.Count;
        for (var i = 0; i < count; i++)
        {
            var a = (_participantControllers[i].ControlCharacter.SpinePosition - eye).Normalized();
            for (var j = i + 1; j < count; j++)
            {
                var b = (_participantControllers[j].ControlCharacter.SpinePosition - eye).Normalized();
                // The dot product of two unit directions is the cosine of the angle between them,
                // so 0.8 means within about 37 degrees. The absolute value also counts fighters on
                // opposite sides of the camera, where the cosine is near -1.
                if (MathF.Abs(Vector3.Dot(a, b)) > _needsSpeedupOrbitMoveOverlapCos)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void UpdateAnchor()
    {
        if (_orbitMoveFollowAnchor == null || _participantControllers.Count == 0)
        {
            return;
        }

        // Every fighter counts, dead or alive, except those gone off the stage: one flung far away
        // would drag the orbit away from the fight for the rest of the level.
        var sum = Vector3.Zero;
        var count = 0;
        foreach (var participant in _participantControllers)
        {
            var character = participant.ControlCharacter;
            if (!character.FellOffStage)
            {
                sum += character.SpinePosition;
                count++;
            }
        }

        // With everyone off the stage there is no mean to take, so the anchor keeps its last
        // position.
        if (count == 0)
        {
            return;
        }

        var mean = sum / count;
        // Only the height is scaled: a mean height of 2 with a rate of 0.5 puts the anchor at 1.
        _orbitMoveFollowAnchor.Position = new Vector3(mean.X, mean.Y * _cameraOrbitParticipantsCenterOffsetHeightRate, mean.Z);
    }

    /// <summary>The look points of the fighters still standing, in order; rebuilt only when they change.</summary>
    private void FillTargetGroup(TargetGroup? group)
    {
        if (group == null || GroupMatchesStanding(group))
        {
            return;
        }

        group.ClearMembers();
        foreach (var participant in _participantControllers)
        {
            if (participant.IsDead)
            {
                continue;
            }

            var looks = participant.ControlCharacter.LookTransforms;
            for (var i = 0; i < looks.Count; i++)
            {
                // The weight and radius must stay the same as those GroupMatchesStanding compares,
                // or the group would be rebuilt on every physics step.
                group.AddMember(looks[i], 1f, _lookAtRadius);
            }
        }
    }

    /// <summary>
    /// Walks the fighters in the order FillTargetGroup adds them, with index as the place in the
    /// group, so a changed order counts as a mismatch too.
    /// </summary>
    private bool GroupMatchesStanding(TargetGroup group)
    {
        var targets = group.Targets;
        var index = 0;
        foreach (var participant in _participantControllers)
        {
            if (participant.IsDead)
            {
                continue;
            }

            var looks = participant.ControlCharacter.LookTransforms;
            for (var i = 0; i < looks.Count; i++)
            {
                if (index >= targets.Count || targets[index].Transform != looks[i] || targets[index].Radius != _lookAtRadius || targets[index].Weight != 1f)
                {
                    return false;
                }

                index++;
            }
        }

        // Catches leftovers at the end: if the last of two fighters with two look points each
        // dies, index stops at 2 while the group still holds 4.
        return index == targets.Count;
    }

    private Camera? MainCamera()
    {
        // True for null as well as for a destroyed camera, so the lookup repeats until a live one
        // is found and is then skipped while that one lives.
        if (_mainCamera is not { IsDestroyed: false })
        {
            _mainCamera = World.GetOrAddSystem<RenderScene>().MainCamera;
        }

        return _mainCamera;
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Value must be finite.");

    /// <summary>
    /// IsFinite rejects NaN and both infinities. The throw comes before the setter assigns, so the
    /// field keeps its previous value.
    /// </summary>
    private static float NotNegative(float value) => float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Value must be finite and not negative.");
}
