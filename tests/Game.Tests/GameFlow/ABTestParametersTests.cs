/*
 * Checks that ABTestParameters declares its tests in fixed slots and turns the group texts held by
 * the system service back into typed values. The order matters: groups are stored first when a
 * returning player is played, then the service is started with the parameters' own entries, and
 * InitializeParameters reads from that service last. A group text has the form prefix_value, and a
 * text that does not fit leaves the default in place.
 */
using Engine;
using Game.Tests.Services;
using Velmo.HyperCasual;

namespace Game.Tests.GameFlow;

public sealed class ABTestParametersTests
{
    [Fact]
    public void Declares_the_three_tests_in_their_slots()
    {
        var entries = new ABTestParameters(levelListCount: 2).AbTestEntries;

        Assert.Equal(10, entries.Length);
        // The array has ten slots but three are filled; slots 2 to 4 and 6 to 9 are null, so code
        // that walks the entries has to expect null.
        Assert.Equal(new[] { 0, 1, 5 }, entries.Select((entry, slot) => (entry, slot)).Where(e => e.entry != null).Select(e => e.slot));
        Assert.Equal("LevelList:0,1", Describe(entries[0]!));
        Assert.Equal("ShowLevelNumber:on,off", Describe(entries[1]!));
        Assert.Equal("MultiEnemyLowPoly:3,4", Describe(entries[5]!));
        // An entry's index repeats its array position, and the same number is passed to
        // GetTestGroupRawValue, so moving an entry means changing both.
        Assert.All(new[] { 0, 1, 5 }, slot => Assert.Equal(slot, entries[slot]!.index));
    }

    private static string Describe(AbTestEntry entry) => entry.prefix + ":" + string.Join(",", entry.values);

    /// <summary>
    /// Row two shows that "OFF" is read without regard to case. In row three "x" and "yes" are not
    /// valid values and the third text is empty, and in row four the prefix is foreign; both rows
    /// end with the defaults 0, true and 3.
    /// </summary>
    [Theory]
    [InlineData("LevelList_1", "ShowLevelNumber_on", "MultiEnemyLowPoly_4", 1, true, 4)]
    [InlineData("LevelList_0", "ShowLevelNumber_OFF", "MultiEnemyLowPoly_3", 0, false, 3)]
    [InlineData("LevelList_x", "ShowLevelNumber_yes", "", 0, true, 3)]
    [InlineData("Other_1", "Other_off", "Other_4", 0, true, 3)]
    public void InitializeParameters_reads_the_groups_and_keeps_defaults_for_missing_or_foreign_texts(
        string levelList, string showLevelNumber, string multiEnemy, int expectedList, bool expectedShow, int expectedMulti)
    {
        using var world = new HeadlessTestWorld();
        // The groups are passed by slot, so three empty texts fill slots 2 to 4 and bring
        // multiEnemy to slot 5.
        SystemServiceFixture.StoreAssignedGroups(world.World, levelList, showLevelNumber, "", "", "", multiEnemy);
        var parameters = new ABTestParameters(levelListCount: 2);
        var service = SystemServiceFixture.Start(parameters.AbTestEntries);

        parameters.InitializeParameters(service);

        Assert.Equal((expectedList, expectedShow, expectedMulti), (parameters.LevelList, parameters.ShowLevelNumber, parameters.MultiEnemyLowPoly));
    }

    [Fact]
    public void InitializeParameters_logs_one_line_per_test()
    {
        using var world = new HeadlessTestWorld();
        SystemServiceFixture.StoreAssignedGroups(world.World, "LevelList_1", "ShowLevelNumber_off");
        var parameters = new ABTestParameters(levelListCount: 2);
        var service = SystemServiceFixture.Start(parameters.AbTestEntries);

        parameters.InitializeParameters(service);

        Assert.True(world.HasLog(LogKind.Info, "[ABTestParameters.InitializeParameters] ABTest params - 0, LevelList, 1"));
        Assert.True(world.HasLog(LogKind.Info, "[ABTestParameters.InitializeParameters] ABTest params - 1, ShowLevelNumber, False"));
        // No group was passed for slot 5, yet its line is still logged, with the value 3.
        Assert.True(world.HasLog(LogKind.Info, "[ABTestParameters.InitializeParameters] ABTest params - 5, MultiEnemyLowPoly, 3"));
    }

    [Fact]
    public void On_a_first_start_the_parameters_take_the_groups_just_drawn()
    {
        using var world = new HeadlessTestWorld();
        var parameters = new ABTestParameters(levelListCount: 3);
        // Nothing was stored, so the outcome of the draw is not known beforehand. The test
        // therefore rebuilds the group text from the parsed value and compares it with the
        // service's raw text.
        var service = SystemServiceFixture.Start(parameters.AbTestEntries);

        parameters.InitializeParameters(service);

        Assert.Equal("LevelList_" + parameters.LevelList, service.GetTestGroupRawValue(0));
        Assert.Equal("MultiEnemyLowPoly_" + parameters.MultiEnemyLowPoly, service.GetTestGroupRawValue(5));
    }
}
