/*
 * Exercises particle bursts at two levels: a single burst made from the template, and the pool
 * that a voxel body fills when it is initialized. A burst is started by Emit, runs for a limited
 * number of frames and then goes idle. On a body, damage, part loss and death take bursts from the
 * pool, and the tests watch the pool's objects to see which ones play and where. Frames are
 * advanced by hand through the world's host, so time moves only where a test asks for it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using MeshVoxelization;

namespace Game.Tests.Voxels;

/// <summary>Debris bursts: pooled per body, handed out in turn, skipped while busy, fired on hits, losses and death.</summary>
public sealed class VoxelDebrisTests : IDisposable
{
    private readonly HeadlessTestWorld _world = new(scene: HeadlessTestWorld.EngineOnly);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Goes through the template and Instantiate, as the content does, so the burst carries the
    /// same cubes and instancer that pooled ones are made from.
    /// </summary>
    private static DestructibleVoxelParticle Burst() => VoxelDebrisContent.CreateParticleTemplate().Instantiate().GetComponent<DestructibleVoxelParticle>()!;

    /// <summary>
    /// Puts part i at x = i, which lets a burst's position name the part that caused it. The
    /// particle template and the parts are in place before Initialize, because that call sets up
    /// the pool the tests read.
    /// </summary>
    private static DestructibleVoxelStaticMesh Body(int parts, DestructibleVoxelStaticMeshAttributes settings)
    {
        var body = new GameObject("body").AddComponent<DestructibleVoxelStaticMesh>();
        body.DestructParticle = VoxelDebrisContent.CreateParticleTemplate();
        for (var i = 0; i < parts; i++)
        {
            VoxelBodyFixture.MakePart(body.Transform, name: "p" + i).Transform.LocalPosition = new Vector3(i, 0f, 0f);
        }

        body.Initialize(settings, new DestructibleVoxelPartsAttributes());
        return body;
    }

    /// <summary>
    /// Needs a body whose settings allow bursts; without a pool this would fail on null.
    /// </summary>
    private static int Playing(DestructibleVoxelMesh body) => body.ParticlesPool!.PoolObjects.Count(p => p.IsPlaying);

    [Fact]
    public void Negative_radius_keeps_the_radius_of_the_previous_burst()
    {
        var burst = Burst();

        burst.Emit(new DestructibleVoxelParticleParams(Vector3.One), 2f);
        // A radius of -1 means "leave it": the shape stays at 2 from the first call, while the
        // position still moves to the new point.
        burst.Emit(new DestructibleVoxelParticleParams(Vector3.Zero), -1f);

        Assert.Equal(2f, burst.ParticleSystem!.ShapeRadius);
        Assert.Equal(Vector3.Zero, burst.Transform.Position);
        Assert.True(burst.IsPlaying);
    }

    [Fact]
    public void Burst_ends_after_its_lifetime_and_hides_its_cubes_and_the_next_burst_plays_again()
    {
        var burst = Burst();
        burst.Emit(new DestructibleVoxelParticleParams(new Vector3(0f, 2f, 0f)), 0.5f);
        // The list is taken once and reused after the burst ends, so the same cubes are checked
        // while shown, hidden and flying again.
        var cubes = burst.Transform.Children.ToList();
        var instancer = burst.GetComponent<MeshInstancer>()!;
        Assert.All(cubes, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.True(instancer.Enabled);
        _world.Host.RunFrames(10);
        Assert.Contains(cubes, c => c.Position != new Vector3(0f, 2f, 0f));

        // Together with the 10 frames above this makes 50, enough for the burst to run out.
        _world.Host.RunFrames(40);

        Assert.False(burst.IsPlaying);
        Assert.All(cubes, c => Assert.False(c.GameObject.ActiveSelf));
        // An idle burst is not among the scene's renderers, so the drawing does not walk its cubes.
        Assert.False(instancer.Enabled);
        Assert.DoesNotContain(instancer, _world.World.GetOrAddSystem<RenderScene>().Renderers);

        // An idle burst takes no frame step; the next one must still fly.
        burst.Emit(new DestructibleVoxelParticleParams(new Vector3(5f, 2f, 0f)), 0.5f);
        // Read after the second Emit, so any difference later comes from flight in this burst and
        // not from the jump to the new origin.
        var startPositions = cubes.Select(c => c.Position).ToList();
        _world.Host.RunFrames(10);
        Assert.True(burst.IsPlaying);
        Assert.Contains(instancer, _world.World.GetOrAddSystem<RenderScene>().Renderers);
        Assert.Contains(cubes, c => c.Position != startPositions[cubes.IndexOf(c)]);
    }

    [Theory]
    [InlineData(true, 5, 5)]
    [InlineData(true, 2, 2)]
    [InlineData(false, 5, 0)]
    public void Pool_holds_the_settings_count_under_the_physics_parent_when_allowed(bool allow, int poolCount, int expected)
    {
        var loose = new GameObject("loose").Transform;
        var body = Body(3, new DestructibleVoxelStaticMeshAttributes { AllowEmitParticleWhenDestructedParts = allow, ParticlePoolCont = poolCount, PhysicsParent = loose });

        // A body that may not emit can have no pool at all, and that counts as zero here, whatever
        // pool size was set.
        Assert.Equal(expected, body.ParticlesPool?.PoolObjects.Count ?? 0);
        if (allow)
        {
            Assert.Same(loose, body.ParticlesPool!.RootObj.Transform.Parent);
        }
    }

    [Fact]
    public void Hits_and_losses_burst_at_the_part_and_a_busy_pool_skips_the_burst()
    {
        // Four parts share a pool of two, so the third burst in this test finds no idle object.
        var body = Body(4, new DestructibleVoxelStaticMeshAttributes { ParticlePoolCont = 2 });
        var pool = body.ParticlesPool!;

        body.VoxelParts[1].ApplyDamage(10f);
        Assert.Equal(1, Playing(body));
        // The part hit has index 1 and sits at x = 1; the first burst takes the pool's first
        // object, and the next event takes the second.
        Assert.Equal(new Vector3(1f, 0f, 0f), pool.PoolObjects[0].Transform.Position);

        body.VoxelParts[2].Destruct(null);
        Assert.Equal(2, Playing(body));
        Assert.Equal(new Vector3(2f, 0f, 0f), pool.PoolObjects[1].Transform.Position);

        // Both bursts still play: the next one is skipped, not moved.
        body.VoxelParts[3].ApplyDamage(10f);
        // Had the busy object been reused, it would now stand at x = 3, where the third part was
        // hit.
        Assert.Equal(new Vector3(1f, 0f, 0f), pool.PoolObjects[0].Transform.Position);
    }

    [Fact]
    public void Skinned_death_bursts_at_up_to_the_pools_size_of_alive_bones()
    {
        // Four bones against a pool of three: the pool is the limit, so one bone goes without a
        // burst.
        var (body, bones) = VoxelBodyFixture.Skinned(
            new("root", null, 1, 1),
            new("a", "root", 1),
            new("b", "root", 1),
            new("c", "root", 1));
        body.DestructParticle = VoxelDebrisContent.CreateParticleTemplate();
        body.Initialize(new DestructibleVoxelSkinnedMeshAttributes { ParticlePoolCont = 3, DeadParticleShapeRadius = 0.7f }, null, null);

        body.Dead();

        Assert.Equal(3, Playing(body));
        // Death bursts use the radius set for death, and it must reach every pooled object, since
        // all three are playing.
        Assert.All(body.ParticlesPool!.PoolObjects, p => Assert.Equal(0.7f, p.ParticleSystem!.ShapeRadius));
    }
}
