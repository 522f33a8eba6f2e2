using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Demos;
using TestKit;

namespace Game.Tests.Replay;

/// <summary>
/// A headless run is a replay: the same scene, seed and input script give the same hash of every
/// transform after hundreds of frames, and another seed gives another one.
/// </summary>
public sealed class ReplayTests
{
    private const int Frames = 600;

    public static TheoryData<string> Scenes => new() { DemoScenes.Ragdoll, DemoScenes.Voxels };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_same_seed_and_script_replay_to_the_same_hash_and_another_seed_does_not(string scene)
    {
        var first = Run(scene, seed: 7);
        var second = Run(scene, seed: 7);
        var otherSeed = Run(scene, seed: 8);

        Assert.Equal(first, second);
        Assert.NotEqual(first, otherSeed);
    }

    /// <summary>Steps on the worker pool (the solver and the write-back) must not change a single bit.</summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_run_on_four_physics_threads_replays_the_run_on_one(string scene)
    {
        var oneThread = Run(scene, seed: 7, physicsThreads: 1);
        var fourThreads = Run(scene, seed: 7, physicsThreads: 4);

        Assert.Equal(oneThread, fourThreads);
    }

    /// <summary>Runs the scene under a fixed input script and returns the hash of the world at the end.</summary>
    private static string Run(string scene, int seed, int? physicsThreads = null)
    {
        using var test = new HeadlessTestWorld(seed: seed, scene: HeadlessTestWorld.EngineOnly);
        test.World.RequireSystem<PhysicsWorld>().Threads = physicsThreads;
        var host = test.Host;
        switch (scene)
        {
            case DemoScenes.Ragdoll:
                DemoScenes.Build(test.World, DemoScenes.Ragdoll);
                // A push to the right, then a joint of the other fighter broken by the space key.
                host.Pointer.Drag(30, new Vector2(200, 500), new Vector2(360, 480), frames: 60);
                host.Pointer.Release(91, new Vector2(360, 480));
                host.Keys.Press(200, Key.Space, frames: 3);
                break;
            default:
                DemoScenes.Build(test.World, DemoScenes.Voxels);
                // A click on the middle of the stage after the opening script has begun.
                host.Pointer.Press(400, new Vector2(270, 520));
                host.Pointer.Release(402, new Vector2(270, 520));
                break;
        }

        host.RunFrames(Frames);
        return StateHash.Of(test.World).ToString();
    }
}
