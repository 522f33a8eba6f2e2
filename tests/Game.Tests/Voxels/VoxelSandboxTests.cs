using System.Numerics;
using Engine;
using MeshVoxelization;
using Utilities;

namespace Game.Tests.Voxels;

/// <summary>The sandbox played headless: its opening script and a click from the pointer.</summary>
[Collection(StaticRegistryCollection.Name)]
public sealed class VoxelSandboxTests : IDisposable
{
    private readonly TestWorld _world = new(scene: TestWorld.EngineOnly);

    public void Dispose()
    {
        SingletonComponent<ServiceLocator>.Instance?.Clear();
        _world.Dispose();
    }

    private static DestructibleVoxelBone Bone(DestructibleVoxelSkinnedMesh body, string name) => body.VoxelBones.Single(b => b.GameObject.Name == name);

    [Fact]
    public void OpeningScriptSeversALegAndBeheadsAndKillsTheRedFighter()
    {
        var sandbox = VoxelSandboxScene.Build(_world.World);
        var blue = sandbox.Fighters[0];
        var red = sandbox.Fighters[1];

        _world.Host.RunUntil(() => !sandbox.IsScriptRunning, 60 * 20);
        _world.Host.RunFrames(5);

        Assert.True(red.IsDead);
        Assert.True(red.HeadProxyBlock!.IsBroken);
        Assert.Equal(FacialExpressionTypes.Dead, red.HeadProxyBlock.GetComponent<FacialExpressionController>()!.CurrentFacialType);
        Assert.False(blue.IsDead);
        Assert.All(Bone(blue, "LeftFoot").VoxelParts, p => Assert.True(p.IsDestructed));
        Assert.Contains(Bone(blue, "LeftUpperLeg").VoxelParts, p => !p.IsDestructed);
    }

    [Fact]
    public void ClickOnAFighterDamagesThePartsUnderThePointerAndStopsTheScript()
    {
        var sandbox = VoxelSandboxScene.Build(_world.World);
        var blue = sandbox.Fighters[0];
        var camera = Engine.Rendering.Camera.Main!;
        var chest = Bone(blue, "Chest").VoxelParts[0];
        _world.Host.RunFrames(2);
        var screen = camera.WorldToScreenPoint(chest.WorldCenterPosition);

        var frame = _world.World.Time.FrameCount;
        _world.Host.Pointer.Press(frame, new Vector2(screen.X, screen.Y)).Release(frame + 2, new Vector2(screen.X, screen.Y));
        _world.Host.RunFrames(2);

        Assert.False(sandbox.IsScriptRunning);
        Assert.Contains(blue.VoxelParts, p => p.HitPoint < p.MaxHitPoint);
        _world.Host.RunFrames(120);
        Assert.All(sandbox.Fighters, f => Assert.False(f.IsDead));
    }
}
