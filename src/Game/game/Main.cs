using Engine;
using Engine.Rendering;
using Utilities;
using Timer = Utilities.Timer;
using Velmo.HyperCasual;

namespace Game;

/// <summary>
/// The game controller: wires the shared services together, owns the game's state machine, loads
/// and starts levels, reacts to their verdicts, paces advertisements, keeps the progress record and
/// carries the equip, selection and shop logic. Start-up, the loops, the sequences, advertisement
/// pacing and equipment live in the partial files beside this one.
/// </summary>
public sealed partial class Main : Component, IUpdatable, IFixedUpdatable, ILateUpdatable
{
    public const float DefaultInterstitialInterval = 30f;

    // Scene references and tunables, in their declared order.
    private LevelManager? _levelManager;
    private UIManager? _uiManager;
    private ServiceLocator? _serviceLocator;
    private SystemService? _systemService;
    private SoundWrapper? _soundWrapper;
    private WeaponInfoScriptableList? _weaponInfoScriptableList;
    private WeaponInfoScriptableList? _optionInfoScriptableList;
    private QualitySettings? _postProcessVolume;
    private readonly OnceFlagWatcher _interstitialLoadedFlagWatcher;
    private StateMachine<GameState>? _gameStateMachine;
    private readonly InputController _inputController;
    private SaveData? _saveData;
    private ABTestParameters? _abTestParameters;
    private Timer? _interstitialIntervalTimer;
    private float _interstitialInterval;
    private float _playerAttackingDamageValueRate;
    private float _enemyAttackingDamageValueRate;
    private float _stageScale;
    private bool _manualControl;
    private bool _vibration;
    private bool _dragToStart;
    private float _continueTime;
    private bool _bossProgress;
    private float _retryBonus;
    private bool _combo;
    private bool _se;
    private int _colorIndex;
    private bool _selectWeapon;
    private bool _newWeaponNeedReward;
    private bool _myRoom;
    private bool _hasRewardFunction;
    private int _retryCount;

    public Main()
    {
        _interstitialLoadedFlagWatcher = new OnceFlagWatcher();
        _inputController = new InputController();
        _interstitialInterval = DefaultInterstitialInterval;
        _playerAttackingDamageValueRate = 1f;
        _enemyAttackingDamageValueRate = 1f;
        _stageScale = 1f;
    }

    public LevelManager? LevelManager { get => _levelManager; set => _levelManager = value; }

    public UIManager? UIManager { get => _uiManager; set => _uiManager = value; }

    public ServiceLocator? ServiceLocator { get => _serviceLocator; set => _serviceLocator = value; }

    public SystemService? SystemService { get => _systemService; set => _systemService = value; }

    public SoundWrapper? SoundWrapper { get => _soundWrapper; set => _soundWrapper = value; }

    public WeaponInfoScriptableList? WeaponInfoScriptableList { get => _weaponInfoScriptableList; set => _weaponInfoScriptableList = value; }

    public WeaponInfoScriptableList? OptionInfoScriptableList { get => _optionInfoScriptableList; set => _optionInfoScriptableList = value; }

    /// <summary>The render settings whose bloom is tuned at start-up; none leaves bloom alone.</summary>
    public QualitySettings? PostProcessVolume { get => _postProcessVolume; set => _postProcessVolume = value; }

    public float InterstitialInterval
    {
        get => _interstitialInterval;
        set => _interstitialInterval = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The interval must be finite and not negative.");
    }

    public float PlayerAttackingDamageValueRate { get => _playerAttackingDamageValueRate; set => _playerAttackingDamageValueRate = value; }

    public float EnemyAttackingDamageValueRate { get => _enemyAttackingDamageValueRate; set => _enemyAttackingDamageValueRate = value; }

    public float StageScale { get => _stageScale; set => _stageScale = value; }

    public bool ManualControl { get => _manualControl; set => _manualControl = value; }

    public bool Vibration { get => _vibration; set => _vibration = value; }

    /// <summary>
    /// Developer overrides of the parameter defaults, "Name=value" pairs separated by commas or
    /// semicolons (<see cref="ABTestParameterOverrides"/>); applied at start-up after the test groups.
    /// </summary>
    public string? ParameterOverrides { get; set; }

    public StateMachine<GameState>? GameStateMachine => _gameStateMachine;

    public InputController InputController => _inputController;

    public SaveData? SaveData => _saveData;

    public ABTestParameters? AbTestParameters => _abTestParameters;

    public Timer? InterstitialIntervalTimer => _interstitialIntervalTimer;

    public int RetryCount => _retryCount;

    /// <summary>The factor the player's damage gets from retries: retry bonus × retries + 1.</summary>
    public float RetryDamageFactor => (_retryBonus * _retryCount) + 1f;

    public float ContinueTime => _continueTime;

    /// <summary>Levels whose result sequence (cleared or failed) has run to its end since start-up.</summary>
    public int EndedLevelCount { get; private set; }

    /// <summary>The level loaded now, if it is a full level.</summary>
    public Level? CurrentLevel => _levelManager?.CurrentLevel as Level;

    public GameState CurrentState => _gameStateMachine?.CurrentState ?? GameState.None;

    private SaveDataModel Record => _saveData!.SaveDataModel;

    private UIManager Hud => _uiManager ?? throw new InvalidOperationException("Main has no UIManager.");

    /// <summary>Requests <paramref name="newState"/> for the next physics step, unless it is the current state.</summary>
    public void ChangeState(GameState newState)
    {
        if (_gameStateMachine == null || _gameStateMachine.EqualsCurrentState(newState))
        {
            return;
        }

        _gameStateMachine.ChangeState(newState);
    }

    public void LoadGame() => ChangeState(GameState.Loading);

    public void CompletedLevel()
    {
        if (_se)
        {
            _systemService?.SoundManager?.PlaySe(Content.Sounds.GameSounds.LevelComplete, 0f, false, true, 1f, 0f, false);
        }

        ChangeState(GameState.Completed);
    }

    public void Clear() => CompletedLevel();

    public void FailedLevel() => ChangeState(GameState.Failed);

    public void ContinueLevel() => ChangeState(GameState.Continue);

    public void Retry()
    {
        ChangeState(GameState.Loading);
        _retryCount++;
    }

    public void OnClickRetryLevelButton()
    {
        Log.Info("[Main.OnClickRetryLevelButton]");
        Retry();
    }

    /// <summary>The developer menu's jump: the level at <paramref name="levelIndex"/> of the current list (wrapped).</summary>
    public void JumpLevel(int levelIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelIndex);
        StartRoutine(JumpLevelSequence(levelIndex));
    }
}
