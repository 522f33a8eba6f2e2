/*
 * Starts the game in an order where later steps rest on earlier ones. Start fills the parameters,
 * loads the save record, selects the level, copies the parameters into fields and registers the
 * shared services. Then it attaches the state entry handlers, prepares the HUD and requests
 * Loading, which sets the level cycle going. The helpers read fields set before them, so a call
 * moved up can meet a null or a value not yet copied.
 */
using Engine;
using Engine.Services;
using Utilities;
using Velmo.HyperCasual;

namespace Game;

public sealed partial class Main
{
    public const int NoConnectionToleranceSeconds = 30;
    public const int OptimizedBloomSkipIterations = 5;

    private const string LoadingStateName = "loading state";
    private const string PlayingStateName = "playing state";
    private const string CompletedStateName = "completed state";
    private const string FailedStateName = "failed state";
    private const string ContinueStateName = "continue state";

    /// <summary>The start-up, once before the first frame, in its fixed order.</summary>
    protected override void Start()
    {
        var levelManager = _levelManager ?? throw new InvalidOperationException("Main has no LevelManager.");
        var systemService = _systemService ?? throw new InvalidOperationException("Main has no SystemService.");
        var hud = Hud;
        // Prefers the assigned locator, then the shared instance, and adds a component only when
        // both are missing.
        _serviceLocator ??= ServiceLocator.Instance ?? GameObject.AddComponent<ServiceLocator>();

        // Must come before the first Register, or it would drop the new entries.
        _serviceLocator.Clear();

        var parameters = new ABTestParameters(levelManager.ValidLevelListCount);
        _abTestParameters = parameters;
        _serviceLocator.Register(parameters);
        systemService.ManualStart(parameters.AbTestEntries);
        parameters.InitializeParameters(systemService);
        // Applied last, so a developer's value wins over the test group's. The platform setting is
        // read only when ParameterOverrides is null.
        ABTestParameterOverrides.Apply(parameters, ParameterOverrides ?? World.GetOrAddSystem<PlatformServices>().Settings.GetString(ABTestParameterOverrides.SettingName));

        if (parameters.ConnectionTimeCheck)
        {
            systemService.InitNoConnectionWindow(NoConnectionToleranceSeconds);
        }

        _gameStateMachine = new StateMachine<GameState>(GameState.None);

        LoadOrCreateSaveData(parameters);

        _soundWrapper?.Initialize(systemService);

        // The remainder keeps the choice within the valid lists: parameter 4 with 3 lists picks
        // list 1. At least one valid list is needed, as a count of 0 would throw here.
        levelManager.SetLevelListIndex(parameters.LevelList % levelManager.ValidLevelListCount);
        levelManager.SetLevelIndex(Record.LevelIndex);

        CopyParameters(parameters);
        RegisterServices(hud);

        systemService.SetEnableVibration(_vibration);
        _hasRewardFunction = _continueTime > 0f || _newWeaponNeedReward;

        _gameStateMachine.OnBeforeChangeState += LogBeforeChangeState;
        AddEntryHandler(GameState.Loading, LoadingStateName, LoadLevel);
        AddEntryHandler(GameState.Playing, PlayingStateName, StartLevel);
        AddEntryHandler(GameState.Completed, CompletedStateName, () => StartRoutine(CompletedLevelSequence()));
        AddEntryHandler(GameState.Failed, FailedStateName, () => StartRoutine(FailedLevelSequence()));
        AddEntryHandler(GameState.Continue, ContinueStateName, () => StartRoutine(ContinueLevelSequence()));

        StartInterstitialIntervalTimer();

        SetUpHud(hud, parameters);
        ApplyBloomSetting(parameters);
        systemService.SetDebugLevels(levelManager.LevelList.GetLevelNames(), JumpLevel);

        // Comes after the handlers are attached, since LoadLevel runs only through Loading's entry
        // event.
        ChangeState(GameState.Loading);
    }

    private void LoadOrCreateSaveData(ABTestParameters parameters)
    {
        _saveData = SaveData.Load();
        if (_saveData == null)
        {
            // The parameter sets the mute state only for a new record; a loaded one keeps its own.
            _saveData = new SaveData(new SaveDataModel(parameters.SeMuted));
            _saveData.Save();
        }

        // A loaded record can hold an empty list. Weapon 0 then becomes the starting one, and
        // reaches storage with the next save.
        if (Record.UnlockedWeapons.Count == 0)
        {
            Record.UnlockedWeapons.Add(0);
        }

        _saveData.Log();
    }

    private void CopyParameters(ABTestParameters parameters)
    {
        // The parameter holds hundredths: 500 becomes 5. At 0, _hasRewardFunction depends on
        // _newWeaponNeedReward alone.
        _continueTime = parameters.ContinueTime / 100f;
        _bossProgress = true;
        _dragToStart = parameters.DragToStart;
        // Hundredths again: 10 becomes 0.1, so RetryDamageFactor is 1.2 after two retries.
        _retryBonus = parameters.RetryBonus / 100f;
        _combo = parameters.Combo;

        // The parameter names the default mute state of a new record, so the clear jingle plays
        // unless the game starts muted (the player's own mute then refuses it at the sound manager).
        _se = !parameters.SeMuted;
        _colorIndex = parameters.ColorIndex;
        _selectWeapon = parameters.SelectWeapon;
        _newWeaponNeedReward = parameters.NewWeaponNeedReward;
        _myRoom = parameters.MyRoom;
    }

    private void RegisterServices(UIManager hud)
    {
        var locator = _serviceLocator!;
        locator.Register(_inputController);
        locator.Register(_gameStateMachine!);
        locator.Register(_saveData!);
        locator.Register(_systemService!);
        if (_soundWrapper != null)
        {
            locator.Register(_soundWrapper);
        }

        // One object goes in under two types, the concrete manager and IComboCounter, and only
        // while combos are on.
        if (_combo && hud.comboManager != null)
        {
            locator.Register(hud.comboManager);
            locator.Register<IComboCounter>(hud.comboManager);
        }
    }

    private void AddEntryHandler(GameState state, string stateName, Action onEnter)
    {
        // Needs the state machine that Start creates. Logging comes first, so the line precedes
        // whatever the action logs.
        _gameStateMachine!.GetState(state)!.OnEnter += () =>
        {
            Log.Info("[Main] change state - on enter: " + stateName);
            onEnter();
        };
    }

    private static void LogBeforeChangeState(GameState current, GameState next) =>
        Log.Info("[Main] on before change state - current state: " + current + ", next state: " + next);

    private void SetUpHud(UIManager hud, ABTestParameters parameters)
    {
        hud.IsDisplayJoypad = false;
        hud.IsDisplayBossProgress = _bossProgress;
        if (_myRoom)
        {
            hud.IsDisplayMoney = true;
        }

        hud.SetUpMoney(Record.Money);
        hud.SetLevelNumberEnabled(parameters.ShowLevelNumber);
        SyncMuted();
        hud.InitializeMutedToggleButton(OnClickMutedToggleButton);
    }

    private void ApplyBloomSetting(ABTestParameters parameters)
    {
        // With no settings or with bloom disabled nothing is touched; otherwise a parameter that
        // is off writes 0 over any earlier value.
        if (_postProcessVolume is { BloomEnabled: true } volume)
        {
            volume.BloomSkipIterations = parameters.OptimizeBloomIteration ? OptimizedBloomSkipIterations : 0;
        }
    }
}
