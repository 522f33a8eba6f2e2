using System.Numerics;
using Engine;
using Engine.Physics;
using Game;

namespace Bench;

/// <summary>
/// Nine plain-limb ragdoll fighters standing and swinging their arms on a stage: whole frames of one
/// fixed step with its animation and IK pass, on one thread, on --threads N (default 8) and with the
/// thread count left to the physics world. Options: --block N, --rounds N, --json PATH.
/// </summary>
public static class RagdollBench
{
    private const int Fighters = 9;

    public static int Run(string[] args)
    {
        var block = Options.Int(args, "--block", 100);
        var rounds = Options.Int(args, "--rounds", 3);
        var threads = Options.Int(args, "--threads", 8);
        var report = new BenchReport("ragdoll", args);
        var variants = new List<BenchVariant>
        {
            new("deterministic", 1, 0, scene => PhysicsSettings.Apply(((RagdollScene)scene).Physics, 1, true)),
            new("deterministic", threads, 0, scene => PhysicsSettings.Apply(((RagdollScene)scene).Physics, threads, true)),
        };
        if (PhysicsSettings.HasThreadPolicyAndSolverModes)
        {
            variants.Add(new("deterministic", 0, 0, scene => PhysicsSettings.Apply(((RagdollScene)scene).Physics, 0, true)));
        }

        const string name = "9 ragdoll fighters swinging";
        foreach (var sample in BlockRunner.Run([() => new RagdollScene()], variants, block, rounds))
        {
            report.Add(name, sample, "bodies");
        }

        report.Print(name);
        report.WriteJsonLines();
        return 0;
    }

    private sealed class RagdollScene : IStepScene
    {
        private readonly HeadlessHost _host = new(new WorldOptions { Seed = 1 }, frameDuration: 0.02);

        public RagdollScene()
        {
            Physics = PhysicsWorld.Install(_host.World);
            var stage = new GameObject(_host.World, "Stage");
            stage.Transform.Position = new Vector3(0f, -0.5f, 0f);
            stage.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
            for (var i = 0; i < Fighters; i++)
            {
                var fighter = RagdollFighterTemplate.Build(_host.World, new Vector3(((i % 3) - 1) * 12f, 0f, ((i / 3) - 1) * 12f));
                fighter.IsSwinging = true;
            }

            _host.RunFrames(100);
        }

        public PhysicsWorld Physics { get; }

        public int Load => Physics.BodyCount;

        public int ThreadsUsed => PhysicsSettings.LastStepThreads(Physics);

        public bool Prepare() => true;

        public void Step() => _host.RunFrames(1);

        public void Dispose() => _host.Dispose();
    }
}
