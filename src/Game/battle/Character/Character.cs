using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using MeshVoxelization;
using Utilities;

namespace Game;

/// <summary>
/// One fighter's body and combat logic. It owns the voxel body on its active ragdoll (driven through
/// the fighter rig), the weapons and an attack-bounds volume that senses other fighters. Its controller
/// pushes it, turns it and tells it whether it attacks; the character maps speed to the legs' play
/// speed, swings the arms at close range, and turns weapon contacts into damage and knock-back on the
/// struck fighter's voxel parts. The fighter is dead when its voxel body is.
/// </summary>
public sealed partial class Character : Component
{
    public const string CharacterBoundsTag = "CharacterBounds";
    public const string EndedDamageAnimationLog = "[Character.OnEndedDamageAnimation]";
    public const string HitEffectsLog = "[Participant.OnAttackToVoxelPartsHandler] apply shake, hit stop, particle";

    /// <summary>Direct control replaces the spine's momentum by this many times the push each step.</summary>
    private const float ManualControlForceMultiplier = 15f;

    private DestructibleVoxelRagdoll? _destructibleVoxelRagdoll;
    private RagdollFighterRig? _rig;
    private CollisionEventHandlersBroadcast? _attackCollisionEventHandlersBroadcast;
    private readonly List<WeaponInfo> _weaponsInfo = new();
    private IKTargetControllerMoveBehaviourScriptableObject? _leftArmMoveBehaviourScriptableObject;
    private IKTargetControllerMoveBehaviourScriptableObject? _rightArmMoveBehaviourScriptableObject;
    private string _voxelPartsTagName = "Untagged";
    private DestructibleVoxelBone? _headVoxelBone;
    private Transform? _headSpawnAnchor;
    private float _enabledAttackInterval = 0.2f;
    private float _upperBodyMoveForceMultiplier = 0.5f;
    private float _blownAwayForceToSpineWhenReceivedDamage;
    private float _blownAwayForceToJointWhenReceivedDamage;
    private float _lowerBodyAnimationMinPlaySpeed;
    private float _lowerBodyAnimationMinMoveSpeed;
    private float _lowerBodyAnimationMaxPlaySpeed = 1f;
    private float _lowerBodyAnimationMaxMoveSpeed = 5f;
    private AnimationCurve _lowerBodyAnimationPlaySpeedCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private readonly List<HumanBodyBones> _lookHumanBodyBonesList = new() { HumanBodyBones.Hips, HumanBodyBones.Head };
    private float _hitParticleOffsetToCameraRate = 0.1f;
    private float _weaponDamageMultiplier = 1f;
    private Rigidbody? _spineRigidbody;
    private Rigidbody? _upperBodyRigidbody;
    private readonly List<WeaponBase> _equippedWeapons = new();
    private readonly List<WeaponBase> _equippedOptions = new();
    private readonly List<WeaponBase> _weapons = new();
    private StateMachineBehaviourDamageAnimation? _stateMachineBehaviourDamageAnimation;
    private float _lastHitStopTime = float.NegativeInfinity;
    private FacialExpressionController? _facialExpressionController;
    private bool _isContactingOtherCharacter;
    private readonly List<Transform> _lookTransforms = new();
    private bool _isPlayer;
    private ParticipantController? _controller;
    private bool _isInitialized;
    private Camera? _mainCamera;
    private ServiceLocator? _services;

    /// <summary>Raised after each hit this character delivers, with the struck fighter's part.</summary>
    public event Action<DestructibleVoxelParts>? OnAttacked;

    /// <summary>Raised when own parts are damaged: once with false, and again with true when the blow knocked this fighter back.</summary>
    public event Action<DestructibleVoxelParts, bool>? OnDamaged;

    /// <summary>This fighter's weapons count as attacking (written by the controller each physics step).</summary>
    public bool IsAttacking { get; set; }

    /// <summary>Direct-control movement: no momentum is kept between physics steps.</summary>
    public bool ManualControl { get; set; }

    public bool IsDead => _destructibleVoxelRagdoll?.DestructibleVoxelSkinnedMesh?.IsDead ?? false;

    public Vector3 SpinePosition => SpineRigidbody.Position;

    public Rigidbody SpineRigidbody => _spineRigidbody ?? _destructibleVoxelRagdoll?.SpineRigidbody ?? throw NotConfigured();

    public DestructibleVoxelRagdoll ControlDestructibleVoxelRagdoll => _destructibleVoxelRagdoll ?? throw NotConfigured();

    public DestructibleVoxelSkinnedMesh ControlDestructibleVoxelSkinnedMesh =>
        ControlDestructibleVoxelRagdoll.DestructibleVoxelSkinnedMesh ?? throw NotConfigured();

    public RagdollFighterRig Rig => _rig ?? throw NotConfigured();

    public IReadOnlyList<Transform> LookTransforms => _lookTransforms;

    public IReadOnlyList<WeaponBase> Weapons => _weapons;

    public IReadOnlyList<WeaponBase> EquippedWeapons => _equippedWeapons;

    public IReadOnlyList<WeaponBase> EquippedOptions => _equippedOptions;

