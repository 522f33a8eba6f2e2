/*
 * Plays bot-driven fights on the first level of two level lists, four seeds each, and writes the
 * outcomes to the test output. It asserts nothing, so it fails only when something throws. Every
 * fight gets a world of its own, and its summary is collected so that one line per list shows the
 * seeds side by side.
 */
using Engine;
using Xunit.Abstractions;

namespace Game.Tests.Battle;

public sealed class ExploreTmpTests
{
    private readonly ITestOutputHelper _output;

    public ExploreTmpTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Explore()
    {
        foreach (var damage in new[] { 40f })
        {
            foreach (var list in new[] { 0, 1 })
            {
                var results = new List<string>();
                for (var seed = 1; seed <= 4; seed++)
                {
                    using var battle = new BattleTestWorld(seed);
                    battle.Load(list, 0);
                    battle.Level.SetAttackingDamageValue(damage, 20f);
                    var bot = new PlayerBot(battle.World, () => battle.Session.Level);
                    battle.World.Pointer.Source = bot;
                    var ended = battle.RunSecondsUntil(() => battle.Level.IsCleared || battle.Level.IsFailed, 90);
                    var player = battle.Level.PlayerController!.ControlCharacter;
                    foreach (var e in battle.Test.Logged)
                    {
                        // Echoes each logged entry under its seed, leaving out the shake messages.
                        if (!e.Message.Contains("apply shake"))
                        {
                            _output.WriteLine($"  s{seed} {e.Kind} {e.Message}");
                        }
                    }

                    var enemy = battle.Level.EnemyAIControllers[0].ControlCharacter;
                    _output.WriteLine($"  s{seed} player spine {player.SpinePosition} enemy spine {enemy.SpinePosition}");
                    // C is cleared, F is failed, and a dash means the 90 seconds ran out first.
                    // Cleared is tested first, so it wins if both flags are set.
                    results.Add($"{(battle.Level.IsCleared ? "C" : battle.Level.IsFailed ? "F" : "-")}{battle.Session.FightDuration:0.0} pl {player.ControlDestructibleVoxelSkinnedMesh.VoxelPartsRate:0.00}");
                }

                _output.WriteLine($"dmg {damage} list {list}: {string.Join(" | ", results)}");
            }
        }
    }
}
