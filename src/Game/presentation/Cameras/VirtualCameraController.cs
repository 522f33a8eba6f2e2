using Engine;
using Engine.Cameras;
using Utilities;

namespace Game;

/// <summary>
/// A smoothed follow rig for one virtual camera: the camera follows and looks at two proxy nodes
/// that each step close a fraction of their gap to the real targets.
/// </summary>
public sealed class VirtualCameraController : Component, IFixedUpdatable
{
    private VirtualCamera? _virtualCamera;
    private Transform? _followTarget;
    private Transform? _lookAtTarget;
    private Transform? _realFollowTarget;
    private Transform? _realLookAtTarget;
    private float _followChaserDeltaMultiplier = 0.1f;
    private float _lookAtChaserDeltaMultiplier = 0.1f;
    private TargetValueChaserV3? _followChaser;
    private TargetValueChaserV3? _lookAtChaser;

    public Transform? FollowTarget => _followTarget;

    public Transform? LookAtTarget => _lookAtTarget;

    public float FollowChaserDeltaMultiplier { get => _followChaserDeltaMultiplier; set => _followChaserDeltaMultiplier = Math.Clamp(value, 0f, 1f); }

    public float LookAtChaserDeltaMultiplier { get => _lookAtChaserDeltaMultiplier; set => _lookAtChaserDeltaMultiplier = Math.Clamp(value, 0f, 1f); }

    /// <summary>Authoring: the camera, what it should follow and look at, and the two proxies it really uses.</summary>
    public void SetRig(VirtualCamera virtualCamera, Transform followTarget, Transform lookAtTarget, Transform realFollowTarget, Transform realLookAtTarget)
    {
        _virtualCamera = virtualCamera ?? throw new ArgumentNullException(nameof(virtualCamera));
        _followTarget = followTarget ?? throw new ArgumentNullException(nameof(followTarget));
        _lookAtTarget = lookAtTarget ?? throw new ArgumentNullException(nameof(lookAtTarget));
        _realFollowTarget = realFollowTarget ?? throw new ArgumentNullException(nameof(realFollowTarget));
        _realLookAtTarget = realLookAtTarget ?? throw new ArgumentNullException(nameof(realLookAtTarget));
        _virtualCamera.Follow = _realFollowTarget;
        _virtualCamera.LookAt = _realLookAtTarget;
        _realFollowTarget.Position = _followTarget.Position;
        _realLookAtTarget.Position = _lookAtTarget.Position;
        _followChaser = new TargetValueChaserV3(_followTarget.Position, 0.005f, _followTarget.Position);
        _lookAtChaser = new TargetValueChaserV3(_lookAtTarget.Position, 0.005f, _lookAtTarget.Position);
        _followChaser.Update();
        _lookAtChaser.Update();
    }

    public void SetFollowTarget(Transform target) => _followTarget = target ?? throw new ArgumentNullException(nameof(target));

    public void SetLookAtTarget(Transform target) => _lookAtTarget = target ?? throw new ArgumentNullException(nameof(target));

    public void Stop(Transform target)
    {
        SetFollowTarget(target);
        SetLookAtTarget(target);
    }

    // The proxies chase the targets they stand in for; chasing their own position would never move them.
    public void FixedUpdate()
    {
        Chase(_followChaser, _followChaserDeltaMultiplier, _followTarget, _realFollowTarget);
        Chase(_lookAtChaser, _lookAtChaserDeltaMultiplier, _lookAtTarget, _realLookAtTarget);
    }

    private static void Chase(TargetValueChaserV3? chaser, float multiplier, Transform? target, Transform? proxy)
    {
        if (chaser == null || target is not { IsDestroyed: false } || proxy is not { IsDestroyed: false })
        {
            return;
        }

        chaser.DeltaMultiplier = multiplier;
        chaser.TargetValue = target.Position;
        chaser.Update();
        proxy.Position = chaser.CurrentValue;
    }
}
