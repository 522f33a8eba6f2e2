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
    // Fighters' bounds now inside the attack bounds: one leaving while another stays keeps the contact.
    private int _contactingBoundsCount;
    private readonly List<Transform> _lookTransforms = new();
    private bool _isPlayer;
    private ParticipantController? _controller;
    private bool _isInitialized;
    private ABTestParameters? _abTestParameters;
    private IComboCounter? _comboCounter;
    private RenderScene? _renderScene;
    private Rigidbody? _attackBoundsRigidbody;

    /// <summary>Raised after each hit this character delivers, with the struck fighter's part.</summary>
    public event Action<DestructibleVoxelParts>? OnAttacked;

    /// <summary>Raised when own parts are damaged: once with false, and again with true when the blow knocked this fighter back.</summary>
    public event Action<DestructibleVoxelParts, bool>? OnDamaged;

    /// <summary>This fighter's weapons count as attacking (written by the controller each physics step).</summary>
    public bool IsAttacking { get; set; }

    /// <summary>Direct-control movement: no momentum is kept between physics steps.</summary>
    public bool ManualControl { get; set; }

    public bool IsDead => _destructibleVoxelRagdoll?.DestructibleVoxelSkinnedMesh?.IsDead ?? false;

    /// <summary>Caught by the fall volume after leaving the stage: out of the fight and far from it.</summary>
    public bool FellOffStage { get; private set; }

    public void MarkFellOffStage() => FellOffStage = true;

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

    /// <summary>Tag the struck voxel part objects carry.</summary>
    public string VoxelPartsTagName
    {
        get => _voxelPartsTagName;
        set => _voxelPartsTagName = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Least physics time (s) between two hit effects (spark, face) of this attacker.</summary>
    public float EnabledAttackInterval
    {
        get => _enabledAttackInterval;
        set => _enabledAttackInterval = value;
    }

    /// <summary>Share of a push that goes on the upper body as well.</summary>
    public float UpperBodyMoveForceMultiplier
    {
        get => _upperBodyMoveForceMultiplier;
        set => _upperBodyMoveForceMultiplier = value;
    }

    /// <summary>Knock-back force on this fighter's spine when an attacking blow lands.</summary>
    public float BlownAwayForceToSpineWhenReceivedDamage
    {
        get => _blownAwayForceToSpineWhenReceivedDamage;
        set => _blownAwayForceToSpineWhenReceivedDamage = value;
    }

    /// <summary>Knock-back force on the struck part's joint when an attacking blow lands.</summary>
    public float BlownAwayForceToJointWhenReceivedDamage
    {
        get => _blownAwayForceToJointWhenReceivedDamage;
        set => _blownAwayForceToJointWhenReceivedDamage = value;
    }

    /// <summary>Authoring: the spine speeds and play speeds that bound the legs' speed mapping, and its shape over [0, 1].</summary>
    public void SetLowerBodyAnimationSpeedMapping(float minMoveSpeed, float maxMoveSpeed, float minPlaySpeed, float maxPlaySpeed, AnimationCurve? curve = null)
    {
        _lowerBodyAnimationMinMoveSpeed = minMoveSpeed;
        _lowerBodyAnimationMaxMoveSpeed = maxMoveSpeed;
        _lowerBodyAnimationMinPlaySpeed = minPlaySpeed;
        _lowerBodyAnimationMaxPlaySpeed = maxPlaySpeed;
        _lowerBodyAnimationPlaySpeedCurve = curve ?? _lowerBodyAnimationPlaySpeedCurve;
    }

    /// <summary>Hit sparks move this fraction of the way toward the camera.</summary>
    public float HitParticleOffsetToCameraRate
    {
        get => _hitParticleOffsetToCameraRate;
        set => _hitParticleOffsetToCameraRate = value;
    }

    /// <summary>Body parts the camera frames (replaced by spine and head under the 0425 camera).</summary>
    public List<HumanBodyBones> LookHumanBodyBonesList => _lookHumanBodyBonesList;

    public float LastHitStopTime => _lastHitStopTime;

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
        _attackBoundsRigidbody = attackBounds.GetComponent<Rigidbody>();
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
        var ragdoll = _destructibleVoxelRagdoll ?? throw NotConfigured();
        if (_isInitialized)
        {
            throw new InvalidOperationException($"{Name} is already initialised.");
        }

        _isInitialized = true;
        _weaponDamageMultiplier = weaponDamageMultiplier;
        _isPlayer = isPlayer;
        _controller = controller;
        _abTestParameters = SharedServices.Resolve<ABTestParameters>(World);
        _comboCounter = SharedServices.Resolve<IComboCounter>(World);
        _renderScene = World.GetOrAddSystem<RenderScene>();

        _stateMachineBehaviourDamageAnimation = ragdoll.Animator?.GetBehaviour<StateMachineBehaviourDamageAnimation>();
        if (_stateMachineBehaviourDamageAnimation != null)
        {
            _stateMachineBehaviourDamageAnimation.OnEndedAnimation += OnEndedDamageAnimation;
        }

        ragdoll.Initialize(reinforcementRateMultiplier, skinMaterial, particlePrefab);
        AttachHeadBlock(headVoxelProxyBlockPrefab);

        _spineRigidbody = ragdoll.SpineRigidbody;
        _upperBodyRigidbody = ragdoll.UpperBodyRigidbody;

        var bounds = _attackCollisionEventHandlersBroadcast!;
        bounds.OnTriggerEnterHandler += OnAttackBoundsEnter;
        bounds.OnTriggerExitHandler += OnAttackBoundsExit;

        foreach (var part in ControlDestructibleVoxelSkinnedMesh.VoxelParts)
        {
            var timer = part.GetComponent<AdsorptionTimer>() ?? part.GameObject.AddComponent<AdsorptionTimer>();
            timer.Initialize(part);
        }

        foreach (var info in _weaponsInfo)
        {
            AddWeapon(info, WeaponType.Naked);
        }

        Rig.SetArmMoveBehaviours(_leftArmMoveBehaviourScriptableObject, _rightArmMoveBehaviourScriptableObject);

        var humanoidIK = Rig.HumanoidIKController;
        humanoidIK.SetIKTarget(AvatarIKGoal.LeftHand, Rig.LeftHandIKTargetController.ChaseTarget);
        humanoidIK.SetIKTarget(AvatarIKGoal.RightHand, Rig.RightHandIKTargetController.ChaseTarget);
        humanoidIK.SetIKTarget(AvatarIKGoal.LeftFoot, Rig.LeftFootIKTargetController.ChaseTarget);
        humanoidIK.SetIKTarget(AvatarIKGoal.RightFoot, Rig.RightFootIKTargetController.ChaseTarget);

        ragdoll.ActiveRagdollController!.OnBrokenJoint += OnBrokenJoint;

        if (_abTestParameters is { } parameters
            && parameters.CameraControllerName == ABTestParameters.CAMERA_CONTROLLER_NAME_0425)
        {
            _lookHumanBodyBonesList.Clear();
            _lookHumanBodyBonesList.Add(HumanBodyBones.Spine);
            _lookHumanBodyBonesList.Add(HumanBodyBones.Head);
        }

        _lookTransforms.Clear();
        foreach (var bone in _lookHumanBodyBonesList)
        {
            if (ragdoll.ActiveRagdollController.FindBoneTransform(bone) is { } node)
            {
                _lookTransforms.Add(node);
            }
        }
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
        RemoveAll(_equippedWeapons);
        RemoveAll(_equippedOptions);
    }

    /// <summary>Hangs a copy of the weapon's template on its anchor; nothing without an anchor or a template.</summary>
    public WeaponBase? AddWeapon(WeaponInfo weaponInfo, WeaponType weaponType)
    {
        ArgumentNullException.ThrowIfNull(weaponInfo);
        var anchors = ControlDestructibleVoxelSkinnedMesh.WeaponAnchorInfos;
        var anchorIndex = (int)weaponInfo.WeaponAnchorType;
        var anchor = anchorIndex >= 0 && anchorIndex < anchors.Count ? anchors[anchorIndex].TargetTransform : null;
        if (anchor == null || weaponInfo.WeaponPrefab == null)
        {
            return null;
        }

        var copy = weaponInfo.WeaponPrefab.Instantiate();
        copy.Transform.SetParent(anchor, worldPositionStays: false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        var weapon = copy.GetComponent<WeaponBase>()
            ?? throw new InvalidOperationException($"Weapon template '{weaponInfo.WeaponPrefab.Name}' has no weapon on its root.");
        JoinSelfCollisionGroup(copy);
        weapon.Initialize(this, weaponInfo.AllowAttack, _weaponDamageMultiplier);
        weapon.OnAttacked += OnAttackedWeapon;
        _weapons.Add(weapon);
        if (weaponType == WeaponType.Option)
        {
            _equippedOptions.Add(weapon);
        }
        else if (weaponType == WeaponType.Weapon)
        {
            _equippedWeapons.Add(weapon);
        }

        return weapon;
    }

    /// <summary>Called by the controller at the start of its physics step.</summary>
    public void ManualFixedUpdate()
    {
        if (_spineRigidbody == null)
        {
            return;
        }

        _attackBoundsRigidbody?.MovePosition(_spineRigidbody.Position);
        if (IsAttacking && _isContactingOtherCharacter)
        {
            Rig.SwingArms();
        }

        var playSpeed = LowerBodyAnimationSpeed.Evaluate(
            _spineRigidbody.Velocity.Length(),
            _lowerBodyAnimationMinMoveSpeed,
            _lowerBodyAnimationMaxMoveSpeed,
            _lowerBodyAnimationMinPlaySpeed,
            _lowerBodyAnimationMaxPlaySpeed,
            _lowerBodyAnimationPlaySpeedCurve);
        Rig.SetLowerBodyAnimationSpeed(playSpeed);

        for (var i = 0; i < _weapons.Count; i++)
        {
            _weapons[i].ManualFixedUpdate();
        }
    }

    /// <summary>Pushes the fighter (continuous force on the spine, a share on the upper body).</summary>
    public void Move(Vector3 force)
    {
        if (ManualControl)
        {
            Rig.PushWithoutMomentum(force * ManualControlForceMultiplier);
        }
        else
        {
            Rig.Push(force, _upperBodyMoveForceMultiplier);
        }
    }

    /// <summary>Turns the root toward <paramref name="dir"/> on the ground plane (a zero vector faces +x).</summary>
    public void SetRootRotationByDirection(Vector3 dir) => Rig.SetRootRotationByDirection(dir);

    /// <summary>Places both hands for axis values in [−1, 1] (debug input).</summary>
    public void MoveIKTargets(Vector3 axis) => Rig.MoveArms(axis);

    /// <summary>Damages one of this fighter's parts; with <paramref name="isStopMove"/> the blow also knocks it back.</summary>
    public void ApplyDamage(Character? otherCharacter, WeaponBase otherWeaponBase, DestructibleVoxelParts selfVoxelParts, float damageValue, bool isStopMove)
    {
        ArgumentNullException.ThrowIfNull(otherWeaponBase);
        ArgumentNullException.ThrowIfNull(selfVoxelParts);
        selfVoxelParts.ApplyDamage(damageValue);
        OnDamaged?.Invoke(selfVoxelParts, false);
        if (!isStopMove)
        {
            return;
        }

        var from = otherWeaponBase.MoveAnchor.Position;
        if (_spineRigidbody != null)
        {
            _spineRigidbody.AddForce((_spineRigidbody.Position - from).Normalized() * _blownAwayForceToSpineWhenReceivedDamage);
        }

        if (selfVoxelParts.FindParentJoint(5) is { } joint)
        {
            joint.AddForce((joint.WorldPosition - from).Normalized() * _blownAwayForceToJointWhenReceivedDamage);
        }

        PlayDamageFlinch();
        OnDamaged?.Invoke(selfVoxelParts, true);
    }

    /// <summary>Shows the damaged face, if the head block has faces.</summary>
    public void ChangeDamagedFace() => _facialExpressionController?.ChangeDamagedFacialExpression();

    protected override void OnDestroy()
    {
        if (_attackCollisionEventHandlersBroadcast != null)
        {
            _attackCollisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnAttackBoundsEnter;
            _attackCollisionEventHandlersBroadcast.OnTriggerExitHandler -= OnAttackBoundsExit;
        }

        if (_stateMachineBehaviourDamageAnimation != null)
        {
            _stateMachineBehaviourDamageAnimation.OnEndedAnimation -= OnEndedDamageAnimation;
        }

        foreach (var weapon in _weapons)
        {
            weapon.OnAttacked -= OnAttackedWeapon;
        }

        if (_destructibleVoxelRagdoll?.ActiveRagdollController is { } controller)
        {
            controller.OnBrokenJoint -= OnBrokenJoint;
        }
    }

    /// <summary>The theme's head block goes on the head bone, under the node authored for it.</summary>
    private void AttachHeadBlock(Template? headVoxelProxyBlockPrefab)
    {
        if (headVoxelProxyBlockPrefab == null || _headVoxelBone == null || _headSpawnAnchor == null)
        {
            return;
        }

        var head = headVoxelProxyBlockPrefab.Instantiate(_headSpawnAnchor);
        var block = head.GetComponent<DestructibleVoxelProxyBlock>()
            ?? throw new InvalidOperationException($"Head template '{headVoxelProxyBlockPrefab.Name}' has no proxy block on its root.");
        head.Layer = ControlDestructibleVoxelSkinnedMesh.PartsAttributes.LayerId;
        JoinSelfCollisionGroup(head);
        _headVoxelBone.SetProxyBlock(block);
        if (block is DestructibleVoxelProxyBlockHead headBlock)
        {
            ControlDestructibleVoxelSkinnedMesh.SetVoxelProxyBlockHead(headBlock);
        }

        _facialExpressionController = head.GetComponent<FacialExpressionController>();
    }

    /// <summary>Colliders hung on this body never meet the body's own colliders.</summary>
    private void JoinSelfCollisionGroup(GameObject hung)
    {
        var group = ControlDestructibleVoxelSkinnedMesh.SelfCollisionGroup;
        foreach (var collider in hung.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            collider.SelfCollisionGroup = group;
        }
    }

    private void RemoveAll(List<WeaponBase> equipped)
    {
        foreach (var weapon in equipped)
        {
            weapon.OnAttacked -= OnAttackedWeapon;
            var index = _weapons.IndexOf(weapon);
            if (index >= 0)
            {
                _weapons.RemoveAt(index);
            }

            weapon.GameObject.Destroy();
        }

        equipped.Clear();
    }

    private void OnAttackedWeapon(WeaponBase weaponBase, Collider other, Collider? self)
    {
        if (!IsAttacking || !DestructibleVoxelParts.TryGetComponentWithTag(other.GameObject, _voxelPartsTagName, out var otherParts))
        {
            return;
        }

        var otherCharacter = OwnerOf(otherParts!);
        if (otherCharacter == null || otherCharacter == this)
        {
            return;
        }

        OnAttackToVoxelPartsHandler(otherCharacter, weaponBase, otherParts!, true);
    }

    /// <summary>The fighter a part belongs to: the character two levels above the part's voxel body.</summary>
    public static Character? OwnerOf(DestructibleVoxelParts parts) =>
        parts.OwnerDestructibleVoxelMesh?.Transform.Parent?.Parent?.GameObject.GetComponent<Character>();

    private void OnAttackToVoxelPartsHandler(Character otherCharacter, WeaponBase weaponBase, DestructibleVoxelParts otherParts, bool isAttacking)
    {
        var now = (float)World.Time.FixedTime;
        if (now - _lastHitStopTime > _enabledAttackInterval)
        {
            World.Log.Info(HitEffectsLog);
            _lastHitStopTime = now;
            weaponBase.EmitHitParticle(HitParticlePosition(_renderScene!, otherParts.WorldCenterPosition, _hitParticleOffsetToCameraRate));
            otherCharacter.ChangeDamagedFace();
        }

        var damage = isAttacking ? DamageFactor() * weaponBase.AttackingDamageValue : weaponBase.DefaultDamageValue;
        otherCharacter.ApplyDamage(this, weaponBase, otherParts, damage, isAttacking);
        OnAttacked?.Invoke(otherParts);
    }

    /// <summary>A hit spark at <paramref name="center"/> moved <paramref name="offsetToCameraRate"/> of the way toward the main camera.</summary>
    public static Vector3 HitParticlePosition(RenderScene renderScene, Vector3 center, float offsetToCameraRate)
    {
        var camera = renderScene.MainCamera;
        return camera == null ? center : Vector3.Lerp(center, camera.Transform.Position, Mathf.Clamp01(offsetToCameraRate));
    }

    /// <summary>The player's combo bonus: combo × ComboBonus % on top of the attacking damage; 1 for enemies.</summary>
    private float DamageFactor()
    {
        if (!_isPlayer || _abTestParameters is not { ComboBonus: > 0 } parameters)
        {
            return 1f;
        }

        var combo = _comboCounter?.comboNumber ?? 0;
        return (combo * parameters.ComboBonus * 0.01f) + 1f;
    }

    private void OnAttackBoundsEnter(Collider other, Collider? self)
    {
        if (IsOtherFighterBounds(other))
        {
            _contactingBoundsCount++;
            _isContactingOtherCharacter = true;
        }
    }

    private void OnAttackBoundsExit(Collider other, Collider? self)
    {
        if (IsOtherFighterBounds(other))
        {
            _contactingBoundsCount = Math.Max(0, _contactingBoundsCount - 1);
            _isContactingOtherCharacter = _contactingBoundsCount > 0;
        }
    }

    private static bool IsOtherFighterBounds(Collider other) =>
        other.GameObject.CompareTag(CharacterBoundsTag) && other.Transform.Parent?.GameObject.GetComponent<Character>() != null;

    private void OnBrokenJoint(ActiveRagdollJoint joint) => _lookTransforms.Remove(joint.Transform);

    private void OnEndedDamageAnimation() => World.Log.Info(EndedDamageAnimationLog);

    /// <summary>A knocked-back fighter flinches: the upper body plays its damage state, which returns to the stance.</summary>
    private void PlayDamageFlinch()
    {
        if (!IsDead && _destructibleVoxelRagdoll?.Animator is { Enabled: true } animator)
        {
            animator.Play(HumanoidFighterLayers.DamageState, HumanoidFighterLayers.UpperBodyLayer);
        }
    }

    private static InvalidOperationException NotConfigured() => new("The character is not configured; build it with the fighter template.");
}
