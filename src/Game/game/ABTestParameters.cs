/*
 * Holds the game's tunable values as settable properties that start from the DEFAULT constants,
 * next to a table of test entries indexed by ABTest. The constructor fills three slots of that
 * table; InitializeParameters later passes those entries to the system service and overwrites the
 * three matching properties. ABTestParameterOverrides can write the same three properties, so for
 * them the later of the two calls wins.
 */
using System.Globalization;
using Engine;
using Velmo.HyperCasual;

namespace Game;

/// <summary>
/// The game's feature switches and amounts. Three of them are A/B tests whose values come from the
/// player's groups (<see cref="InitializeParameters"/>); the rest keep the defaults set here.
/// </summary>
public sealed class ABTestParameters
{
    public const int DEFAULT_LEVEL_LIST_INDEX = 0;
    public const string OLD_CAMERA_CONTROLLER_NAME = "CameraController_Original";
    public const string CAMERA_CONTROLLER_NAME_0425 = "CameraController_0425";
    public const int DEFAULT_CONTINUE_TIME = 0;
    public const bool DEFAULT_DRAG_TO_START = true;
    public const int DEFAULT_RETRY_BONUS = 40;
    public const bool DEFAULT_COMBO = true;
    public const bool DEFAULT_SE_MUTED = false;
    public const int DEFAULT_COLOR_INDEX = 1;
    public const int DEFAULT_COMBO_BONUS = 2;
    public const int DEFAULT_COMBO_CHAIN = 0;
    public const bool DEFAULT_SELECT_WEAPON = false;
    public const bool DEFAULT_NEW_WEAPON_NEED_REWARD = false;
    public const bool DEFAULT_USE_MY_ROOM = false;
    public const bool DEFAULT_PARTS_BATCH = true;
    public const bool DEFAULT_POINTER_DOWN_START = false;
    /// <summary>
    /// Matches the first group of the test entry built in the constructor, "3"; a developer
    /// override accepts any integer from 1 up.
    /// </summary>
    public const int DEFAULT_MULTI_ENEMY_LOW_POLY = 3;
    public const bool DEFAULT_OPTIMIZE_BLOOM_ITERATION = false;
    public const bool DEFAULT_NO_CONNECTION_WINDOW = true;
    public const bool DEFAULT_SHOW_LEVEL_NUMBER = true;
    public const bool DEFAULT_COLOR_SETTINGS_SHIFT = false;
    public const bool DEFAULT_CONNECTION_TIME_CHECK = true;

    /// <summary>
    /// Filled with slot number, property name and value, so the third line logged by
    /// InitializeParameters ends in "5, MultiEnemyLowPoly, 3" when the default applies.
    /// </summary>
    private const string LogFormat = "[ABTestParameters.InitializeParameters] ABTest params - {0}, {1}, {2}";

    /// <summary>
    /// Count is 10, so the slots run from 0 to 9. Only 0, 1 and 5 are filled, and code that walks
    /// the array has to expect null in the others.
    /// </summary>
    private readonly AbTestEntry?[] _abTestEntries = new AbTestEntry?[(int)ABTest.Count];

