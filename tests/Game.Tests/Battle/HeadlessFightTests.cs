using Engine;
using Xunit.Abstractions;

namespace Game.Tests.Battle;

public sealed class HeadlessFightTests
{
    private readonly ITestOutputHelper _output;

    public HeadlessFightTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheBotClearsTheFirstLevelOfEachListInAFewSecondsToHalfAMinute(int listIndex)
    {
        using var battle = new BattleTestWorld();
        battle.Load(listIndex, 0);
        var bot = new PlayerBot(battle.World, () => battle.Session.Level);
        battle.World.Pointer.Source = bot;

        var ended = battle.RunSecondsUntil(() => battle.Level.IsCleared || battle.Level.IsFailed, 90);

        foreach (var entry in battle.Test.Logged)
        {
            _output.WriteLine($"{entry.Kind} {entry.Message}");
        }

        _output.WriteLine($"list {listIndex}: {battle.Session.FightDuration:0.0} s, cleared {battle.Level.IsCleared}");
        Assert.True(ended, "the fight ended within 90 s of game time");
        Assert.True(battle.Level.IsCleared);
        Assert.InRange(battle.Session.FightDuration, 5.0, 40.0);
    }
}
