/*
 * Covers how a world holds its systems: one per type, disposed in reverse order of installation,
 * with a helpful error when a required one is absent. The tests use bare worlds and run no frames.
 */
using Engine;

namespace Platform.Tests.Core;

public sealed class WorldSystemsTests
{
    /// <summary>
    /// The tag type makes each instance a different closed type. The world refuses a second system
    /// of the same type, so one plain class could not be installed three times.
    /// </summary>
    private sealed class RecordingSystem<TTag>(List<string> disposed) : IEngineSystem, IDisposable
    {
        public void Dispose() => disposed.Add(typeof(TTag).Name);
    }

    private sealed class First;

    private sealed class Second;

    private sealed class Third;

    [Fact]
    public void Systems_are_disposed_in_reverse_order_of_installation()
    {
        var disposed = new List<string>();
        var world = new World();
        world.AddSystem(new RecordingSystem<First>(disposed));
        world.AddSystem(new RecordingSystem<Second>(disposed));
        world.AddSystem(new RecordingSystem<Third>(disposed));

        world.Dispose();

        Assert.Equal(["Third", "Second", "First"], disposed);
    }

    [Fact]
    public void The_verb_returns_the_system_there_and_a_second_of_a_type_is_refused()
    {
        using var world = new World();
        var runner = world.GetOrAddSystem<Engine.Tweening.TweenRunner>();
        world.AddSystem(new Engine.Audio.AudioSystem(world, new Engine.Audio.NullAudioBackend()));

        Assert.Same(runner, world.GetOrAddSystem<Engine.Tweening.TweenRunner>());
        Assert.Throws<InvalidOperationException>(() => world.AddSystem(new Engine.Audio.AudioSystem(world, new Engine.Audio.NullAudioBackend())));
        // The refused system must not be counted, which leaves the tween runner and the first
        // audio system.
        Assert.Equal(2, world.Systems.Count);
    }

    [Fact]
    public void Physics_components_in_a_world_without_physics_report_what_is_missing()
    {
        using var world = new World();
        var error = Assert.Throws<InvalidOperationException>(() => world.RequireSystem<Engine.Physics.PhysicsWorld>());

        // The message has to name the very call that would install the missing system.
        Assert.Contains("GetOrAddSystem<PhysicsWorld>()", error.Message);
    }
}