    public ParticipantController? Controller => _controller;

    public bool IsPlayer => _isPlayer;

    public bool IsContactingOtherCharacter => _isContactingOtherCharacter;

    public float WeaponDamageMultiplier => _weaponDamageMultiplier;

    public FacialExpressionController? FacialExpressionController => _facialExpressionController;

    public IKTargetControllerMoveBehaviourScriptableObject? LeftArmMoveBehaviour => _leftArmMoveBehaviourScriptableObject;

    public IKTargetControllerMoveBehaviourScriptableObject? RightArmMoveBehaviour => _rightArmMoveBehaviourScriptableObject;

    public CollisionEventHandlersBroadcast? AttackCollisionEventHandlersBroadcast => _attackCollisionEventHandlersBroadcast;

    /// <summary>
    /// Authoring: the voxel body with its rig, the attack-bounds relay, the head bone and the node the
    /// head block is created under, and the body's naked hitters.
    /// </summary>
    public void Configure(
        DestructibleVoxelRagdoll destructibleVoxelRagdoll,
        RagdollFighterRig rig,
        CollisionEventHandlersBroadcast attackBounds,
        DestructibleVoxelBone? headVoxelBone,
        Transform? headSpawnAnchor,
        IEnumerable<WeaponInfo> nakedWeapons)
    {
        _destructibleVoxelRagdoll = destructibleVoxelRagdoll ?? throw new ArgumentNullException(nameof(destructibleVoxelRagdoll));
        _rig = rig ?? throw new ArgumentNullException(nameof(rig));
        _attackCollisionEventHandlersBroadcast = attackBounds ?? throw new ArgumentNullException(nameof(attackBounds));
        ArgumentNullException.ThrowIfNull(nakedWeapons);
        _headVoxelBone = headVoxelBone;
        _headSpawnAnchor = headSpawnAnchor;
        _weaponsInfo.Clear();
        _weaponsInfo.AddRange(nakedWeapons);
    }

    /// <summary>Sets the fighter up, once, for its controller.</summary>
    public void Initialize(
        bool isPlayer,
        ParticipantController? controller,
        float reinforcementRateMultiplier,
        float weaponDamageMultiplier,
        Template? headVoxelProxyBlockPrefab,
        Material? skinMaterial,
        Template? particlePrefab)
    {
        throw new NotImplementedException("Character.Initialize is being built.");
    }

    /// <summary>Stores both arm swings and hands each one that is set to its hand (an unset one keeps the hand's swing).</summary>
    public void UpdateiIKTargetControllerMoveBehaviourScriptableObject(
        IKTargetControllerMoveBehaviourScriptableObject? leftArmMoveBehaviourScriptableObject,
        IKTargetControllerMoveBehaviourScriptableObject? rightArmMoveBehaviourScriptableObject)
    {
        _leftArmMoveBehaviourScriptableObject = leftArmMoveBehaviourScriptableObject;
        _rightArmMoveBehaviourScriptableObject = rightArmMoveBehaviourScriptableObject;
        Rig.SetArmMoveBehaviours(leftArmMoveBehaviourScriptableObject, rightArmMoveBehaviourScriptableObject);
    }

    /// <summary>Removes and destroys every main weapon and then every option; the naked hitters stay.</summary>
    public void ClearEquipped()
    {
        throw new NotImplementedException("Character.ClearEquipped is being built.");
    }

    /// <summary>Hangs a copy of the weapon's template on its anchor; nothing without an anchor or a template.</summary>
    public WeaponBase? AddWeapon(WeaponInfo weaponInfo, WeaponType weaponType)
    {
        throw new NotImplementedException("Character.AddWeapon is being built.");
    }

    /// <summary>Called by the controller at the start of its physics step.</summary>
    public void ManualFixedUpdate()
    {
        throw new NotImplementedException("Character.ManualFixedUpdate is being built.");
    }

    /// <summary>Pushes the fighter (continuous force on the spine, a share on the upper body).</summary>
    public void Move(Vector3 force)
    {
        throw new NotImplementedException("Character.Move is being built.");
    }

    /// <summary>Turns the root toward <paramref name="dir"/> on the ground plane (a zero vector faces +x).</summary>
    public void SetRootRotationByDirection(Vector3 dir) => Rig.SetRootRotationByDirection(dir);

    /// <summary>Places both hands for axis values in [−1, 1] (debug input).</summary>
    public void MoveIKTargets(Vector3 axis) => Rig.MoveArms(axis);

    /// <summary>Damages one of this fighter's parts; with <paramref name="isStopMove"/> the blow also knocks it back.</summary>
    public void ApplyDamage(Character? otherCharacter, WeaponBase otherWeaponBase, DestructibleVoxelParts selfVoxelParts, float damageValue, bool isStopMove)
    {
        throw new NotImplementedException("Character.ApplyDamage is being built.");
    }

    /// <summary>Shows the damaged face, if the head block has faces.</summary>
    public void ChangeDamagedFace() => _facialExpressionController?.ChangeDamagedFacialExpression();

    private static InvalidOperationException NotConfigured() => new("The character is not configured; build it with the fighter template.");
}
