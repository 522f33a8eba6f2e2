using System.Numerics;
using Engine;
using Engine.Physics;
using Game;

namespace Bench;

/// <summary>
/// Nine plain-limb ragdoll fighters standing and swinging their arms on a stage: cost of one
/// fixed step with its animation and IK pass, single-threaded and on 8 physics threads, and the
/// bytes allocated per step.
/// </summary>
public static class RagdollBench
{
    private const int Fighters = 9;
    private const int Steps = 600;

    public static int Run(string[] args)
    {
        Measure(multiThreaded: false);
        Measure(multiThreaded: true);
        return 0;
    }

    private static void Measure(bool multiThreaded)
    {
        // One fixed step per frame, so a frame is one step plus its animation and IK pass.
        using var stage = new TestKit.PhysicsStage();
        var host = stage.Test.Host;
        stage.Physics.MultiThreaded = multiThreaded;
        if (multiThreaded)
        {
            PhysicsWorld.ThreadCount = 8;
        }

        for (var i = 0; i < Fighters; i++)
        {
            var fighter = RagdollFighterTemplate.Build(host.World, new Vector3(((i % 3) - 1) * 12f, 0f, ((i / 3) - 1) * 12f));
            fighter.GetComponent<RagdollFighterDemoDriver>()!.IsSwinging = true;
        }

        host.RunFrames(100);
        var label = multiThreaded ? $"{Fighters} fighters, 8 threads (ms per step)" : $"{Fighters} fighters, 1 thread (ms per step)";
        var stats = BenchStats.Measure(label, Steps, () => host.RunFrames(1));
        var allocated = AllocationMeter.AllocatedBytes(() => host.RunFrames(Steps));
        Console.WriteLine(stats);
        Console.WriteLine($"{"  bytes allocated per step (this thread)",-48} {allocated / (double)Steps:F1}");
    }
}