    /// <param name="levelListCount">The level manager's number of valid level lists (the groups of the level-list test).</param>
    public ABTestParameters(int levelListCount)
    {
        // Zero is accepted and yields a level-list entry with no groups; only a negative count
        // throws.
        ArgumentOutOfRangeException.ThrowIfNegative(levelListCount);
        var levelLists = new string[levelListCount];
        for (var i = 0; i < levelListCount; i++)
        {
            // Groups are named by their index, so a count of 3 gives "0", "1" and "2"; the
            // invariant culture keeps these names the same on every machine.
            levelLists[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        _abTestEntries[(int)ABTest.LevelList] = new AbTestEntry((int)ABTest.LevelList, nameof(ABTest.LevelList), levelLists);
        _abTestEntries[(int)ABTest.ShowLevelNumber] = AbTestEntry.CreateBool((int)ABTest.ShowLevelNumber, nameof(ABTest.ShowLevelNumber));
        // The groups are named by the low-poly numbers themselves rather than by index, unlike
        // those of the level-list test.
        _abTestEntries[(int)ABTest.MultiEnemyLowPoly] = new AbTestEntry((int)ABTest.MultiEnemyLowPoly, nameof(ABTest.MultiEnemyLowPoly), new[] { "3", "4" });
    }

    /// <summary>One slot per <see cref="ABTest"/> value; empty slots are null.</summary>
    public AbTestEntry?[] AbTestEntries => _abTestEntries;

    public int LevelList { get; set; } = DEFAULT_LEVEL_LIST_INDEX;

    /// <summary>
    /// Neither a test group nor a developer override sets this; it keeps its default until other
    /// code assigns it. The same holds for PartsBatch and NoConnectionWindow.
    /// </summary>
    public string CameraControllerName { get; set; } = CAMERA_CONTROLLER_NAME_0425;

    public bool DragToStart { get; set; } = DEFAULT_DRAG_TO_START;

    /// <summary>Continue count-down in hundredths of a second; 0 offers no continue.</summary>
    public int ContinueTime { get; set; } = DEFAULT_CONTINUE_TIME;

    /// <summary>Player damage bonus per retry, in percent.</summary>
    public int RetryBonus { get; set; } = DEFAULT_RETRY_BONUS;

    public bool Combo { get; set; } = DEFAULT_COMBO;

    public bool SeMuted { get; set; } = DEFAULT_SE_MUTED;

    public int ColorIndex { get; set; } = DEFAULT_COLOR_INDEX;

    /// <summary>Player damage bonus per combo count, in percent; 0 or less disables it.</summary>
    public int ComboBonus { get; set; } = DEFAULT_COMBO_BONUS;

    /// <summary>Combo chain window in milliseconds.</summary>
    public int ComboChain { get; set; } = DEFAULT_COMBO_CHAIN;

    public bool SelectWeapon { get; set; } = DEFAULT_SELECT_WEAPON;

    public bool NewWeaponNeedReward { get; set; } = DEFAULT_NEW_WEAPON_NEED_REWARD;

    /// <summary>
    /// Override keys are taken from the property names, so the key for this one is "MyRoom",
    /// although its constant says USE_MY_ROOM; renaming the property changes the key.
    /// </summary>
    public bool MyRoom { get; set; } = DEFAULT_USE_MY_ROOM;

    public bool PartsBatch { get; set; } = DEFAULT_PARTS_BATCH;

    public bool PointerDownStart { get; set; } = DEFAULT_POINTER_DOWN_START;

    public int MultiEnemyLowPoly { get; set; } = DEFAULT_MULTI_ENEMY_LOW_POLY;

    public bool OptimizeBloomIteration { get; set; } = DEFAULT_OPTIMIZE_BLOOM_ITERATION;

    public bool NoConnectionWindow { get; set; } = DEFAULT_NO_CONNECTION_WINDOW;

    public bool ShowLevelNumber { get; set; } = DEFAULT_SHOW_LEVEL_NUMBER;

    public bool ColorSettingsShift { get; set; } = DEFAULT_COLOR_SETTINGS_SHIFT;

    /// <summary>
    /// ABTest reserves slot 9 under this name, but no entry is created for it, so
    /// InitializeParameters leaves the value alone.
    /// </summary>
    public bool ConnectionTimeCheck { get; set; } = DEFAULT_CONNECTION_TIME_CHECK;

    /// <summary>Reads the three test groups from the system service, then logs them.</summary>
    public void InitializeParameters(SystemService systemService)
    {
        ArgumentNullException.ThrowIfNull(systemService);
        // The fallback passed is the constant, not the property's current value, so an override
        // applied before this call is lost for these three properties.
        LevelList = systemService.GetTestGroupIntValue(_abTestEntries[(int)ABTest.LevelList], DEFAULT_LEVEL_LIST_INDEX);
        ShowLevelNumber = systemService.GetTestGroupBoolValue(_abTestEntries[(int)ABTest.ShowLevelNumber], DEFAULT_SHOW_LEVEL_NUMBER);
        MultiEnemyLowPoly = systemService.GetTestGroupIntValue(_abTestEntries[(int)ABTest.MultiEnemyLowPoly], DEFAULT_MULTI_ENEMY_LOW_POLY);
        Log.Info(string.Format(CultureInfo.InvariantCulture, LogFormat, (int)ABTest.LevelList, nameof(LevelList), LevelList));
        Log.Info(string.Format(CultureInfo.InvariantCulture, LogFormat, (int)ABTest.ShowLevelNumber, nameof(ShowLevelNumber), ShowLevelNumber));
        Log.Info(string.Format(CultureInfo.InvariantCulture, LogFormat, (int)ABTest.MultiEnemyLowPoly, nameof(MultiEnemyLowPoly), MultiEnemyLowPoly));
    }
}
