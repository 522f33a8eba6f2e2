/*
 * Checks how the progress record is turned into JSON text, kept in a world's storage under one
 * key, and read back with repairs. SaveData and SaveDataModel are given no world, so a test that
 * saves or loads first creates a HeadlessTestWorld, whose storage and log they then use. Some
 * tests put hand-written text straight into that storage to exercise loading alone. Those about
 * restarts and damaged files share a data folder between worlds or write into it directly, and
 * delete it in a finally block.
 */
using Engine;

namespace Game.Tests.GameFlow;

public sealed class SaveDataTests
{
    /// <summary>
    /// Must stay the exact text of ExampleRecord: it is compared as a string, so field order and
    /// spacing count as well as values.
    /// </summary>
    private const string ExampleJson =
        "{\"LevelIndex\":3,\"ClearedLevelCount\":3,\"UnlockedWeapons\":[0,2],\"EquippedWeapon\":2,\"EquippedOption\":0,\"Money\":120,\"UnlockedOptions\":[],\"SeMuted\":false}";

    private static SaveDataModel ExampleRecord()
    {
        var model = new SaveDataModel(seMuted: false)
        {
            LevelIndex = 3,
            ClearedLevelCount = 3,
            EquippedWeapon = 2,
            Money = 120,
        };
        // A new record already owns weapon 0, so this makes the list [0,2], as in ExampleJson.
        model.UnlockedWeapons.Add(2);
        return model;
    }

    [Fact]
    public void The_stored_text_is_the_compact_json_of_the_eight_fields_in_order()
    {
        using var world = new HeadlessTestWorld();
        new SaveData(ExampleRecord()).Save();

        Assert.Equal(ExampleJson, world.World.Storage.GetString(SaveData.SAVE_DATA_KEY));
    }

    [Fact]
    public void A_new_record_owns_weapon_0_and_takes_the_mute_state_it_is_given()
    {
        // No world is needed here, since ToJson only builds text and touches no storage.
        Assert.Equal(
            "{\"LevelIndex\":0,\"ClearedLevelCount\":0,\"UnlockedWeapons\":[0],\"EquippedWeapon\":0,\"EquippedOption\":0,\"Money\":0,\"UnlockedOptions\":[],\"SeMuted\":true}",
            new SaveDataModel(seMuted: true).ToJson());
    }

    [Fact]
    public void Save_then_load_after_a_restart_gives_back_every_field_through_the_file()
    {
        var dataPath = HeadlessTestWorld.NewDataPath();
        try
        {
            // Disposed before the second world opens on the same folder, so whatever is loaded
            // later can only have come through the file.
            using (new HeadlessTestWorld(dataPath: dataPath))
            {
                var model = new SaveDataModel(seMuted: true)
                {
                    LevelIndex = 7,
                    ClearedLevelCount = 12,
                    EquippedWeapon = 3,
                    EquippedOption = 104,
                    Money = 55,
                };
                // Added out of numeric order on purpose of the check below: with the built-in 0 in
                // front, the list must come back as 0, 3, 1, neither sorted nor with a second 0.
                model.UnlockedWeapons.AddRange(new[] { 3, 1 });
                model.UnlockedOptions.AddRange(new[] { 104, 101 });
                new SaveData(model).Save();
            }

            // Scoped to the try block, so this world is disposed before the finally block deletes
            // its folder.
            using var restarted = new HeadlessTestWorld(dataPath: dataPath);
            var loaded = SaveData.Load()!.SaveDataModel;

            Assert.Equal((7, 12, 3, 104, 55, true), (loaded.LevelIndex, loaded.ClearedLevelCount, loaded.EquippedWeapon, loaded.EquippedOption, loaded.Money, loaded.SeMuted));
            Assert.Equal(new[] { 0, 3, 1 }, loaded.UnlockedWeapons);
            Assert.Equal(new[] { 104, 101 }, loaded.UnlockedOptions);
        }
        finally
        {
            HeadlessTestWorld.DeleteDataPath(dataPath);
        }
    }

    /// <summary>
    /// The loaded count is the larger of the two numbers: index 5 with count 2 gives 5, while index
    /// 2 with count 5 keeps 5. The index itself is left alone.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 5)]
    [InlineData(2, 5, 5)]
    [InlineData(0, 0, 0)]
    public void Load_raises_the_cleared_count_to_the_level_index(int levelIndex, int clearedCount, int expectedCleared)
    {
        using var world = new HeadlessTestWorld();
        world.World.Storage.SetString(SaveData.SAVE_DATA_KEY, $"{{\"LevelIndex\":{levelIndex},\"ClearedLevelCount\":{clearedCount}}}");

        var loaded = SaveData.Load()!.SaveDataModel;

        Assert.Equal((levelIndex, expectedCleared), (loaded.LevelIndex, loaded.ClearedLevelCount));
    }

