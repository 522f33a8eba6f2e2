/*
 * Checks that a fight without a winner is ended by its time limit, and that the limit's clock
 * stands still until the fight starts. Both tests build the same stalemate through LoadStalemate,
 * then step the world and read the elapsed time and the level's state.
 */
using Engine;

namespace Game.Tests.Battle;

public sealed class FightTimeLimitTests
{
    /// <summary>A fight nobody can win: the enemy never charges and the player is never pushed, so no hit ever lands.</summary>
    private static FightTimeLimit LoadStalemate(BattleTestWorld battle, float limitSeconds)
    {
        battle.Load(battle.Blueprint(1));
        foreach (var enemy in battle.Level.EnemyAIControllers.Cast<EnemyAIController>())
        {
            enemy.EnabledAutoPlay = false;
            enemy.StopAutoPlay();
        }

        var limit = battle.Level.GetComponent<FightTimeLimit>()
            ?? throw new InvalidOperationException("Every level is built with a fight time limit.");
        // The limit sits on the built level, so it can be shortened only after Load.
        limit.LimitSeconds = limitSeconds;
        return limit;
    }

    [Fact]
    public void A_fight_nobody_wins_fails_the_level_once_its_time_runs_out()
    {
        using var battle = new BattleTestWorld();
        var limit = LoadStalemate(battle, limitSeconds: 2f);
        battle.StartFight();

        // Stopping at 1.5 s of a 2 s limit leaves half a second in which the fight must still be
        // open.
        battle.RunSecondsUntil(() => limit.ElapsedSeconds >= 1.5f, 10);
        Assert.True(battle.Level.EnabledCheckLevelStatus(), "the fight is still open before its time is up");
        Assert.False(battle.Level.PlayerController!.IsDead);

        var ended = battle.RunSecondsUntil(() => battle.Level.IsFailed || battle.Level.IsCleared, 5);

        Assert.True(ended, "the stalled fight ended");
        Assert.True(battle.Level.IsFailed);
        // The loss shows as a dead player beside a living enemy.
        Assert.True(battle.Level.PlayerController!.IsDead);
        Assert.False(battle.Level.EnemyAIControllers[0].IsDead);
        Assert.Single(battle.Test.Logged, entry => entry.Message == FightTimeLimit.TimeUpLog);
    }

    [Fact]
    public void The_clock_runs_only_once_the_fight_has_started()
    {
        using var battle = new BattleTestWorld();
        var limit = LoadStalemate(battle, limitSeconds: 1f);

        // Without StartFight, 180 frames (3 s at 60 a second) pass the 1 s limit without counting.
        battle.RunFrames(180);

        Assert.Equal(0f, limit.ElapsedSeconds);
        Assert.True(battle.Level.EnabledCheckLevelStatus());
        Assert.False(battle.Level.PlayerController!.IsDead);
    }
}
