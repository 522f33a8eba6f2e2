/*
 * Checks how SystemService draws A/B test groups on a first start, keeps them across restarts and
 * reads them back as raw text, bool, string, int or float. The drawing tests start the service
 * with entries and inspect the slots. The lookup tests first store a record whose groups are
 * already assigned, so the stored text alone decides the result. Each test creates its world
 * before starting the service, because the fixture creates the service's object without naming a
 * world.
 */
using Engine;
using Velmo.HyperCasual;

namespace Game.Tests.Services;

using SaveData = Velmo.HyperCasual.SaveData;

public sealed class SystemServiceAbTestTests
{
    /// <summary>
    /// With two level lists, the LevelList entry can draw 0 or 1, which the pattern for slot 0
    /// relies on.
    /// </summary>
    private static AbTestEntry?[] GameEntries() => new ABTestParameters(levelListCount: 2).AbTestEntries;

    [Fact]
    public void First_start_draws_the_groups_into_their_slots_saves_and_runs_the_callback_once()
    {
        using var world = new HeadlessTestWorld();
        var assigned = 0;

        var service = SystemServiceFixture.Start(GameEntries(), () => assigned++);

        Assert.Equal(1, assigned);
        Assert.Matches("^LevelList_[01]$", service.GetTestGroupRawValue(0));
        Assert.Matches("^ShowLevelNumber_(on|off)$", service.GetTestGroupRawValue(1));
        // No entry claims slots 2 to 4, so they are padded with empty strings to let
        // MultiEnemyLowPoly sit at its own index 5. Slot 6 is past the end and reads null, not
        // empty.
        Assert.Equal(new[] { "", "", "" }, new[] { service.GetTestGroupRawValue(2), service.GetTestGroupRawValue(3), service.GetTestGroupRawValue(4) });
        Assert.Matches("^MultiEnemyLowPoly_[34]$", service.GetTestGroupRawValue(5));
        Assert.Null(service.GetTestGroupRawValue(6));
        // Slot 3 exists but holds an empty string, which does not match the prefix, so the given
        // default of 7 comes back.
        Assert.Equal(7, service.GetTestGroupIntValue(3, "Anything", 7));

        // Storage that is not dirty shows that the start also wrote the record out, beyond setting
        // it in memory.
        Assert.False(world.World.Storage.IsDirty);
        var stored = SaveData.FromJson(world.World.Storage.GetString(SystemService.SaveDataKey));
        Assert.True(stored.testGroupAssigned);
        Assert.True(DateTime.TryParse(stored.firstOpenTime, System.Globalization.CultureInfo.InvariantCulture, out _));
    }

    [Fact]
    public void Groups_are_drawn_once_per_install_and_kept_across_restarts()
    {
        // The folder is created here and deleted in the finally block, because it has to outlive
        // each world opened on it.
        var dataPath = HeadlessTestWorld.NewDataPath();
        try
        {
            string?[] firstGroups;
            using (new HeadlessTestWorld(seed: 1, dataPath: dataPath))
            {
                var service = SystemServiceFixture.Start(GameEntries());
                firstGroups = Enumerable.Range(0, 6).Select(service.GetTestGroupRawValue).ToArray();
            }

            // Another seed would draw differently if the groups were drawn again.
            for (var seed = 2; seed < 6; seed++)
            {
                // Disposed at the end of each pass, so the next seed opens the folder after this
                // world has closed.
                using var restarted = new HeadlessTestWorld(seed: seed, dataPath: dataPath);
                var assigned = 0;
                var service = SystemServiceFixture.Start(GameEntries(), () => assigned++);

                // The callback belongs to the draw, not to the start, so a restart with stored
                // groups must not run it.
                Assert.Equal(0, assigned);
                Assert.Equal(firstGroups, Enumerable.Range(0, 6).Select(service.GetTestGroupRawValue).ToArray());
            }
        }
        finally
        {
            HeadlessTestWorld.DeleteDataPath(dataPath);
        }
    }

    [Fact]
    public void Every_value_of_an_entry_can_be_drawn()
    {
        var drawn = new HashSet<string?>();
        for (var seed = 0; seed < 40; seed++)
        {
            using var world = new HeadlessTestWorld(seed: seed);
            drawn.Add(SystemServiceFixture.Start(new[] { new AbTestEntry(0, "Test", new[] { "a", "b", "c" }) }).GetTestGroupRawValue(0));
        }

        // Compared as sets: a value that none of the 40 seeds draws fails the test, and so does an
        // unexpected one. The seeds are fixed, so the outcome does not vary between runs.
        Assert.Equal(new HashSet<string?> { "Test_a", "Test_b", "Test_c" }, drawn);
    }