    /// <summary>
    /// The count becomes the larger of count + 1 and the new index. From 9 with index 0 it is 10;
    /// from 3 with index 4 both are 4; from 3 with index 9 the index wins and it is 9.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 0, 10)]
    [InlineData(3, 4, 4, 4)]
    [InlineData(3, 9, 9, 9)]
    public void ClearedLevelIndex_moves_to_the_index_and_never_lets_the_count_fall_behind(int cleared, int next, int expectedIndex, int expectedCleared)
    {
        // Index 2 differs from the expected index in each row, so a call that failed to move it
        // would be noticed.
        var model = new SaveDataModel(false) { LevelIndex = 2, ClearedLevelCount = cleared };

        model.ClearedLevelIndex(next);

        Assert.Equal((expectedIndex, expectedCleared), (model.LevelIndex, model.ClearedLevelCount));
    }

    /// <summary>
    /// A missing weapon list keeps the new record's [0], but a stored empty list stays empty. A
    /// null option list loads as empty.
    /// </summary>
    [Theory]
    [InlineData("{\"LevelIndex\":4}", 4, 4, "0", "", false)]
    [InlineData("{\"SeMuted\":true,\"UnlockedOptions\":[7],\"Unknown\":{\"deep\":[1,2]},\"LevelIndex\":1}", 1, 1, "0", "7", true)]
    [InlineData("{\"UnlockedWeapons\":[],\"UnlockedOptions\":null}", 0, 0, "", "", false)]
    [InlineData("{}", 0, 0, "0", "", false)]
    public void Missing_keys_keep_their_new_record_value_and_unknown_keys_are_ignored(
        string stored, int levelIndex, int cleared, string weapons, string options, bool muted)
    {
        using var world = new HeadlessTestWorld();
        world.World.Storage.SetString(SaveData.SAVE_DATA_KEY, stored);

        var loaded = SaveData.Load()!.SaveDataModel;

        Assert.Equal((levelIndex, cleared, muted), (loaded.LevelIndex, loaded.ClearedLevelCount, loaded.SeMuted));
        Assert.Equal(weapons, string.Join(",", loaded.UnlockedWeapons));
        Assert.Equal(options, string.Join(",", loaded.UnlockedOptions));
        // Absent, null and unknown keys are not repairs, so nothing above Info may be logged for
        // them.
        Assert.DoesNotContain(world.Logged, entry => entry.Kind != LogKind.Info);
    }

    /// <summary>
    /// The last two rows are valid JSON, but their root is an array or a string; only an object
    /// counts as a record.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"LevelIndex\":3,")]
    [InlineData("[1,2,3]")]
    [InlineData("\"SAVE\"")]
    public void A_text_that_is_no_json_object_loads_as_no_record_with_a_warning(string stored)
    {
        using var world = new HeadlessTestWorld();
        world.World.Storage.SetString(SaveData.SAVE_DATA_KEY, stored);

        // The result is null, not a fresh record, so the caller can tell that there is no progress
        // to continue from.
        Assert.Null(SaveData.Load());
        Assert.Contains(world.Logged, entry => entry.Kind == LogKind.Warning && entry.Message.StartsWith("[SaveDataUtilities.TryLoad]", StringComparison.Ordinal));
    }

    // stored text; the record it loads as (LevelIndex, ClearedLevelCount, weapons, EquippedWeapon, options, SeMuted); repairs logged
    [Theory]
    [InlineData("{\"LevelIndex\":-1,\"ClearedLevelCount\":6,\"Money\":40}", 0, 6, "0", 0, "", false, 1)]
    [InlineData("{\"LevelIndex\":\"3\",\"ClearedLevelCount\":4}", 0, 4, "0", 0, "", false, 1)]
    [InlineData("{\"LevelIndex\":3.5,\"ClearedLevelCount\":99999999999}", 0, 0, "0", 0, "", false, 2)]
    [InlineData("{\"LevelIndex\":4,\"EquippedWeapon\":-2}", 4, 4, "0", 0, "", false, 1)]
    [InlineData("{\"LevelIndex\":2,\"UnlockedWeapons\":[0,\"x\",3,-1,2]}", 2, 2, "0,3,2", 0, "", false, 2)]
    [InlineData("{\"UnlockedWeapons\":{\"a\":1},\"UnlockedOptions\":{}}", 0, 0, "0", 0, "", false, 2)]
    [InlineData("{\"SeMuted\":1,\"EquippedWeapon\":2}", 0, 0, "0", 2, "", false, 1)]
    [InlineData("{\"\\ud800\":0,\"LevelIndex\":5}", 5, 5, "0", 0, "", false, 1)]
    [InlineData("{\"LevelIndex\":\"\\udc00\",\"UnlockedOptions\":[7,\"\\ud800\"],\"SeMuted\":true}", 0, 0, "0", 0, "7", true, 2)]
    public void A_record_with_bad_fields_keeps_the_good_ones_and_logs_each_repair(
        string stored, int levelIndex, int cleared, string weapons, int equippedWeapon, string options, bool muted, int repairs)
    {
        using var world = new HeadlessTestWorld();
        world.World.Storage.SetString(SaveData.SAVE_DATA_KEY, stored);

        var loaded = SaveData.Load()!.SaveDataModel;

        // Raising the cleared count is not a repair: index 4 with equipped weapon -2 loads with
        // count 4 and logs only the weapon. The values 3.5 and 99999999999 are no 32-bit integers,
        // so both fields fall to 0 and log two.
        Assert.Equal((levelIndex, cleared, equippedWeapon, muted), (loaded.LevelIndex, loaded.ClearedLevelCount, loaded.EquippedWeapon, loaded.SeMuted));
        Assert.Equal(weapons, string.Join(",", loaded.UnlockedWeapons));
        Assert.Equal(options, string.Join(",", loaded.UnlockedOptions));
        // Only warnings are counted, so an Info line would not upset the number of repairs.
        var logged = world.Logged.Where(entry => entry.Kind == LogKind.Warning).Select(entry => entry.Message).ToList();
        Assert.Equal(repairs, logged.Count);
        Assert.All(logged, message => Assert.StartsWith("[SaveDataUtilities.TryLoad] repaired save data under \"SAVE_DATA_KEY\": ", message));
    }

