/*
 * Checks the damage rules of voxel parts: where hit points come from, when a hit hurts or
 * destroys, what destruction changes, and how losing neighbours makes a part fall. Rules that act
 * at once are tested without running frames, through return values, events and flags. The timer
 * tests run the headless world, because falling and hiding wait for a delay. Parts get their bone
 * or neighbours before Initialize, and destruction is final: later calls raise no further events.
 */
using Engine;
using MeshVoxelization;
using Utilities;

namespace Game.Tests.Voxels;

public sealed class DestructibleVoxelPartsTests : IDisposable
{
    private readonly HeadlessTestWorld _world = new(scene: HeadlessTestWorld.EngineOnly);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds body, bone and part in that order and links the bone before Initialize, so its hit
    /// points can be taken into account. The default of -1 leaves the bone without a value of its
    /// own.
    /// </summary>
    private static DestructibleVoxelParts InitializedPart(float hitPoint = 100, float reinforcement = 1, float boneHitPoint = -1, string tag = "VoxelParts")
    {
        var body = new GameObject("body").AddComponent<DestructibleVoxelStaticMesh>();
        var bone = new GameObject("bone", body.Transform).AddComponent<DestructibleVoxelBone>();
        bone.SetAuthoring(boneHitPoint, true);
        var part = VoxelBodyFixture.MakePart(bone.Transform);
        part.SetVoxelBone(bone);
        part.Initialize(body, new DestructibleVoxelMeshAttributesBase { ReinforcementRate = reinforcement }, new DestructibleVoxelPartsAttributes { HitPoint = hitPoint, TagName = tag });
        return part;
    }

    /// <summary>
    /// A bone value above zero replaces the settings' hit points, and reinforcement multiplies
    /// whichever is used: 30 * 2 = 60, not 200. Zero and -1 both fall back to the settings.
    /// </summary>
    [Theory]
    [InlineData(100, 1, -1, 100)]
    [InlineData(100, 2, -1, 200)]
    [InlineData(100, 2, 30, 60)]
    [InlineData(100, 1, 0, 100)]
    public void Hit_points_come_from_the_bone_or_the_settings_times_reinforcement(float hitPoint, float reinforcement, float boneHitPoint, float expected)
    {
        var part = InitializedPart(hitPoint, reinforcement, boneHitPoint);

        Assert.Equal(expected, part.MaxHitPoint);
        // Half a point must remain after the first hit, and the second brings it to exactly zero,
        // which already destroys.
        Assert.False(part.ApplyDamage(expected - 0.5f));
        Assert.True(part.ApplyDamage(0.5f));
    }

    /// <summary>
    /// A hit raises one of the two events, never both, and even zero damage counts as damaged. The
    /// rate is what remains over the maximum, so 99.5 of 100 leaves 0.005. Once destroyed it reads
    /// 1 again, so it can't be used to tell whether a part is alive.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1f)]
    [InlineData(25f, false, 0.75f)]
    [InlineData(99.5f, false, 0.005f)]
    [InlineData(100f, true, 1f)]
    [InlineData(250f, true, 1f)]
    public void Damage_either_shades_and_raises_damaged_or_destroys(float damage, bool destroyed, float expectedRate)
    {
        var part = InitializedPart();
        var damaged = 0;
        var destructed = 0;
        part.OnDamaged += (_, _) => damaged++;
        part.OnDestructed += (_, _) => destructed++;

        Assert.Equal(destroyed, part.ApplyDamage(new DamageData { Damage = damage }));

        Assert.Equal(destroyed ? 0 : 1, damaged);
        Assert.Equal(destroyed ? 1 : 0, destructed);
        Assert.Equal(expectedRate, part.HitPointRate, 4);
        Assert.Equal(destroyed, part.IsDestructed);
    }

    [Fact]
    public void Destruction_happens_once_untags_and_loosens_the_part()
    {
        var physicsParent = new GameObject("loose").Transform;
        var body = new GameObject("body").AddComponent<DestructibleVoxelStaticMesh>();
        var part = VoxelBodyFixture.MakePart(body.Transform);
        part.Initialize(body, new DestructibleVoxelMeshAttributesBase { PhysicsParent = physicsParent }, new DestructibleVoxelPartsAttributes { TagName = "VoxelParts", LayerId = 9 });
        var destructed = 0;
        part.OnDestructed += (_, _) => destructed++;

        Assert.True(DestructibleVoxelParts.TryGetComponentWithTag(part.GameObject, "VoxelParts", out var found));
        Assert.Same(part, found);
        Assert.Equal(9, part.GameObject.Layer);
        Assert.False(part.IsPhysicsEnabled);

        // The second call must change nothing; the counter below would otherwise reach 2.
        part.Destruct(null);
        part.Destruct(null);

        Assert.Equal(1, destructed);
        // The component is still on the object, but the lookup goes by tag, and destruction
        // removed it.
        Assert.False(DestructibleVoxelParts.TryGetComponentWithTag(part.GameObject, "VoxelParts", out found));
        Assert.Null(found);
        Assert.Same(physicsParent, part.Transform.Parent);
        Assert.True(part.IsPhysicsEnabled);
    }

    [Fact]
    public void Damage_to_a_broken_off_part_raises_nothing_even_with_hit_points_left()
    {
        // Parts broken off by their bone keep their hit points; a later hit must not count them as hurt-but-alive.
        var part = InitializedPart();
        var damaged = 0;
        part.OnDamaged += (_, _) => damaged++;
        part.Destruct(null);

        // For a part already broken off, both overloads answer true whatever the damage.
        Assert.True(part.ApplyDamage(10f));
        Assert.True(part.ApplyDamage(new DamageData { Damage = 10f }));

        Assert.Equal(0, damaged);
        // Two hits of 10 would leave 80 of 100 by subtraction. Zero shows the remaining points are
        // cleared.
        Assert.Equal(0f, part.HitPoint);
    }

