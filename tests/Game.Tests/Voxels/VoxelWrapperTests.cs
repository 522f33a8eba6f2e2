using Engine;
using MeshVoxelization;

namespace Game.Tests.Voxels;

/// <summary>The minimal enemy and the breakable prop around their voxel bodies.</summary>
public sealed class VoxelWrapperTests : IDisposable
{
    private readonly TestWorld _world = new(scene: TestWorld.EngineOnly);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void EnemySetsItsBodyUpWithItsRecordsAndIsDeadWithIt()
    {
        var (body, bones) = VoxelBodyFixture.Skinned(new VoxelBodyFixture.BoneSpec("root", null, 5, 5));
        var enemy = body.GameObject.AddComponent<Enemy>();
        var parts = new DestructibleVoxelPartsAttributes { HitPoint = 30f };

        enemy.Setup(body, null, null, parts);
        Assert.Equal(30f, bones["root"].VoxelParts[0].MaxHitPoint);
        Assert.False(enemy.IsDead);

        bones["root"].VoxelParts[0].ApplyDamage(30f);
        bones["root"].VoxelParts[1].ApplyDamage(30f);

        Assert.True(enemy.IsDead);
    }

    [Fact]
    public void SubstanceDeathLogsTheBodysNameOnceAndBlastsTheParts()
    {
        var prop = new GameObject("Barrel").AddComponent<DestructibleVoxelStaticMesh>();
        var parts = Enumerable.Range(0, 3).Select(i => VoxelBodyFixture.MakePart(prop.Transform, name: "p" + i)).ToList();
        var substance = prop.GameObject.AddComponent<DestructibleVoxelSubstance>();
        substance.Setup(prop);

        substance.Dead();
        substance.Dead();

        Assert.Single(_world.Logged, e => e.Message == "[DestructibleVoxelSubstance.OnDeadMeshHandler] Barrel");
        Assert.All(parts, p => Assert.True(p.IsDestructed));
        Assert.All(parts, p => Assert.NotNull(p.Rigidbody));
    }
}