    [Fact]
    public void An_entry_without_values_logs_the_error_and_fills_no_slot_and_a_missing_entry_is_skipped()
    {
        using var world = new HeadlessTestWorld();

        // The null entry comes first to show that it does not stop the ones after it. The empty
        // entry takes no slot, so Flag at index 1 pads slot 0 with an empty string.
        var service = SystemServiceFixture.Start(new[] { null, new AbTestEntry(0, "Empty", Array.Empty<string>()), AbTestEntry.CreateBool(1, "Flag") });

        Assert.True(world.HasLog(LogKind.Error, "SystemService.InitializeAbTest(): Entry has no value. index=0 prefix=Empty"));
        Assert.Equal("", service.GetTestGroupRawValue(0));
        Assert.Matches("^Flag_(on|off)$", service.GetTestGroupRawValue(1));
    }

    [Fact]
    public void An_entry_whose_index_is_already_taken_is_appended_at_the_end()
    {
        using var world = new HeadlessTestWorld();

        // Entries are placed in the order given, not by index. Late pads slots 0 and 1 and lands
        // in slot 2; slot 0 then already exists, even though it is empty, so Early goes to the end
        // as slot 3.
        var service = SystemServiceFixture.Start(new[] { new AbTestEntry(2, "Late", new[] { "x" }), new AbTestEntry(0, "Early", new[] { "y" }) });

        Assert.Equal(new[] { "", "", "Late_x", "Early_y" }, Enumerable.Range(0, 4).Select(service.GetTestGroupRawValue));
    }

    /// <summary>
    /// The stored text must be the prefix, an underscore and then on or off. ShowLevelNumber_Off
    /// with default true gives false, so the text decides. An unknown word, another prefix, a
    /// missing underscore or an empty slot gives the default.
    /// </summary>
    [Theory]
    [InlineData("ShowLevelNumber_on", false, true)]
    [InlineData("ShowLevelNumber_ON", false, true)]
    [InlineData("ShowLevelNumber_Off", true, false)]
    [InlineData("ShowLevelNumber_maybe", true, true)]
    [InlineData("ShowLevelNumber_", false, false)]
    [InlineData("OtherTest_off", true, true)]
    [InlineData("ShowLevelNumberoff", true, true)]
    [InlineData("", true, true)]
    public void Bool_groups_read_on_and_off_in_any_case_and_otherwise_the_default(string stored, bool defaultValue, bool expected)
    {
        using var world = new HeadlessTestWorld();
        // LevelList_0 fills slot 0 so that the text under test lands in slot 1, the index both
        // lookups use.
        SystemServiceFixture.StoreAssignedGroups(world.World, "LevelList_0", stored);
        var service = SystemServiceFixture.Start();

        Assert.Equal(expected, service.GetTestGroupBoolValue(1, "ShowLevelNumber", defaultValue));
        Assert.Equal(expected, service.GetTestGroupBoolValue(AbTestEntry.CreateBool(1, "ShowLevelNumber"), defaultValue));
    }

    /// <summary>
    /// Each type falls back by itself. Count_2.5 reads as 2.5 for a float, but is no int and gives
    /// 9. Count_ matches the prefix, so the string is empty while both numbers use the default.
    /// Counter_4 begins with Count but not with Count_, so all three use the default.
    /// </summary>
    [Theory]
    [InlineData("Count_4", "4", 4, 4f)]
    [InlineData("Count_-2", "-2", -2, -2f)]
    [InlineData("Count_2.5", "2.5", 9, 2.5f)]
    [InlineData("Count_x", "x", 9, 9f)]
    [InlineData("Count_", "", 9, 9f)]
    [InlineData("Counter_4", "default", 9, 9f)]
    public void String_int_and_float_lookups_take_the_text_after_the_prefix(string stored, string expectedString, int expectedInt, float expectedFloat)
    {
        using var world = new HeadlessTestWorld();
        SystemServiceFixture.StoreAssignedGroups(world.World, stored);
        var service = SystemServiceFixture.Start();
        // The lookups take the index and prefix from the entry. Its own value "1" is never drawn,
        // as the service was started without entries.
        var entry = new AbTestEntry(0, "Count", new[] { "1" });

        Assert.Equal(expectedString, service.GetTestGroupStringValue(0, "Count", "default"));
        Assert.Equal(expectedString, service.GetTestGroupStringValue(entry, "default"));
        Assert.Equal(expectedInt, service.GetTestGroupIntValue(0, "Count", 9));
        Assert.Equal(expectedInt, service.GetTestGroupIntValue(entry, 9));
        Assert.Equal(expectedFloat, service.GetTestGroupFloatValue(0, "Count", 9f));
        Assert.Equal(expectedFloat, service.GetTestGroupFloatValue(entry, 9f));
    }

    /// <summary>
    /// One group is stored, so index 1 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(100)]
    public void A_slot_outside_the_list_reads_the_default_and_has_no_raw_value(int index)
    {
        using var world = new HeadlessTestWorld();
        SystemServiceFixture.StoreAssignedGroups(world.World, "Count_4");
        var service = SystemServiceFixture.Start();

        Assert.Null(service.GetTestGroupRawValue(index));
        Assert.Equal(9, service.GetTestGroupIntValue(index, "Count", 9));
        // A null entry also gives the default instead of throwing.
        Assert.True(service.GetTestGroupBoolValue(null, true));
    }
}
