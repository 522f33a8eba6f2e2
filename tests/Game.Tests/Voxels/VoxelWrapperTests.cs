/*
 * Checks two thin components that wrap a voxel body: an enemy, which takes its death state from
 * the body, and a breakable prop, which reacts when its mesh dies. Both tests build a body, add
 * the wrapper to the same GameObject and call Setup before doing harm, then read the result
 * without running a frame.
 */
using Engine;
using MeshVoxelization;

namespace Game.Tests.Voxels;

/// <summary>The minimal enemy and the breakable prop around their voxel bodies.</summary>
public sealed class VoxelWrapperTests : IDisposable
{
    private readonly HeadlessTestWorld _world = new(scene: HeadlessTestWorld.EngineOnly);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Enemy_sets_its_body_up_with_its_records_and_is_dead_with_it()
    {
        var (body, bones) = VoxelBodyFixture.Skinned(new VoxelBodyFixture.BoneShape("root", null, 5, 5));
        var enemy = body.GameObject.AddComponent<Enemy>();
        var parts = new DestructibleVoxelPartsAttributes { HitPoint = 30f };

        enemy.Setup(body, null, null, parts);
        // The 30 given in the records must arrive as the part's maximum, which shows that Setup
        // hands them on to the body.
        Assert.Equal(30f, bones["root"].VoxelParts[0].MaxHitPoint);
        Assert.False(enemy.IsDead);

        // Damage equal to the 30 hit points is enough to destroy a part, and losing these two
        // kills the body.
        bones["root"].VoxelParts[0].ApplyDamage(30f);
        bones["root"].VoxelParts[1].ApplyDamage(30f);

        Assert.True(enemy.IsDead);
    }

    [Fact]
    public void Substance_death_logs_the_bodys_name_once_and_blasts_the_parts()
    {
        var prop = new GameObject("Barrel").AddComponent<DestructibleVoxelStaticMesh>();
        // ToList matters here: a lazy Select would make new parts on each enumeration, and the
        // checks below would look at those.
        var parts = Enumerable.Range(0, 3).Select(i => VoxelBodyFixture.MakePart(prop.Transform, name: "p" + i)).ToList();
        var substance = prop.GameObject.AddComponent<DestructibleVoxelSubstance>();
        substance.Setup(prop);

        substance.Dead();
        // The second call must add no second log line.
        substance.Dead();

        Assert.Single(_world.Logged, e => e.Message == "[DestructibleVoxelSubstance.OnDeadMeshHandler] Barrel");
        Assert.All(parts, p => Assert.True(p.IsDestructed));
        Assert.All(parts, p => Assert.NotNull(p.Rigidbody));
    }
}
