using System.Numerics;
using Engine;
using Engine.Rendering;
using MeshVoxelization;
using Utilities;

namespace Game;

/// <summary>
/// The player's fighter: a drag on the screen is a virtual joystick anchored where the finger went
/// down, turned by the camera's heading into a horizontal push; the drag's length maps through the
/// power curve to the force. Its hits start the hit stop, the camera shake and the vibration.
/// </summary>
public class PlayerController : ParticipantController
{
    private float _movePower = 1000f;
    private AnimationCurve _inputPowerMultiplierAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private GlobalHitStopper? _globalHitStopper;
    private GlobalHitStopperObj? _globalHitStopperObj;
    private IComboCounter? _comboCounter;
    private CameraController? _cameraController;
    private Camera? _mainCamera;

    public override bool isPlayer => true;

    public float MovePower
    {
        get => _movePower;
        set => _movePower = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Power must be finite and not negative.");
    }

    /// <summary>Maps the drag length (screen fractions, clamped to 1) to the push factor.</summary>
    public AnimationCurve InputPowerMultiplierAnimationCurve
    {
        get => _inputPowerMultiplierAnimationCurve;
        set => _inputPowerMultiplierAnimationCurve = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The hit stop the player's last hit started, if any.</summary>
    public GlobalHitStopper? GlobalHitStopper => _globalHitStopper;

    public void Initialize(Template? headVoxelProxyBlockPrefab, Material? skinMaterial, Template? particlePrefab) =>
        Initialize(headVoxelProxyBlockPrefab, skinMaterial, particlePrefab, 1f);

    protected override void ResolveLevelServices()
    {
        _globalHitStopperObj = SharedServices.Resolve<GlobalHitStopperObj>(World);
        _comboCounter = SharedServices.Resolve<IComboCounter>(World);
    }

    public void ManualFixedUpdate(InputController inputController)
    {
        ArgumentNullException.ThrowIfNull(inputController);
        base.ManualFixedUpdate();
        var character = ControlCharacter;
        character.IsAttacking = false;
        if (inputController.IsDown)
        {
            var camera = MainCamera();
            var forward = camera != null ? (camera.Transform.Forward with { Y = 0f }).Normalized() : Vector3.UnitZ;
            var right = camera != null ? (camera.Transform.Right with { Y = 0f }).Normalized() : Vector3.UnitX;
            var drag = inputController.DiffPressedInputPositionNormalizedScreen;
            var power = _inputPowerMultiplierAnimationCurve.Evaluate(MathF.Min(drag.Length(), 1f));
            var direction = (right * drag.X + forward * drag.Y).Normalized();
            _currentMovePower = _movePower;
            SetMoveForce(new Vector3(power * direction.X * _movePower, 0f, power * direction.Z * _movePower));
        }

        SetPointerDown(inputController.IsDown);
        DeterminantMovingAndAttacking();
    }

    public override void OnAttackedHandler(DestructibleVoxelParts parts)
    {
        base.OnAttackedHandler(parts);
        if (IsDead || !IsOpponentsLiveParts(parts))
        {
            return;
        }

        if (_globalHitStopper is { IsRunning: true })
        {
            return;
        }

        _globalHitStopper = _globalHitStopperObj is { IsDestroyed: false } stopper ? stopper.StartDelay() : null;
        LevelCameraController()?.ApplyShake();
        SystemService?.VibrateWeak();
        _comboCounter?.IncrementCombo();
    }

    public override void OnDamagedHandler(DestructibleVoxelParts parts, bool isMovingOtherCharacter)
    {
        if (IsDead || !IsOpponentsLiveParts(parts))
        {
            return;
        }

        SystemService?.VibrateStrong();
    }

    // The level registers its camera rig just before its first frame, after the fighters were initialised.
    private CameraController? LevelCameraController()
    {
        if (_cameraController is not { IsDestroyed: false })
        {
            _cameraController = SharedServices.Resolve<CameraController>(World);
        }

        return _cameraController;
    }

    private Camera? MainCamera()
    {
        if (_mainCamera is not { IsDestroyed: false })
        {
            _mainCamera = World.GetOrAddSystem<RenderScene>().MainCamera;
        }

        return _mainCamera;
    }
}
