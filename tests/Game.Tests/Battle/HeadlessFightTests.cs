/*
 * Plays whole fights with a bot at the pointer and checks that the first level of each list is
 * won, in a plausible time. Each case has its own world, so a failure can be repeated from its
 * list index and seed alone.
 */
using Xunit.Abstractions;

namespace Game.Tests.Battle;

public sealed class HeadlessFightTests
{
    private readonly ITestOutputHelper _output;

    public HeadlessFightTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<int, int> FirstLevels => new()
    {
        { 0, 1 },
        { 0, 2 },
        { 0, 3 },
        { 1, 1 },
        { 1, 2 },
        { 1, 3 },
    };

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void The_bot_clears_the_first_level_of_each_list_in_a_few_seconds_to_half_a_minute(int listIndex, int seed)
    {
        using var battle = new BattleTestWorld(seed);
        battle.Load(listIndex, 0);
        battle.World.Pointer.Source = new PlayerBot(battle.World, () => battle.Session.Level);

        var ended = battle.RunSecondsUntil(() => battle.Level.IsCleared || battle.Level.IsFailed, 90);

        // A fall is only reported, never asserted, and the flag does not tell who fell.
        var fell = battle.Test.Logged.Exists(entry => entry.Message.StartsWith("[FallKillZone]", StringComparison.Ordinal));
        _output.WriteLine($"list {listIndex} seed {seed}: {battle.Session.FightDuration:0.0} s of game time, cleared {battle.Level.IsCleared}, by a fall {fell}");
        Assert.True(ended, "the fight ended within 90 s of game time");
        Assert.True(battle.Level.IsCleared);
        // Tighter than the 90 s cut-off: a fight won after 60 s still fails here.
        Assert.InRange(battle.Session.FightDuration, 5.0, 40.0);
    }
}
