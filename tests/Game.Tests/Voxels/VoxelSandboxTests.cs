/*
 * Builds the complete sandbox scene in a headless world and observes it from outside, through its
 * fighters and its script flag. One test lets the opening script run out, one clicks on a fighter
 * through the simulated pointer, and one measures memory allocation after everything has settled.
 * Time moves only when a test runs or waits for frames. The blue fighter is at index 0 and the red
 * one at index 1.
 */
using Game.Demos;
using System.Numerics;
using Engine;
using MeshVoxelization;
using Utilities;

namespace Game.Tests.Voxels;

/// <summary>The sandbox played headless: its opening script and a click from the pointer.</summary>
public sealed class VoxelSandboxTests : IDisposable
{
    private readonly HeadlessTestWorld _world = new(scene: HeadlessTestWorld.EngineOnly);

    public void Dispose() => _world.Dispose();

    private static DestructibleVoxelBone Bone(DestructibleVoxelSkinnedMesh body, string name) => body.VoxelBones.Single(b => b.GameObject.Name == name);

    [Fact]
    public void Opening_script_severs_a_leg_and_beheads_and_kills_the_red_fighter()
    {
        var sandbox = VoxelSandboxScene.Build(_world.World);
        var blue = sandbox.Fighters[0];
        var red = sandbox.Fighters[1];

        _world.WaitUntil("the opening script ends", () => !sandbox.IsScriptRunning, 60 * 20);
        _world.Host.RunFrames(5);

        Assert.True(red.IsDead);
        Assert.True(red.HeadProxyBlock!.IsBroken);
        Assert.Equal(FacialExpressionTypes.Dead, red.HeadProxyBlock.GetComponent<FacialExpressionController>()!.CurrentFacialType);
        Assert.False(blue.IsDead);
        // The whole foot is gone while some of the thigh is left, which places the cut between
        // them.
        Assert.All(Bone(blue, "LeftFoot").VoxelParts, p => Assert.True(p.IsDestructed));
        Assert.Contains(Bone(blue, "LeftUpperLeg").VoxelParts, p => !p.IsDestructed);
    }

    [Fact]
    public void Click_on_a_fighter_damages_the_parts_under_the_pointer_and_stops_the_script()
    {
        var sandbox = VoxelSandboxScene.Build(_world.World);
        var blue = sandbox.Fighters[0];
        var camera = Engine.Rendering.Camera.Main!;
        var chest = Bone(blue, "Chest").VoxelParts[0];
        _world.Host.RunFrames(2);
        // Projected after two frames have run, so the screen point comes from the current pose and
        // camera.
        var screen = camera.WorldToScreenPoint(chest.WorldCenterPosition);

        // Pointer events are scheduled by frame number, so the press is tied to the current count
        // and the release to two later.
        var frame = _world.World.Time.FrameCount;
        _world.Host.Pointer.Press(frame, new Vector2(screen.X, screen.Y)).Release(frame + 2, new Vector2(screen.X, screen.Y));
        _world.Host.RunFrames(2);

        Assert.False(sandbox.IsScriptRunning);
        Assert.Contains(blue.VoxelParts, p => p.HitPoint < p.MaxHitPoint);
        _world.Host.RunFrames(120);
        // The script would have left the red fighter dead, so its survival also shows that the
        // click stopped it.
        Assert.All(sandbox.Fighters, f => Assert.False(f.IsDead));
    }

    [Fact]
    public void The_settled_sandbox_allocates_nothing_per_frame()
    {
        var sandbox = VoxelSandboxScene.Build(_world.World);
        _world.WaitUntil("the opening script ends", () => !sandbox.IsScriptRunning, 60 * 20);
        // Loose parts land, trails fade and hidden parts time out before the count starts.
        _world.RunFrames(60 * 10);

        Assert.Equal(0, AllocationMeter.LeastAllocatedBytes(() => _world.RunFrames(120)));
    }
}
