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
        // One fixed step per frame, so a frame is one step plus its animation and IK pass.
        private readonly TestKit.PhysicsStage _stage = new();

        public RagdollScene()
        {
            for (var i = 0; i < Fighters; i++)
            {
                var fighter = RagdollFighterTemplate.Build(_stage.World, new Vector3(((i % 3) - 1) * 12f, 0f, ((i / 3) - 1) * 12f));
                fighter.GetComponent<RagdollFighterDemoDriver>()!.IsSwinging = true;
            }

            _stage.Steps(100);
        }

        public PhysicsWorld Physics => _stage.Physics;

        public int Load => Physics.BodyCount;

        public int ThreadsUsed => PhysicsSettings.LastStepThreads(Physics);

        public bool Prepare() => true;

        public void Step() => _stage.Steps(1);

        public void Dispose() => _stage.Dispose();
    }
}
