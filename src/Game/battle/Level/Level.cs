/*
 * Runs a battle from spawning to verdict. InitLevel must be stepped as a coroutine: its first part
 * spawns and turns the fighters, its second links opponents and picks enemy weapons, and
 * EquipWeapon needs both done. The camera rig is placed by whichever comes later, Start or the
 * spawning. StartLevel then lets ManualFixedUpdate step the fighters and set one of the two
 * verdict flags, which shuts off further fighter steps. Continue spawns another player against the
 * same enemies and reopens a failed level. The participant lists and the flags are the state that
 * all these methods share.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Constants;
using Utilities;
using Velmo.HyperCasual;

namespace Game;

/// <summary>
/// One battle arena: the stage, the player and the enemies, the camera rig, the root of loose physics
/// objects and two hit stops. The game controller sets it up (<see cref="InitLevel"/>), equips it,
/// starts and steps it, and reads its verdicts; each verdict is decided once, and a step in which the
/// last enemy and the player die together clears the level.
/// </summary>
public sealed class Level : LevelBase
{
    public const string CameraControllerFolder = "CameraControllers/";
    public const string LowPolyEnemyPath = "Participants/Enemy_Low";

    private PlayerController? _playerController;
    /// <summary>
    /// Every entry must really be an EnemyAIController: InitLevel and EquipWeapon cast each one,
    /// and another type would throw there.
    /// </summary>
    private List<ParticipantController> _enemyAIControllers = new();
    private ParticipantControllerSpawner? _playerControllerSpawner;
    private List<ParticipantControllerSpawner> _enemyAIControllerSpawners = new();
    private CameraController? _cameraController;
    private PhysicsRoot? _physicsRoot;
    private GlobalHitStopperObj? _globalHitStopperObj;
    private GlobalHitStopperObj? _resultGlobalHitStopperObj;
    private float _initializeAfterCompletedSpawnWaitDuration = 0.1f;
    private float _playerAttackingDamageValue = 40f;
    private float _enemyAttackingDamageValue = 20f;
    private LevelColorSettings? _levelColorSettings;
    /// <summary>
    /// Holds just the stage renderers that were enabled when Awake ran, so showing the stage again
    /// does not reveal meshes that were authored as hidden.
    /// </summary>
    private List<Renderer> _visibleStageMeshesInAwake = new();
    /// <summary>
    /// A non-null default lets the public ApplyLevelColorSettings run even before InitLevel has
    /// supplied the real attribute.
    /// </summary>
    private LevelAttribute _levelAttribute = new(1f, null);
    private bool _isStartedLevel;
    private bool _isFailed;
    private bool _isCleared;
    private int _colorIndex;
    /// <summary>
    /// Counted from the enemies when the camera rig is placed, so it stays 0 until both Start and
    /// the spawning have happened.
    /// </summary>
    private int _totalMoney;
    /// <summary>
    /// The player comes first, then the enemies in spawner order. Continue appends the revived
    /// player without removing the dead one, so one player and two enemies give three entries, then
    /// four after a revival.
    /// </summary>
    private List<ParticipantController> _participantControllers = new();
    private List<int> _usedWeapons = new();
    private Stage? _stage;
    private SoundWrapper? _soundWrapper;
    private SystemService? _systemService;
    private Camera? _mainCamera;
    /// <summary>
    /// Together with a non-null _playerController this tells which of Start and InitLevel came
    /// first, so that the later one places the camera rig.
    /// </summary>
    private bool _hasStarted;

    public override bool IsCleared => _isCleared;

    public override bool IsFailed => _isFailed;

    public override bool IsNeededRestart => false;

    public bool IsStartedLevel => _isStartedLevel;

    public IReadOnlyList<int> UsedWeapons => _usedWeapons;

    public int totalMoney => _totalMoney;

    public PlayerController? PlayerController => _playerController;

    public IReadOnlyList<ParticipantController> EnemyAIControllers => _enemyAIControllers;

    public IReadOnlyList<ParticipantController> ParticipantControllers => _participantControllers;

    public CameraController? CameraController => _cameraController;

    public PhysicsRoot? PhysicsRoot => _physicsRoot;

    public Stage? Stage => _stage;

    public IReadOnlyList<Renderer> VisibleStageMeshesInAwake => _visibleStageMeshesInAwake;

    public float PlayerAttackingDamageValue => _playerAttackingDamageValue;

    public float EnemyAttackingDamageValue => _enemyAttackingDamageValue;

    /// <summary>Seconds between the two steps of the set-up.</summary>
    public float InitializeAfterCompletedSpawnWaitDuration
    {
        get => _initializeAfterCompletedSpawnWaitDuration;
        // Zero is accepted; NaN, infinities and negative numbers throw and leave the old wait in
        // place. The value is read when InitLevel reaches its yield, so it has to be set before
        // then.
        set => _initializeAfterCompletedSpawnWaitDuration = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Wait must be finite and not negative.");
    }

    /// <summary>Authoring: the scene objects the level works with (its template builds them).</summary>
    public void SetSceneReferences(
        ParticipantControllerSpawner playerControllerSpawner,
        PhysicsRoot physicsRoot,
        GlobalHitStopperObj globalHitStopperObj,
        GlobalHitStopperObj resultGlobalHitStopperObj,
        CameraController? placeholderCameraController)
    {
        _playerControllerSpawner = playerControllerSpawner ?? throw new ArgumentNullException(nameof(playerControllerSpawner));
        _physicsRoot = physicsRoot ?? throw new ArgumentNullException(nameof(physicsRoot));
        _globalHitStopperObj = globalHitStopperObj ?? throw new ArgumentNullException(nameof(globalHitStopperObj));
        _resultGlobalHitStopperObj = resultGlobalHitStopperObj ?? throw new ArgumentNullException(nameof(resultGlobalHitStopperObj));
        // May be null. A placeholder given here is destroyed once the real rig is about to be
        // loaded, so callers should not hold on to it.
        _cameraController = placeholderCameraController;
    }

    /// <summary>
    /// Keeps the caller's list itself, not a copy, so later changes to that list show up here. Call
    /// it before InitLevel, which spawns one enemy per entry.
    /// </summary>
    public void SetUpEnemyAIControllerSpawners(List<ParticipantControllerSpawner> enemyList) =>
        _enemyAIControllerSpawners = enemyList ?? throw new ArgumentNullException(nameof(enemyList));

    /// <summary>
    /// Null is allowed: without an override the stage then keeps its materials and environment, and
    /// the fighters are initialized with null colour assets.
    /// </summary>
    public void SetColorSettings(LevelColorSettings? levelColorSetting) => _levelColorSettings = levelColorSetting;

    /// <summary>
    /// The values are only read by EquipWeapon, so a change made after equipping reaches no weapon
    /// until the next EquipWeapon call.
    /// </summary>
    public void SetAttackingDamageValue(float player, float enemy)
    {
        _playerAttackingDamageValue = player;
        _enemyAttackingDamageValue = enemy;
    }

    /// <summary>
    /// True while no verdict stands, whether or not the fight has started; FightTimeLimit therefore
    /// tests IsStartedLevel as well. Continue makes it true again after a failure.
    /// </summary>
    public bool EnabledCheckLevelStatus() => !_isCleared && !_isFailed;

    protected override void Awake()
    {
        _stage = GetComponentInChildren<Stage>(includeInactive: true);
        if (_stage != null)
        {
            foreach (var renderer in _stage.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                // The enabled state must be read before the stage is hidden below, since hiding
                // switches these same renderers off and would leave nothing to tell them apart by.
                if (renderer.Enabled)
                {
                    _visibleStageMeshesInAwake.Add(renderer);
                }
            }
        }

        SetVisibleStageMeshes(false);
    }

    public void SetVisibleStageMeshes(bool visible)
    {
        foreach (var renderer in _visibleStageMeshesInAwake)
        {
            // Stage renderers can be destroyed while the level lives on, and the list is never
            // pruned, so each one is checked before use.
            if (!renderer.IsDestroyed)
            {
                renderer.Enabled = visible;
            }
        }
    }

    /// <summary>
    /// The set-up routine: colours, fighters and facing at once; after the wait, opponents, enemy
    /// weapon rolls, the light and the stage scale. The caller waits for its end before equipping.
    /// </summary>
    public IEnumerator InitLevel(
        ILevelHud? uiManager,
        InputController inputController,
        float stageScale,
        bool manualControl,
        int colorIndex,
        bool randomWeapon,
        LevelAttribute levelAttribute)
    {
        // As this is an iterator, nothing in the body, these checks included, runs until the
        // caller first advances it.
        ArgumentNullException.ThrowIfNull(inputController);
        ArgumentNullException.ThrowIfNull(levelAttribute);
        // Must be set before the colours are applied and the enemies spawned, because both read
        // it.
        _levelAttribute = levelAttribute;
        Log.Info(string.Format("[Level.InitLevel] enemy reinforce rate: {0}", levelAttribute.EnemyReinforceRate));

        // Creates the locator when the world has none yet, so the first level loaded can still
        // register its services.
        var services = SingletonComponent<ServiceLocator>.Instance ?? new GameObject(World, GameScene.ServicesObjectName).AddComponent<ServiceLocator>();
        RegisterLevelService(services, _physicsRoot);
        RegisterLevelService(services, _globalHitStopperObj);
        _soundWrapper = SharedServices.Resolve<SoundWrapper>(World);
        _systemService = SharedServices.Resolve<SystemService>(World);

        ApplyLevelColorSettings();
        SetVisibleStageMeshes(true);

        _uiManager = uiManager;
        uiManager?.Initialize(inputController);
        // Has to precede SpawnParticipants, where ColorEntry uses the index to pick each fighter's
        // colours.
        _colorIndex = colorIndex;

        SpawnParticipants();
        FaceEveryone();
        // If Start has already run, it found no player and placed nothing, so the rig is placed
        // here. Otherwise Start does it later.
        if (_hasStarted)
        {
            PlaceCameraRigAndCountMoney();
        }

        // Ends the first step. Opponents, ManualControl and enemy weapons are not set until the
        // caller has stepped past this wait.
        yield return new WaitForSeconds(_initializeAfterCompletedSpawnWaitDuration);

        var player = RequirePlayer();
        player.SetOtherParticipantControllers(_enemyAIControllers);
        player.ControlCharacter.ManualControl = manualControl;
        foreach (var enemy in _enemyAIControllers)
        {
            enemy.SetOtherParticipantController(player);
            var ai = (EnemyAIController)enemy;
            var roll = World.Random.Range(ai.EquippedWeaponMin, ai.EquippedWeaponMax);
            // The roll is drawn in either case, so the random sequence advances equally with and
            // without random weapons. Without them every enemy gets index 0, the first catalogue
            // entry.
            ai.EquippedWeapon = randomWeapon ? roll : 0;
            _usedWeapons.Add(roll);
        }

        GetComponentInChildren<LightController>()?.Initialize();
        if (_stage != null)
        {
            _stage.Transform.LocalScale = new Vector3(stageScale);
        }
    }

    // Runs after the set-up's first step, before the level's first frame: the fighters exist by then.
    // Should a caller start the set-up only later, the rig is placed when the fighters have been spawned.
    protected override void Start()
    {
        _hasStarted = true;
        if (_playerController != null)
        {
            PlaceCameraRigAndCountMoney();
        }
    }

    private void PlaceCameraRigAndCountMoney()
    {
        if (_cameraController is { IsDestroyed: false } placeholder)
        {
            placeholder.GameObject.DestroyImmediate();
        }

        // Cleared first so that a failed load leaves null rather than a destroyed placeholder. The
        // other methods test for null, so the level can still run without a rig.
        _cameraController = null;
        var services = SingletonComponent<ServiceLocator>.Instance;
        var name = SharedServices.Resolve<ABTestParameters>(World)?.CameraControllerName ?? ABTestParameters.CAMERA_CONTROLLER_NAME_0425;
        var template = World.Resources.Load<Template>(CameraControllerFolder + name);
        if (template == null)
        {
            Log.Error("[Level.PlaceCameraRig] no camera controller at \"" + CameraControllerFolder + name + "\"");
        }
        else
        {
            var rig = template.Instantiate(Transform);
            rig.Transform.LocalPosition = Vector3.Zero;
            rig.Transform.LocalRotation = Quaternion.Identity;
            rig.Transform.LocalScale = Vector3.One;
            _cameraController = rig.GetComponent<CameraController>();
            if (_cameraController == null)
            {
                Log.Error("[Level.PlaceCameraRig] \"" + CameraControllerFolder + name + "\" has no camera controller");
            }
            else
            {
                // The rig receives the participant list itself, which is why it can only be set up
                // once the fighters have been spawned.
                _cameraController.Initialize(_participantControllers);
                services?.Register(_cameraController, allowOverride: true);
            }
        }

        // Starting again from zero keeps a repeated call from counting the same enemies twice. Two
        // enemies worth 10 and 15 give 25.
        _totalMoney = 0;
        foreach (var spawner in _enemyAIControllerSpawners)
        {
            if (_playerController != null)
            {
                spawner.Transform.LookAt(_playerController.Transform.Position);
            }

            // A spawner whose instance is missing or of another type adds nothing to the total
            // instead of throwing.
            if (spawner.ParticipantControllerInstance is EnemyAIController enemy)
            {
                _totalMoney += enemy.money;
            }
        }
    }

    public void EquipWeapon(
        IReadOnlyList<WeaponInfoData> weapons,
        IReadOnlyList<WeaponInfoData> options,
        int equippedWeapon,
        int equippedOption,
        float playerAttackingDamageValueRate,
        float enemyAttackingDamageValueRate)
    {
        ArgumentNullException.ThrowIfNull(weapons);
        ArgumentNullException.ThrowIfNull(options);
        // Wrap takes a remainder by the count, so an empty catalogue would otherwise end in a
        // division by zero.
        if (weapons.Count == 0)
        {
            throw new ArgumentException("The weapon catalogue is empty.", nameof(weapons));
        }

        var player = RequirePlayer().ControlCharacter;
        // Clearing first makes the method repeatable: a second call replaces the equipment instead
        // of adding to it.
        player.ClearEquipped();
        // Any integer is a valid index. With five weapons, 7 gives entry 2 and -1 gives entry 4.
        var playerWeapon = weapons[Wrap(equippedWeapon, weapons.Count)];
        AddAll(player, playerWeapon.player, Character.WeaponType.Weapon);
        player.UpdateiIKTargetControllerMoveBehaviourScriptableObject(playerWeapon.left, playerWeapon.right);
        // Must follow AddAll, since it walks the weapons the character holds at that moment. An
        // option added below does not get its damage from this call. With the default 40 and a
        // rate of 1.5, each weapon deals 60.
        SetDamage(player, _playerAttackingDamageValue * playerAttackingDamageValueRate);

        // Zero or less means no option. The number is matched against the option's id, not its
        // position; the first match wins, and an unknown id adds nothing.
        if (equippedOption > 0)
        {
            foreach (var option in options)
            {
                if (option.id == equippedOption)
                {
                    AddAll(player, option.player, Character.WeaponType.Option);
                    break;
                }
            }
        }

        foreach (var enemy in _enemyAIControllers)
        {
            var character = enemy.ControlCharacter;
            character.ClearEquipped();
            // EquippedWeapon is chosen in the second step of InitLevel, so equipping before that
            // step would use whatever index the enemy had until then.
            var weapon = weapons[Wrap(((EnemyAIController)enemy).EquippedWeapon, weapons.Count)];
            AddAll(character, weapon.enemy, Character.WeaponType.Weapon);
            character.UpdateiIKTargetControllerMoveBehaviourScriptableObject(weapon.left, weapon.right);
            SetDamage(character, _enemyAttackingDamageValue * enemyAttackingDamageValueRate);
        }
    }

    public override void StartLevel()
    {
        // Repeated calls do nothing, so the sound plays once per start; StopLevel rearms it.
        if (_isStartedLevel)
        {
            return;
        }

        _isStartedLevel = true;
        _soundWrapper?.PlaySound(SoundNames.LaserBoom);
    }

    /// <summary>
    /// Makes ManualFixedUpdate return early and lets the next StartLevel pass its guard. Continue
    /// does not touch this flag, so the revived fight waits for StartLevel only if StopLevel was
    /// called beforehand.
    /// </summary>
    public void StopLevel() => _isStartedLevel = false;

    /// <summary>Revives the player beside the dead one; the fight resumes on the next <see cref="StartLevel"/>.</summary>
    public void Continue()
    {
        var spawner = _playerControllerSpawner ?? throw new InvalidOperationException("The level has no player spawner.");
        var player = (PlayerController)spawner.Spawn(null);
        _playerController = player;
        // The dead player keeps its place in the list, so whoever reads the participants must
        // expect more than one player. No weapon is equipped here; EquipWeapon called afterwards
        // works on the new player, because _playerController already points to it.
        _participantControllers.Add(player);
        InitializePlayer(player);
        player.SetOtherParticipantControllers(_enemyAIControllers);
        player.LookForward();
        player.ControlCharacter.ManualControl = false;
        foreach (var enemy in _enemyAIControllers)
        {
            enemy.SetOtherParticipantController(player);
            enemy.LookForward();
        }

        // The camera is set up again so that it takes in the enlarged participant list.
        _cameraController?.Initialize(_participantControllers);
        // Cleared last, when the new player is in place; until then ManualFixedUpdate would still
        // find the dead one. A cleared level is not reopened.
        _isFailed = false;
    }

    public override void ManualUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController)
    {
        ArgumentNullException.ThrowIfNull(gameStateMachine);
        var state = gameStateMachine.CurrentState;
        // Comes before the verdict check below so that the camera keeps moving in the Completed
        // and Failed states, when the fighters are no longer updated.
        if (_cameraController is { IsDestroyed: false } && state is Main.GameState.Playing or Main.GameState.Completed or Main.GameState.Failed)
        {
            _cameraController.ManualUpdate();
        }

        if (_isCleared || _isFailed || state != Main.GameState.Playing)
        {
            return;
        }

        foreach (var enemy in _enemyAIControllers)
        {
            enemy.ManualUpdate();
        }

        var camera = MainCamera();
        // The HUD, the camera and the player may each be missing; the annotation is then left
        // where it was.
        if (_uiManager != null && camera != null && _playerController != null)
        {
            _uiManager.SetPlayerAnnotationPosition(camera.WorldToScreenPoint(_playerController.ControlCharacter.SpinePosition));
        }
    }

    public override void ManualFixedUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController)
    {
        ArgumentNullException.ThrowIfNull(gameStateMachine);
        ArgumentNullException.ThrowIfNull(inputController);
        // Returning once a verdict stands is what keeps ConfirmResult from running again on every
        // later step.
        if (_isCleared || _isFailed || !_isStartedLevel)
        {
            return;
        }

        // Only the fighters' steps depend on the Playing state. The death checks below run in any
        // state, so a death that happens by other means is still judged.
        if (gameStateMachine.CurrentState == Main.GameState.Playing)
        {
            RequirePlayer().ManualFixedUpdate(inputController);
            foreach (var enemy in _enemyAIControllers)
            {
                enemy.ManualFixedUpdate();
            }
        }

        if (AreAllEnemiesDead())
        {
            _isCleared = true;
            ConfirmResult();
        }
        else if (_playerController != null && _playerController.IsDead)
        {
            _isFailed = true;
            ConfirmResult();
        }
    }

    public override void ManualLateUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController)
    {
    }

    /// <summary>
    /// Has no guard of its own: each call vibrates, shakes and switches the camera again.
    /// ManualFixedUpdate calls it once per verdict, and each part is skipped if its object is
    /// missing.
    /// </summary>
    public void ConfirmResult()
    {
        _systemService?.VibrateStrong();
        _globalHitStopperObj?.Stop();
        _resultGlobalHitStopperObj?.StartDelay();
        _cameraController?.ApplyShake();
        _cameraController?.SwitchResultCamera();
    }

    public void ApplyLevelColorSettings()
    {
        // The attribute's override wins over the level's own settings, but only for stage and
        // environment; fighter colours come from the level's own settings.
        var settings = _levelAttribute.OverrideColorSettings ?? _levelColorSettings;
        if (settings == null)
        {
            return;
        }

        foreach (var renderer in _visibleStageMeshesInAwake)
        {
            if (renderer.IsDestroyed || renderer.SharedMaterial is not { } material)
            {
                continue;
            }

            // These values go to the shared material, so renderers using the same material change
            // together.
            material.SetColor("_PrimaryColor", settings.PrimitiveColor);
            material.SetColor("_SecondaryColor", settings.SecondaryColor);
            material.SetTexture("_RampTexture", settings.RampTexture);
        }

        var environment = World.GetOrAddSystem<RenderScene>().Settings;
        environment.Skybox = settings.SkyboxMaterial;
        environment.FogColor = settings.FogColor;
        // Runs last, when the new skybox and fog colour are already in place.
        environment.RecomputeAmbient();
    }

    private void SpawnParticipants()
    {
        var playerSpawner = _playerControllerSpawner ?? throw new InvalidOperationException("The level has no player spawner.");
        _playerController = (PlayerController)playerSpawner.Spawn(null);

        Template? enemyOverride = null;
        var lowPolyCount = SharedServices.Resolve<ABTestParameters>(World)?.MultiEnemyLowPoly ?? ABTestParameters.DEFAULT_MULTI_ENEMY_LOW_POLY;
        // The switch applies to all enemies at once and includes the threshold itself: with a
        // threshold of 3, two enemies keep their own templates and three all use the low-poly one.
        // If that template is missing, null is passed on and each spawner falls back to its own.
        if (_enemyAIControllerSpawners.Count >= lowPolyCount)
        {
            enemyOverride = World.Resources.Load<Template>(LowPolyEnemyPath);
            if (enemyOverride == null)
            {
                Log.Warning("[Level.SpawnParticipants] no enemy template at \"" + LowPolyEnemyPath + "\"; enemies spawn from their own");
            }
        }

        _enemyAIControllers = new List<ParticipantController>(_enemyAIControllerSpawners.Count);
        foreach (var spawner in _enemyAIControllerSpawners)
        {
            _enemyAIControllers.Add(spawner.Spawn(enemyOverride));
        }

        // A new list replaces the old one here, so a reference taken before the spawning no longer
        // follows the level.
        _participantControllers = new List<ParticipantController> { _playerController };
        InitializePlayer(_playerController);
        foreach (var enemy in _enemyAIControllers)
        {
            var colors = ColorEntry(_levelColorSettings?.EnemyColorAttributes);
            enemy.Initialize(colors?.HeadVoxelProxyBlockPrefab, colors?.SkinMaterial, colors?.ParticlePrefab, _levelAttribute.EnemyReinforceRate);
            _participantControllers.Add(enemy);
        }
    }

    private void InitializePlayer(PlayerController player)
    {
        var colors = ColorEntry(_levelColorSettings?.PlayerColorAttributes);
        // The player gets a fixed rate of 1, where enemies get the level attribute's reinforce
        // rate.
        player.Initialize(colors?.HeadVoxelProxyBlockPrefab, colors?.SkinMaterial, colors?.ParticlePrefab, 1f);
    }

    /// <summary>
    /// A missing or empty list gives null, which also keeps Wrap from dividing by zero. With three
    /// entries, colour index 4 picks entry 1.
    /// </summary>
    private CharacterColorAttributes? ColorEntry(IReadOnlyList<CharacterColorAttributes>? list) =>
        list is { Count: > 0 } ? list[Wrap(_colorIndex, list.Count)] : null;

    private void FaceEveryone()
    {
        var player = RequirePlayer();
        var playerPosition = player.Transform.Position;
        var enemyCentre = Vector3.Zero;
        foreach (var enemy in _enemyAIControllers)
        {
            enemy.currentMoveDirection = (playerPosition - enemy.Transform.Position).Normalized();
            enemyCentre += enemy.Transform.Position;
        }

        // Without enemies there is no centre to divide out, and the player keeps its direction.
        // With the player at the origin and enemies at x 4 and 8, the sum 12 is halved to 6, so
        // the player faces along +x and both enemies along -x.
        if (_enemyAIControllers.Count > 0)
        {
            enemyCentre /= _enemyAIControllers.Count;
            player.currentMoveDirection = (enemyCentre - playerPosition).Normalized();
        }
    }

    private bool AreAllEnemiesDead()
    {
        // The loop below would find no living enemy in an empty list and report victory, so a
        // level without enemies is never cleared; it can only fail.
        if (_enemyAIControllers.Count == 0)
        {
            return false;
        }

        foreach (var enemy in _enemyAIControllers)
        {
            if (!enemy.IsDead)
            {
                return false;
            }
        }

        return true;
    }

    private static void AddAll(Character character, Character.WeaponInfo[]? infos, Character.WeaponType weaponType)
    {
        if (infos == null)
        {
            return;
        }

        foreach (var info in infos)
        {
            character.AddWeapon(info, weaponType);
        }
    }

    private static void SetDamage(Character character, float damage)
    {
        foreach (var weapon in character.Weapons)
        {
            weapon.SetAttackingDamageValue(damage);
        }
    }

    private static void RegisterLevelService<T>(ServiceLocator services, T? service) where T : Component
    {
        // A missing or destroyed object is skipped, which leaves any earlier registration
        // untouched; a live one may replace it.
        if (service is { IsDestroyed: false })
        {
            services.Register(service, allowOverride: true);
        }
    }

    // Indices wrap by the list's length; a negative one counts back from the end.
    private static int Wrap(int index, int count) => ((index % count) + count) % count;

    private PlayerController RequirePlayer() => _playerController ?? throw new InvalidOperationException("The level has not spawned its player.");

    private Camera? MainCamera()
    {
        // The camera is cached for the per-frame HUD call and looked up again whenever the cached
        // one is missing or destroyed. The result can still be null.
        if (_mainCamera is not { IsDestroyed: false })
        {
            _mainCamera = World.GetOrAddSystem<RenderScene>().MainCamera;
        }

        return _mainCamera;
    }
}
