using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Constants;
using MeshVoxelization;
using Utilities;
using Velmo.HyperCasual;

namespace Game;

/// <summary>
/// Steers one fighter: turns a requested push into the character's move force and heading, and
/// decides each physics step whether its weapons count as attacking. Player and enemy controllers
/// differ only in where the push comes from.
/// </summary>
public class ParticipantController : ControllerBase
{
    private static readonly SoundNames[] AttackSounds = [SoundNames.LaserFun, SoundNames.LaserSmall];

    private Character? _character;
    private float _regardAttackingMoveSpeedThreshold = 1f;
    private bool _enabledSwing;
    private bool _isDebugInput;
    private float _debugInputAxisX;
    private float _debugInputAxisY;
    private float _debugInputAxisZ;
    protected float _currentMovePower;
    private Vector3 _currentMoveDirection;
    private List<ParticipantController> _otherParticipantControllers = new();
    private float _currentSwingRate;
    private bool _isPointerDown;
    private bool _isStopped = true;
    private Vector3 _moveForce;
    private SoundWrapper? _soundWrapper;
    private SystemService? _systemService;

    public Character ControlCharacter => _character ?? throw new InvalidOperationException($"{Name} has no character.");

    public bool HasCharacter => _character != null;

    public bool IsDead => ControlCharacter.IsDead;

    public List<ParticipantController> OtherParticipantControllers => _otherParticipantControllers;

    public virtual bool isPlayer => false;

    /// <summary>Spine speed above which a released fighter still counts as attacking (units per second).</summary>
    public float RegardAttackingMoveSpeedThreshold
    {
        get => _regardAttackingMoveSpeedThreshold;
        set => _regardAttackingMoveSpeedThreshold = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Threshold must not be negative.");
    }

    /// <summary>The heading the fighter faces; setting it also turns the character's root.</summary>
    public Vector3 currentMoveDirection
    {
        get => _currentMoveDirection;
        set
        {
            _currentMoveDirection = value;
            ControlCharacter.SetRootRotationByDirection(value);
        }
    }

    public float CurrentMovePower => _currentMovePower;

    public Vector3 MoveForce => _moveForce;

    public bool IsPointerDown => _isPointerDown;

    public bool IsStopped => _isStopped;

    /// <summary>Debug input: drive the hand IK targets directly with these axes each step.</summary>
    public bool IsDebugInput
    {
        get => _isDebugInput;
        set => _isDebugInput = value;
    }

    public bool EnabledSwing
    {
        get => _enabledSwing;
        set => _enabledSwing = value;
    }

    public Vector3 DebugInputAxis
    {
        get => new(_debugInputAxisX, _debugInputAxisY, _debugInputAxisZ);
        set => (_debugInputAxisX, _debugInputAxisY, _debugInputAxisZ) = (value.X, value.Y, value.Z);
    }

    public float CurrentSwingRate
    {
        get => _currentSwingRate;
        set => _currentSwingRate = value;
    }

    /// <summary>The game's sound wrapper, found at <see cref="Initialize"/>; none plays nothing.</summary>
    protected SoundWrapper? SoundWrapper => _soundWrapper;

    /// <summary>The system service (vibration), found at <see cref="Initialize"/>; none vibrates nothing.</summary>
    protected SystemService? SystemService => _systemService;

    /// <summary>Hands the controller its fighter; templates do this when they are built.</summary>
    public void SetCharacter(Character character) => _character = character ?? throw new ArgumentNullException(nameof(character));

    public override void Initialize(Template? headVoxelProxyBlockPrefab, Material? skinMaterial, Template? particlePrefab, float reinforceRate)
    {
        var character = ControlCharacter;
        _soundWrapper = SharedServices.Resolve<SoundWrapper>(World);
        _systemService = SharedServices.Resolve<SystemService>(World);
        ResolveLevelServices();
        character.Initialize(isPlayer, this, reinforceRate, 1f, headVoxelProxyBlockPrefab, skinMaterial, particlePrefab);
        character.OnAttacked += OnAttackedHandler;
        character.OnDamaged += OnDamagedHandler;
    }

    /// <summary>Finds, once at initialisation, the services a kind of controller reacts through.</summary>
    protected virtual void ResolveLevelServices()
    {
    }

    public void SetOtherParticipantControllers(List<ParticipantController> list) =>
        _otherParticipantControllers = list ?? throw new ArgumentNullException(nameof(list));

    public void SetOtherParticipantController(ParticipantController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _otherParticipantControllers = new List<ParticipantController> { controller };
    }

    /// <summary>Faces along the controller node's forward axis (the root is turned on the next step).</summary>
    public void LookForward() => SetMoveDirectionField(Transform.Forward);

    public void PointerDown(Vector3 inputDir)
    {
        _moveForce = new Vector3(inputDir.X * _currentMovePower, 0f, inputDir.Z * _currentMovePower);
        _isPointerDown = true;
        _isStopped = true;
    }

    public void PointerUp() => _isPointerDown = false;

    /// <summary>A new push force; a fighter pushed again counts as freshly started.</summary>
    protected void SetMoveForce(Vector3 force)
    {
        _moveForce = force;
        _isStopped = true;
    }

    /// <summary>Changes the heading without turning the root now (the next step turns it).</summary>
    protected void SetMoveDirectionField(Vector3 direction) => _currentMoveDirection = direction;

    protected void SetPointerDown(bool isPointerDown) => _isPointerDown = isPointerDown;

    public virtual void ManualUpdate()
    {
    }

    public virtual void ManualFixedUpdate()
    {
        var character = ControlCharacter;
        character.ManualFixedUpdate();
        character.SetRootRotationByDirection(_currentMoveDirection);
        if (_isDebugInput)
        {
            character.MoveIKTargets(new Vector3(_enabledSwing ? _currentSwingRate : _debugInputAxisX, _debugInputAxisY, _debugInputAxisZ));
        }
    }

    /// <summary>
    /// A pushed fighter attacks; once released it keeps attacking until its spine slows to the
    /// threshold, and from then on stays passive until the next push however fast it is thrown.
    /// </summary>
    public void DeterminantMovingAndAttacking()
    {
        var character = ControlCharacter;
        if (_isPointerDown)
        {
            _currentMoveDirection = _moveForce.Normalized();
            character.Move(_moveForce);
            character.IsAttacking = true;
            _isStopped = false;
        }
        else if (_isStopped)
        {
            character.IsAttacking = false;
        }
        else if (character.SpineRigidbody.Velocity.Length() > _regardAttackingMoveSpeedThreshold)
        {
            character.IsAttacking = true;
            _isStopped = false;
        }
        else
        {
            character.IsAttacking = false;
            _isStopped = true;
        }
    }

    public virtual void OnAttackedHandler(DestructibleVoxelParts parts) => _soundWrapper?.PlaySoundRandom(AttackSounds);

    public virtual void OnDamagedHandler(DestructibleVoxelParts parts, bool isMovingOtherCharacter)
    {
    }

    /// <summary>Whether <paramref name="parts"/> can still be hurt and belong to someone other than this fighter.</summary>
    protected bool IsOpponentsLiveParts(DestructibleVoxelParts parts)
    {
        var mesh = parts.OwnerDestructibleVoxelMesh;
        return mesh is { IsDead: false } && !ReferenceEquals(mesh, ControlCharacter.ControlDestructibleVoxelSkinnedMesh);
    }

    protected override void OnDestroy()
    {
        if (_character is { IsDestroyed: false } character)
        {
            character.OnAttacked -= OnAttackedHandler;
            character.OnDamaged -= OnDamagedHandler;
        }
    }
}
