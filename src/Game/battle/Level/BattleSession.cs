using Engine;
using Utilities;

namespace Game;

/// <summary>
/// Runs one level the way the game controller does, without the rest of the game: loads it from a
/// level list through the level catalogue, runs its set-up, equips everyone, starts the fight on the
/// first drag, steps it every frame and physics step and reads its verdicts. The battle demo, the
/// headless fight tests and the benches drive fights through it; with <see cref="AdvanceAfterResult"/>
/// it moves on to the next level (or retries) a few seconds after each result.
/// </summary>
public sealed class BattleSession : Component, IUpdatable, IFixedUpdatable, ILateUpdatable
{
    private readonly InputController _input = new();
    private readonly StateMachine<Main.GameState> _stateMachine = new(Main.GameState.None);
    private LevelManager? _levelManager;
    private IReadOnlyList<WeaponInfoData> _weapons = [];
    private IReadOnlyList<WeaponInfoData> _options = [];
    private RoutineHandle? _setUp;
    private double _resultTime = double.NaN;

    public InputController Input => _input;

    public StateMachine<Main.GameState> StateMachine => _stateMachine;

    public Level? Level => _levelManager?.CurrentLevel as Level;

    public LevelManager? LevelManager => _levelManager;

    /// <summary>Game time at which the fight started; NaN before.</summary>
    public double FightStartTime { get; private set; } = double.NaN;

    /// <summary>Game time at which the level was cleared or failed; NaN before.</summary>
    public double FightEndTime { get; private set; } = double.NaN;

    /// <summary>Seconds of game time from the start of the fight to its verdict; NaN until both happened.</summary>
    public double FightDuration => FightEndTime - FightStartTime;

    public int EquippedWeapon { get; set; }

    public int EquippedOption { get; set; }

    public int ColorIndex { get; set; } = ABTestParameters.DEFAULT_COLOR_INDEX;

    public bool RandomWeapon { get; set; } = true;

    /// <summary>The HUD handed to each level's set-up; none in the demo.</summary>
    public ILevelHud? Hud { get; set; }

    /// <summary>Load the next level after a clear, or the same one after a failure, this many seconds after the result; off when NaN.</summary>
    public float AdvanceAfterResult { get; set; } = float.NaN;

    /// <summary>Points the session at its levels and loads <paramref name="levelIndex"/> of list <paramref name="listIndex"/>.</summary>
    public void Begin(List<LevelListScriptableObject> lists, int listIndex, int levelIndex, IReadOnlyList<WeaponInfoData> weapons, IReadOnlyList<WeaponInfoData> options)
    {
        ArgumentNullException.ThrowIfNull(lists);
        if (lists.Count == 0)
        {
            throw new ArgumentException("No level lists.", nameof(lists));
        }

        _weapons = weapons ?? throw new ArgumentNullException(nameof(weapons));
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _levelManager ??= new GameObject(World, "LevelManager", Transform).AddComponent<LevelManager>();
        _levelManager.levelRoot ??= new GameObject(World, "LevelRoot", Transform).Transform;
        _levelManager.validLevelList = lists;
        _levelManager.SetLevelListIndex(listIndex);
        _levelManager.SetLevelIndex(levelIndex);
        Load();
    }

    public void Update()
    {
        _input.ManualUpdate();
        Level?.ManualUpdate(_stateMachine, _input);
    }

    public void FixedUpdate()
    {
        _stateMachine.Step();
        var level = Level;
        if (level == null || level.IsDestroyed)
        {
            return;
        }

        level.ManualFixedUpdate(_stateMachine, _input);
        if (_stateMachine.CurrentState == Main.GameState.Playing)
        {
            if (level.IsCleared || level.IsFailed)
            {
                FightEndTime = World.Time.FixedTime;
                _resultTime = World.Time.Time;
                _stateMachine.ChangeState(level.IsCleared ? Main.GameState.Completed : Main.GameState.Failed);
            }
            else if (!level.IsStartedLevel && _input.IsMove && _input.DiffPressedInputPosition.Length() > 0.1f)
            {
                level.EquipWeapon(_weapons, _options, EquippedWeapon, EquippedOption, 1f, 1f);
                level.StartLevel();
                FightStartTime = World.Time.FixedTime;
            }
        }
        else if (_stateMachine.CurrentState is Main.GameState.Completed or Main.GameState.Failed
            && float.IsFinite(AdvanceAfterResult) && World.Time.Time - _resultTime >= AdvanceAfterResult)
        {
            if (_stateMachine.CurrentState == Main.GameState.Completed)
            {
                _levelManager!.NextLevel();
            }

            Load();
        }
    }

    public void LateUpdate() => Level?.ManualLateUpdate(_stateMachine, _input);

    private void Load()
    {
        StopRoutine(_setUp);
        FightStartTime = double.NaN;
        FightEndTime = double.NaN;
        _stateMachine.ChangeState(Main.GameState.Loading, isImmediately: true);
        _levelManager!.LoadLevel();
        if (Level is not { } level)
        {
            return;
        }

        _setUp = StartRoutine(SetUp(level));
    }

    private System.Collections.IEnumerator SetUp(Level level)
    {
        var data = _levelManager!.CurrentLevelData;
        yield return level.InitLevel(Hud, _input, 1f, false, ColorIndex, RandomWeapon, new LevelAttribute(data.ReinforceRate, null));
        level.EquipWeapon(_weapons, _options, EquippedWeapon, EquippedOption, 1f, 1f);
        _stateMachine.ChangeState(Main.GameState.Playing);
    }
}