    /// <summary>
    /// A part falls when all its neighbours are gone, or when it had some below and those are all
    /// gone. With n0 as the single support, losing it is enough, while losing the other three
    /// isn't. With two supports both must go. With none below, the empty list must not count as
    /// lost, so the fall waits for the fourth neighbour.
    /// </summary>
    [Theory]
    // neighbours, of which below, lost (by index), expected fall
    [InlineData(4, 1, new[] { 0 }, true)]
    [InlineData(4, 1, new[] { 1, 2, 3 }, false)]
    [InlineData(4, 0, new[] { 0, 1, 2 }, false)]
    [InlineData(4, 0, new[] { 0, 1, 2, 3 }, true)]
    [InlineData(4, 2, new[] { 0 }, false)]
    [InlineData(4, 2, new[] { 0, 1 }, true)]
    public void NeighbourLossStartsAFallWhenAllOrAllBelowAreGone(int neighbors, int below, int[] lost, bool expectedFall)
    {
        var body = new GameObject("body").AddComponent<DestructibleVoxelStaticMesh>();
        var around = Enumerable.Range(0, neighbors).Select(i => VoxelBodyFixture.MakePart(body.Transform, name: "n" + i)).ToList();
        var part = VoxelBodyFixture.MakePart(body.Transform);
        // The supports are the first neighbours in the list, so a lost index smaller than the
        // count below means a support is gone.
        part.SetNeighborPartsList(around, around.Take(below).ToList());
        var settings = new DestructibleVoxelPartsAttributes();
        foreach (var p in around.Append(part))
        {
            p.Initialize(body, new DestructibleVoxelMeshAttributesBase(), settings);
        }

        foreach (var index in lost)
        {
            around[index].Destruct(null);
        }

        // Read without running a frame: the loss marks the fall at once, and the fall itself comes
        // later.
        Assert.Equal(expectedFall, part.IsFallPending);
    }

    /// <summary>
    /// Having no neighbours must not be mistaken for having lost them all, or a lone part would
    /// drop as soon as it was set up.
    /// </summary>
    [Fact]
    public void Part_without_neighbours_or_section_never_falls_nor_splits()
    {
        var part = InitializedPart();

        Assert.False(part.IsFallPending);
        Assert.False(part.IsSameLineDestructed());
    }
}

/// <summary>
/// Covers the two delayed effects, which need the world's clock to advance.
/// </summary>
public sealed class DestructibleVoxelPartsTimerTests : IDisposable
{
    private readonly HeadlessTestWorld _world = new(scene: HeadlessTestWorld.EngineOnly);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Unsupported_parts_fall_after_the_interval_and_the_falls_chain()
    {
        // A column: base - middle - top, each held by the one below.
        var body = new GameObject("body").AddComponent<DestructibleVoxelStaticMesh>();
        var column = Enumerable.Range(0, 3).Select(i => VoxelBodyFixture.MakePart(body.Transform, name: "c" + i)).ToList();
        // The base lists nothing below it and still has the middle as neighbour, so it stays up
        // until the test breaks it.
        column[0].SetNeighborPartsList([column[1]], []);
        column[1].SetNeighborPartsList([column[0], column[2]], [column[0]]);
        column[2].SetNeighborPartsList([column[1]], [column[1]]);
        foreach (var part in column)
        {
            part.Initialize(body, new DestructibleVoxelMeshAttributesBase(), new DestructibleVoxelPartsAttributes());
        }

        _world.Host.RunFrames(2);
        var fallTimes = new Dictionary<DestructibleVoxelParts, float>();
        foreach (var part in column)
        {
            // Notes the fixed time of each break, so the gaps can be measured between falls and
            // not just from the start.
            part.OnDestructed += (p, _) => fallTimes[p] = (float)_world.World.Time.FixedTime;
        }

        var start = (float)_world.World.Time.FixedTime;
        column[0].Destruct(null);
        _world.Host.RunFrames(3);
        Assert.False(column[1].IsDestructed);

        _world.Host.RunFrames(30);

        Assert.True(column[1].IsDestructed);
        Assert.True(column[2].IsDestructed);
        // Each fall comes about 0.1 seconds after the loss that caused it, so the top goes roughly
        // 0.2 seconds after the base. The lower bound allows for float rounding and the upper one
        // for the frames' coarse timing.
        Assert.InRange(fallTimes[column[1]] - start, 0.099f, 0.13f);
        Assert.InRange(fallTimes[column[2]] - fallTimes[column[1]], 0.099f, 0.13f);
    }

    /// <summary>
    /// The frame counts lie on either side of the 1 second delay: 55 frames end before it and 65
    /// after it. The part is hidden, and its component can still be queried.
    /// </summary>
    [Fact]
    public void Loose_parts_hide_after_their_delay()
    {
        var body = new GameObject("body").AddComponent<DestructibleVoxelStaticMesh>();
        var part = VoxelBodyFixture.MakePart(body.Transform);
        part.Initialize(body, new DestructibleVoxelMeshAttributesBase(), new DestructibleVoxelPartsAttributes { AutoHiddenDurationWhenDestructed = 1f });

        part.Destruct(null);
        _world.Host.RunFrames(55);
        Assert.True(part.IsVisible);
        _world.Host.RunFrames(10);

        Assert.False(part.IsVisible);
    }
}
