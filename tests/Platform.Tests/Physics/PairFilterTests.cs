/*
 * Tests the rules that keep two colliders apart, and that changing one takes effect at once even
 * for a pair that does not move. BallInZone builds the smallest such pair and switches one rule on
 * or off through Set; two theories flip it in either direction and count trigger events. A third
 * test plays a crowded scene twice, with rules applied at pair entry or in every step, and
 * requires identical event logs. That comparison relies on RunMixedScene giving both runs the same
 * setup and the same changes.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// Never-colliding pairs are kept out of the broadphase's pair set; a change of a rule must reach
/// pairs at rest (which never re-enter the set on their own) in the very next step.
/// </summary>
public class PairFilterTests
{
    public enum Rule
    {
        LayerMatrix,
        ObjectLayer,
        IgnoredPair,
        SelfCollisionGroup,
    }

    /// <summary>
    /// A still, weightless ball inside a static trigger zone, kept apart by <paramref name="rule"/>.
    /// Sleeping is off: a sleeping body wakes one step late in Jitter2 (and waking re-enters its
    /// pairs anyway), while an awake body at rest never leaves its slot in the tree.
    /// </summary>
    private sealed class BallInZone : IDisposable
    {
        private const int BallLayer = 8;

        /// <summary>
        /// Rule has to be stored before Set is called, because Set switches on it. The recorder is
        /// in place before the first step, so it misses no events.
        /// </summary>
        public BallInZone(bool apart, Rule rule)
        {
            Fixture = new PhysicsStage(withStage: false);
            Fixture.Physics.AllowSleeping = false;
            Zone = Fixture.CreateStatic("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
            var body = Fixture.CreateBall("ball", Vector3.Zero);
            body.UseGravity = false;
            Ball = body.GameObject.GetComponent<SphereCollider>()!;
            Events = body.GameObject.AddComponent<EventRecorder>();
            Rule = rule;
            if (rule == Rule.ObjectLayer)
            {
                // In this case the matrix entry is made once and stays; Set then only moves the
                // ball on or off the ignoring layer.
                Fixture.Physics.IgnoreLayerCollision(BallLayer, 0);
            }

            Set(apart);
        }

        public PhysicsStage Fixture { get; }

        public BoxCollider Zone { get; }

        public SphereCollider Ball { get; }

        public EventRecorder Events { get; }

        public Rule Rule { get; }

        /// <summary>
        /// Applies the rule when apart is true and lifts it when false, so the same method serves
        /// for the setup and for the change under test.
        /// </summary>
        public void Set(bool apart)
        {
            switch (Rule)
            {
                case Rule.LayerMatrix:
                    // The ball stays on its layer and the matrix entry flips, the reverse of the
                    // ObjectLayer case.
                    Ball.GameObject.Layer = BallLayer;
                    Fixture.Physics.IgnoreLayerCollision(BallLayer, 0, apart);
                    break;
                case Rule.ObjectLayer:
                    Ball.GameObject.Layer = apart ? BallLayer : 0;
                    break;
                case Rule.IgnoredPair:
                    Fixture.Physics.IgnoreCollision(Ball, Zone, apart);
                    break;
                case Rule.SelfCollisionGroup:
                    // Colliders that share group 3 are kept apart; with the ball in group 0 the
                    // two meet.
                    Zone.SelfCollisionGroup = 3;
                    Ball.SelfCollisionGroup = apart ? 3 : 0;
                    break;
            }
        }

        public void Dispose() => Fixture.Dispose();
    }

    [Theory]
    [InlineData(Rule.LayerMatrix)]
    [InlineData(Rule.ObjectLayer)]
    [InlineData(Rule.IgnoredPair)]
    [InlineData(Rule.SelfCollisionGroup)]
    public void Lifting_a_rule_lets_a_resting_pair_meet_in_the_next_step(Rule rule)
    {
        using var scene = new BallInZone(apart: true, rule);
        // Leaves the pair at rest for two seconds, so the enter expected after the change cannot
        // come from the first steps or from movement.
        scene.Fixture.Seconds(2f);
        Assert.Equal(0, scene.Events.Count("TriggerEnter"));

        scene.Set(apart: false);
        scene.Fixture.Steps(1);

        Assert.Equal(1, scene.Events.Count("TriggerEnter"));
    }

    [Theory]
    [InlineData(Rule.LayerMatrix)]
    [InlineData(Rule.ObjectLayer)]
    [InlineData(Rule.IgnoredPair)]
    [InlineData(Rule.SelfCollisionGroup)]
    public void Setting_a_rule_parts_a_resting_pair_in_the_next_step(Rule rule)
    {
        using var scene = new BallInZone(apart: false, rule);
        scene.Fixture.Seconds(2f);
        Assert.Equal(1, scene.Events.Count("TriggerEnter"));

        scene.Set(apart: true);
        scene.Fixture.Steps(1);
        // Counted after the step in which the exit is due, so a stay delivered up to then does no
        // harm; the five steps that follow must add none.
        var staysBefore = scene.Events.Count("TriggerStay");
        scene.Fixture.Steps(5);

        Assert.Equal(1, scene.Events.Count("TriggerExit"));
        Assert.Equal(staysBefore, scene.Events.Count("TriggerStay"));
    }

    [Fact]
    public void Contacts_and_triggers_are_the_same_whether_rules_run_at_pair_entry_or_every_step()
    {
        var atEntry = RunMixedScene(filterAtEntry: true);
        var perStep = RunMixedScene(filterAtEntry: false);

        // Two empty logs would be equal too, so the scene must first prove that it produces plenty
        // of events of both sorts.
        Assert.True(atEntry.Count > 100, $"the scene should be busy ({atEntry.Count} events)");
        Assert.Contains(atEntry, e => e.StartsWith("TriggerEnter", StringComparison.Ordinal));
        Assert.Contains(atEntry, e => e.StartsWith("CollisionEnter", StringComparison.Ordinal));
        Assert.Equal(perStep, atEntry);
    }

    /// <summary>
    /// Boxes on three layers (two of which ignore each other), in self-collision groups, with an
    /// ignored pair and trigger zones, raining onto a stage; halfway the rules change. Returns every
    /// event in delivery order.
    /// </summary>
    private static List<string> RunMixedScene(bool filterAtEntry)
    {
        using var fixture = new PhysicsStage();
        fixture.Physics.FilterPairsAtEntry = filterAtEntry;
        fixture.Physics.IgnoreLayerCollision(8, 9);
        var log = new List<string>();
        var zoneA = fixture.CreateStatic("zoneA", new Vector3(-1, 1, 0), new Vector3(2, 2, 3), trigger: true);
        var zoneB = fixture.CreateStatic("zoneB", new Vector3(1.5f, 0.5f, 0), new Vector3(2, 1, 3), trigger: true);
        zoneB.GameObject.Layer = 9;
        Record(zoneA.GameObject, log);
        Record(zoneB.GameObject, log);
        var boxes = new List<Rigidbody>();
        // The fixed seed gives both runs the same positions, without which their logs could not be
        // compared line by line.
        var random = new Random(5);
        for (var i = 0; i < 40; i++)
        {
            // Heights rise by 0.45 for boxes 0.4 tall, so neighbours start 0.05 apart and no two
            // boxes overlap at the outset.
            var position = new Vector3((float)random.NextDouble() * 4 - 2, 1 + i * 0.45f, (float)random.NextDouble() * 2 - 1);
            var box = fixture.CreateBox("box" + i, position, new Vector3(0.4f));
            // Layers repeat as 8, 9, 0: box 0 is on 8, box 1 on 9, box 2 on 0 and box 3 on 8
            // again. Every fourth box also joins group 1, so the two rules mix in different
            // combinations.
            box.GameObject.Layer = i % 3 == 0 ? 8 : i % 3 == 1 ? 9 : 0;
            box.GameObject.GetComponent<BoxCollider>()!.SelfCollisionGroup = i % 4 == 0 ? 1 : 0;
            Record(box.GameObject, log);
            boxes.Add(box);
        }

        var first = boxes[1].GameObject.GetComponent<BoxCollider>()!;
        var second = boxes[2].GameObject.GetComponent<BoxCollider>()!;
        fixture.Physics.IgnoreCollision(first, second);
        fixture.Physics.IgnoreCollision(first, fixture.Stage!);
        fixture.Steps(120);

        // The halfway changes touch each kind of rule: layers 8 and 9 now meet, box 1 meets the
        // stage again, box 4 leaves group 1 and box 5 goes from layer 0 to 8. Boxes 1 and 2 go on
        // ignoring each other.
        fixture.Physics.IgnoreLayerCollision(8, 9, false);
        fixture.Physics.IgnoreCollision(first, fixture.Stage!, false);
        boxes[4].GameObject.GetComponent<BoxCollider>()!.SelfCollisionGroup = 0;
        boxes[5].GameObject.Layer = 8;
        fixture.Steps(120);
        return log;
    }

    /// <summary>
    /// Every object writes to the same list, so the lines of different objects interleave in
    /// delivery order, and that order is compared as well.
    /// </summary>
    private static void Record(GameObject gameObject, List<string> log) => gameObject.AddComponent<NamedEventLog>().Log = log;

    /// <summary>Writes "kind self other" lines to a shared log.</summary>
    private sealed class NamedEventLog : Component, ITriggerEnterHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionExitHandler
    {
        /// <summary>
        /// The initial list is private to the component; events arriving before Record assigns the
        /// shared one would not reach the returned log.
        /// </summary>
        public List<string> Log { get; set; } = new();

        public void OnTriggerEnter(Collider other) => Log.Add($"TriggerEnter {GameObject.Name} {other.GameObject.Name}");

        public void OnTriggerExit(Collider other) => Log.Add($"TriggerExit {GameObject.Name} {other.GameObject.Name}");

        public void OnCollisionEnter(Collision collision) => Log.Add($"CollisionEnter {GameObject.Name} {collision.Collider.GameObject.Name}");

        public void OnCollisionExit(Collision collision) => Log.Add($"CollisionExit {GameObject.Name} {collision.Collider.GameObject.Name}");
    }
}