    [Fact]
    public void A_repaired_record_keeps_its_money_and_progress_through_the_next_save()
    {
        using var world = new HeadlessTestWorld();
        // Only the index is bad. It becomes 0, and the count of 12 stays because it is already
        // above that.
        world.World.Storage.SetString(SaveData.SAVE_DATA_KEY, "{\"LevelIndex\":-7,\"ClearedLevelCount\":12,\"UnlockedWeapons\":[0,2],\"EquippedWeapon\":2,\"Money\":300}");

        SaveData.Load()!.Save();

        Assert.Equal(
            "{\"LevelIndex\":0,\"ClearedLevelCount\":12,\"UnlockedWeapons\":[0,2],\"EquippedWeapon\":2,\"EquippedOption\":0,\"Money\":300,\"UnlockedOptions\":[],\"SeMuted\":false}",
            world.World.Storage.GetString(SaveData.SAVE_DATA_KEY));
    }

    [Fact]
    public void No_key_is_no_record_and_nothing_is_logged()
    {
        using var world = new HeadlessTestWorld();

        // Null as for unreadable text, but without a warning: a first start is a normal case, and
        // the empty log is what sets the two apart.
        Assert.Null(SaveData.Load());
        Assert.Empty(world.Logged);
    }

    [Fact]
    public void Delete_removes_the_record()
    {
        using var world = new HeadlessTestWorld();
        new SaveData(ExampleRecord()).Save();

        SaveData.Delete();

        Assert.Null(SaveData.Load());
    }

    [Fact]
    public void A_save_torn_by_a_crash_before_its_rename_leaves_the_previous_progress()
    {
        var dataPath = HeadlessTestWorld.NewDataPath();
        try
        {
            // Declared outside the using block because the path is needed after the first world is
            // gone.
            string storageFile;
            using (var first = new HeadlessTestWorld(dataPath: dataPath))
            {
                new SaveData(ExampleRecord()).Save();
                storageFile = first.StorageFile;
            }

            // A crash while writing the next save leaves a half-written temporary file behind.
            File.WriteAllText(storageFile + ".tmp", "{\"SAVE_DATA_KEY\":\"{\\\"LevelIndex\\\":4,\\\"Clea");

            // The restarted world must read the finished storage file and ignore the half-written
            // one beside it.
            using var restarted = new HeadlessTestWorld(dataPath: dataPath);
            Assert.Equal(ExampleJson, SaveData.Load()!.SaveDataModel.ToJson());
        }
        finally
        {
            HeadlessTestWorld.DeleteDataPath(dataPath);
        }
    }

    [Fact]
    public void A_corrupt_store_file_gives_no_record_and_a_log_line_never_an_exception()
    {
        var dataPath = HeadlessTestWorld.NewDataPath();
        try
        {
            // No world has run on this path yet, so the folder is made by hand before the file is
            // written into it.
            Directory.CreateDirectory(dataPath);
            // Here the store file itself is cut off, not the text under the key, and it has to be
            // in place before the world opens the folder.
            File.WriteAllText(Path.Combine(dataPath, World.StorageFileName), "{\"SAVE_DATA_KEY\":\"{\\\"LevelIn");
            using var world = new HeadlessTestWorld(dataPath: dataPath);

            Assert.Null(SaveData.Load());
            Assert.Contains(world.Logged, entry => entry.Kind == LogKind.Warning);

            // A damaged file must not block later progress: a new record saved in the same world
            // has to load again.
            var fresh = new SaveData(new SaveDataModel(seMuted: false));
            fresh.Save();
            Assert.NotNull(SaveData.Load());
        }
        finally
        {
            HeadlessTestWorld.DeleteDataPath(dataPath);
        }
    }

    [Fact]
    public void Log_writes_the_four_lines()
    {
        using var world = new HeadlessTestWorld();
        new SaveData(ExampleRecord()).Log();

        // Compares the entire log in order, so an extra line from any source would fail the test.
        Assert.Equal(
            new[] { "========================================", "[SaveDataModel] LevelIndex: 3", "[SaveDataModel] ClearedLevelCount: 3", "========================================" },
            world.Logged.Select(entry => entry.Message));
    }
}
