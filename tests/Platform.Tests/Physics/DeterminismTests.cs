/*
 * Runs whole physics scenes and compares their outcomes exactly, with no tolerance. RunPile builds
 * a seeded pile, steps it and condenses the result into a Run, which the tests compare across
 * thread counts and across repeated runs. StepWithThreads serves the separate pool test, where two
 * worlds step at once on their own threads. Each scene lives in its own PhysicsStage, disposed
 * when the helper returns.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

/// <summary>The deterministic solver replays a scene bit for bit, whatever the thread count and whatever ran before it.</summary>
public class DeterminismTests
{
    /// <summary>
    /// PoseHash covers only the final poses, while Events records the contacts in order, so a
    /// difference that has evened out by the end can still show.
    /// </summary>
    private sealed record Run(ulong PoseHash, string Events, int MostThreads);

    [Fact]
    public void The_same_scene_gives_the_same_poses_and_events_on_one_thread_and_on_four()
    {
        var single = RunPile(threads: 1);
        var multi = RunPile(threads: 4);

        // Confirms that the two runs really used one and four threads; otherwise equal hashes
        // would prove nothing about threading.
        Assert.Equal(1, single.MostThreads);
        Assert.Equal(4, multi.MostThreads);
        Assert.Equal(single.Events, multi.Events);
        Assert.Equal(single.PoseHash, multi.PoseHash);
    }

    [Fact]
    public void A_second_run_in_the_same_process_replays_the_first()
    {
        // Jitter2's body and shape ids run on across worlds: the second run sees other ids.
        var first = RunPile(threads: 1);
        var second = RunPile(threads: 1);

        Assert.Equal(first.Events, second.Events);
        Assert.Equal(first.PoseHash, second.PoseHash);
    }

    [Fact]
    public void A_world_resizing_the_worker_pool_while_another_world_steps_alone_does_not_deadlock()
    {
        // Every Jitter2 step pauses the process-wide pool; a resize racing with that waited forever.
        var resizing = new Thread(() => StepWithThreads(step => 2 + step % 3));
        // The other world cycles through 2, 3 and 4 threads, asking for a new pool size at each
        // step, while this one stays at 1.
        var alone = new Thread(() => StepWithThreads(_ => 1));
        resizing.Start();
        alone.Start();
        // The joins have no time limit, so a deadlock shows up as a test that never ends.
        resizing.Join();
        alone.Join();
    }

    private static void StepWithThreads(Func<int, int> threadsAt)
    {
        using var fixture = new PhysicsStage();
        for (var i = 0; i < 20; i++)
        {
            // Integer division stacks the boxes in four rows of five: i = 7 goes to x = 2, y = 2.
            fixture.CreateBox("box" + i, new Vector3(i % 5, 1 + i / 5, 0), new Vector3(0.5f));
        }

        for (var step = 0; step < 300; step++)
        {
            fixture.Physics.Threads = threadsAt(step);
            fixture.Steps(1);
        }
    }

    [Fact]
    public void The_deterministic_solver_is_the_default()
    {
        using var fixture = new PhysicsStage();

        Assert.True(fixture.Physics.Deterministic);
        Assert.Null(fixture.Physics.Threads);
    }

    /// <summary>Two ragdolls and a rain of boxes onto them for 200 steps; the hash covers every body's pose bits.</summary>
    private static Run RunPile(int threads)
    {
        using var fixture = new PhysicsStage();
        fixture.Physics.Threads = threads;
        var bodies = new List<Rigidbody>();
        bodies.AddRange(TestRagdoll.Build(fixture.World, new Vector3(-1.5f, 0, 0)));
        bodies.AddRange(TestRagdoll.Build(fixture.World, new Vector3(1.5f, 0, 0)));
        var log = new List<string>();
        // The fixed seed and the order of the draws, x before z for each box, are part of the
        // scene; changing either gives another pile.
        var random = new Random(11);
        for (var i = 0; i < 120; i++)
        {
            var box = fixture.CreateBox("box" + i, new Vector3((float)random.NextDouble() * 5 - 2.5f, 6 + i * 0.3f, (float)random.NextDouble() * 2 - 1), new Vector3(0.35f), 0.5f);
            // All boxes write to one list, so the order of events between bodies is compared too.
            box.GameObject.AddComponent<ContactLog>().Log = log;
            bodies.Add(box);
        }

        var mostThreads = 0;
        for (var i = 0; i < 200; i++)
        {
            fixture.Steps(1);
            // System.Math is written out because plain Math would resolve to the
            // Platform.Tests.Math namespace here.
            mostThreads = System.Math.Max(mostThreads, fixture.Physics.LastStepThreads);
        }

        var hash = 14695981039346656037UL;
        foreach (var body in bodies)
        {
            var position = body.Transform.Position;
            var rotation = body.Transform.Rotation;
            foreach (var value in new[] { position.X, position.Y, position.Z, rotation.X, rotation.Y, rotation.Z, rotation.W })
            {
                // Hashing raw bits catches differences that float equality hides, such as 0 and
                // -0. The uint cast stops negative bit patterns from being sign-extended to 64
                // bits, and the multiply makes the order of values count.
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(value)) * 1099511628211UL;
            }
        }

        return new Run(hash, string.Join('\n', log), mostThreads);
    }

    /// <summary>
    /// Logs object names, which are the same in every run, unlike the engine's running ids.
    /// </summary>
    private sealed class ContactLog : Component, ICollisionEnterHandler, ICollisionExitHandler
    {
        public List<string> Log { get; set; } = new();

        public void OnCollisionEnter(Collision collision) => Log.Add($"enter {GameObject.Name} {collision.Collider.GameObject.Name}");

        public void OnCollisionExit(Collision collision) => Log.Add($"exit {GameObject.Name} {collision.Collider.GameObject.Name}");
    }
}
