/*
 * Checks how LevelManager picks, loads and replaces levels, and how list, level and theme numbers
 * wrap. AddList builds a list of small levels and registers their templates, after which a test
 * sets an index, calls LoadLevel, NextLevel or JumpLevel, and reads the current level and the log.
 * The index can be stored beyond the list's end, so loading wraps it instead of relying on it.
 */
using Engine;

namespace Game.Tests.GameFlow;

public sealed class LevelManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world exists when the constructor
    /// creates its objects. xUnit makes a new instance for each test case, so no list or index
    /// carries over.
    /// </summary>
    private readonly HeadlessTestWorld _world = new();
    private readonly LevelManager _manager;

    public LevelManagerTests()
    {
        _manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        _manager.levelRoot = new GameObject("LevelRoot").Transform;
    }

    public void Dispose() => _world.Dispose();

    private LevelListScriptableObject AddList(string name, int levelCount, int themeCount = 0)
    {
        var list = new LevelListScriptableObject { Name = name, bossStageStep = 5 };
        for (var i = 0; i < levelCount; i++)
        {
            var levelName = $"{name}_Level{i}";
            // Templates are registered under the manager's resource folder because LoadLevel looks
            // a level up by its template's name; a template that is merely put in the list is not
            // found.
            var template = _world.World.Resources.RegisterTemplate(LevelManager.LevelResourceFolder + levelName, () =>
            {
                var level = new GameObject(levelName);
                level.AddComponent<SampleLevel>();
                return level;
            });
            list.LevelDataList.Add(new LevelData { Level = template, ReinforceRate = 1f + i });
        }

        for (var i = 0; i < themeCount; i++)
        {
            list.OverrideLevelColorSettings.Add(new LevelColorSettings(default, default, null, null, default, new(), new()) { Name = "Theme" + i });
        }

        _manager.validLevelList.Add(list);
        return list;
    }

    [Fact]
    public void A_saved_index_beyond_the_list_wraps_for_loading_and_a_clear_moves_on()
    {
        AddList("Main", 10);
        _manager.SetLevelIndex(12);

        _manager.LoadLevel();

        // The stored index stays 12 after loading, while the level is chosen by 12 % 10 = 2.
        // NextLevel then stores the wrapped result, (12 + 1) % 10 = 3.
        Assert.Equal(12, _manager.CurrentLevelIndex);
        Assert.Equal("Main_Level2", _manager.CurrentLevelData.Level!.Name);
        Assert.Equal("Main_Level2", _manager.CurrentLevel!.GameObject.Name);
        Assert.Same(_manager.levelRoot, _manager.CurrentLevel.Transform.Parent);

        _manager.NextLevel();
        Assert.Equal(3, _manager.CurrentLevelIndex);
        Assert.True(_world.HasLog(LogKind.Info, "[LevelManger] NextLevel - level index: 3, level count: 10"));
    }

    [Fact]
    public void Loading_destroys_the_previous_level_at_once_and_logs_the_load()
    {
        AddList("Main", 2);
        _manager.LoadLevel();
        var first = _manager.CurrentLevel!;

        _manager.NextLevel();
        _manager.LoadLevel();

        // No frame has run since the load, so the old level must be destroyed immediately.
        // Otherwise two levels would stand under the root for a while.
        Assert.True(first.GameObject.IsDestroyed);
        Assert.Single(_manager.levelRoot!.Children);
        Assert.Equal("Main_Level1", _manager.CurrentLevel!.GameObject.Name);
        Assert.True(_world.HasLog(LogKind.Info, "[LevelManger] LoadLevel - list name: Main, level index: 1, level count: 2"));
        Assert.True(_world.HasLog(LogKind.Info, "[LevelManger] LoadLevel - current level obj name: Main_Level1"));
    }

    [Fact]
    public void The_last_level_wraps_to_the_first()
    {
        AddList("Main", 3);
        _manager.SetLevelIndex(2);

        _manager.NextLevel();

        Assert.Equal(0, _manager.CurrentLevelIndex);
    }

    [Fact]
    public void A_missing_level_resource_leaves_no_level_and_logs_an_error()
    {
        var list = AddList("Main", 1);
        _manager.LoadLevel();
        // The new template is in the list but was never registered. A level is loaded beforehand
        // to show that the failed load still removes it, leaving the root empty.
        list.LevelDataList[0].Level = new Template("Unregistered", () => new GameObject("Unregistered"));

        _manager.LoadLevel();

        Assert.Null(_manager.CurrentLevel);
        Assert.Empty(_manager.levelRoot!.Children);
        Assert.Contains(_world.Logged, entry => entry.Kind == LogKind.Error && entry.Message.Contains("Levels/Unregistered", StringComparison.Ordinal));
    }

    /// <summary>
    /// The group number is taken modulo the number of lists: group 3 with two lists gives 3 % 2 =
    /// 1, while group 4 with five lists stays 4.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 1)]
    [InlineData(0, 2, 0)]
    [InlineData(4, 5, 4)]
    public void The_level_list_index_wraps_by_the_number_of_lists(int group, int listCount, int expected)
    {
        for (var i = 0; i < listCount; i++)
        {
            AddList("List" + i, 1);
        }

        _manager.SetLevelListIndex(group);

        Assert.Equal("List" + expected, _manager.LevelList.Name);
    }

    [Theory]
    [InlineData(7, 5, 2)]
    [InlineData(4, 5, 4)]
    [InlineData(0, 5, 0)]
    public void JumpLevel_wraps_by_the_level_count_and_logs(int target, int levelCount, int expected)
    {
        AddList("Main", levelCount);

        _manager.JumpLevel(target);

        Assert.Equal(expected, _manager.CurrentLevelIndex);
        Assert.True(_world.HasLog(LogKind.Info, $"[LevelManger] SetNextLevel - level index: {expected}, level count: {levelCount}"));
    }

    [Fact]
    public void JumpLevel_refuses_a_negative_index_that_would_name_no_level()
    {
        AddList("Main", 5);
        _manager.JumpLevel(2);

        // In C# -1 % 5 is -1, so wrapping would not turn a negative target into a valid index. The
        // call throws before it changes anything, and the index stays 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => _manager.JumpLevel(-1));
        Assert.Equal(2, _manager.CurrentLevelIndex);
    }

    /// <summary>
    /// The theme is the cleared count divided by 4 without remainder, modulo the number of themes.
    /// With three themes, 7 cleared gives 1 and so "Theme1"; with four themes, 16 to 19 give 4 % 4
    /// = 0, back at "Theme0". A list without themes yields null.
    /// </summary>
    [Theory]
    [InlineData(3, 7, "Theme1")]
    [InlineData(4, 0, "Theme0")]
    [InlineData(4, 3, "Theme0")]
    [InlineData(4, 4, "Theme1")]
    [InlineData(4, 16, "Theme0")]
    [InlineData(4, 19, "Theme0")]
    [InlineData(0, 8, null)]
    public void Override_themes_rotate_every_four_cleared_levels(int themeCount, int clearedCount, string? expected)
    {
        AddList("Main", 1, themeCount);

        Assert.Equal(expected, _manager.GetOverrideLevelColorSettings(clearedCount)?.Name);
    }

    [Fact]
    public void The_debug_clear_count_adds_whole_loops_of_the_list()
    {
        AddList("Main", 4);
        _manager.SetLevelIndex(2);
        _manager.debugLevelListLoopCount = 3;

        // The index plus three loops of four levels gives 2 + 3 * 4 = 14; a negative loop count is
        // treated as zero and leaves 2.
        Assert.Equal(14, _manager.GetDebugLevelClearCount());
        _manager.debugLevelListLoopCount = -2;
        Assert.Equal(2, _manager.GetDebugLevelClearCount());
    }

    [Fact]
    public void A_list_names_its_level_templates_in_order()
    {
        var list = AddList("Main", 3);

        Assert.Equal(new[] { "Main_Level0", "Main_Level1", "Main_Level2" }, list.GetLevelNames());
    }
}
