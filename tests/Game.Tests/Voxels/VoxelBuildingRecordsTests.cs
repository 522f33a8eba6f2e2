/*
 * Checks the small data steps around voxel cells: indexing a group by coordinate, thinning it,
 * reading a cell's texture coordinate, breaking it loose, listing the sides of a split, reducing
 * bone weights and finding a closest vertex. Each test builds its objects inside a headless world
 * that is made with the class and disposed after it, so the field must exist before any GameObject
 * is created. A cell here is a component that first gets its record and mesh through Prepare, and
 * later calls build on that record.
 */
using System.Numerics;
using Engine;
using MeshVoxelization;

namespace Game.Tests.Voxels;

public sealed class VoxelBuildingRecordsTests : IDisposable
{
    /// <summary>
    /// The seed is fixed because the half-rate thinning case accepts a range of counts; a fixed
    /// seed keeps such a run from varying with the world's random state.
    /// </summary>
    private readonly HeadlessTestWorld _world = new(seed: 7, scene: HeadlessTestWorld.EngineOnly);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Lays the cells in a row along X, so cell i has coordinate (i, 0, 0) and no two share a key.
    /// Each cell is prepared before it joins the group, since the grid is keyed by the coordinate
    /// in its record.
    /// </summary>
    private static DestructibleVoxelGroup MakeGroup(int cells)
    {
        var group = new GameObject("group").AddComponent<DestructibleVoxelGroup>();
        for (var i = 0; i < cells; i++)
        {
            var cell = new GameObject("cell", group.Transform).AddComponent<DestructibleVoxel>();
            cell.Prepare(new VoxelizedCell(new VoxelCoord(i, 0, 0), []), new VoxelMeshData());
            group.AddVoxel(cell);
        }

        return group;
    }

    [Fact]
    public void Grid_indexes_cells_in_list_order_and_rejects_duplicates()
    {
        var group = MakeGroup(3);
        // Compares the two sequences element by element, so a grid with the right cells in another
        // order fails too.
        Assert.Equal(group.DestructibleVoxels, group.BuildVoxelGrids().Values);

        // The twin repeats coordinate (1, 0, 0) of the second cell. Adding it to the group is
        // accepted; the clash surfaces only when the grid is built.
        var twin = new GameObject("twin").AddComponent<DestructibleVoxel>();
        twin.Prepare(new VoxelizedCell(new VoxelCoord(1, 0, 0), []), new VoxelMeshData());
        group.AddVoxel(twin);
        Assert.Throws<ArgumentException>(() => group.BuildVoxelGrids());
    }

    /// <summary>
    /// With 200 cells, rate 1 must keep exactly 200 and rate 0 none. Rate 0.5 aims at 100, and the
    /// range of 70 to 130 leaves room for a choice made cell by cell.
    /// </summary>
    [Theory]
    [InlineData(1f, 200, 200)]
    [InlineData(0f, 0, 0)]
    [InlineData(0.5f, 70, 130)]
    public void Fill_rate_thinning_keeps_about_the_rate_and_destroys_the_rest(float fillRate, int minKept, int maxKept)
    {
        var group = MakeGroup(200);
        // Copied before trimming, because the group's own list shrinks and would no longer name
        // the removed cells.
        var before = group.DestructibleVoxels.ToList();

        group.TrimVoxelFillRate(fillRate);

        Assert.InRange(group.DestructibleVoxels.Count, minKept, maxKept);
        // Each earlier cell must be either still listed or destroyed, never both and never
        // neither. This catches cells dropped from the list but left in the scene.
        Assert.All(before, cell => Assert.Equal(!group.DestructibleVoxels.Contains(cell), cell.GameObject.IsDestroyed));
    }

    [Fact]
    public void Cell_uv_and_destruction_follow_its_record()
    {
        var physicsParent = new GameObject("loose").Transform;
        var cell = new GameObject("cell") { Tag = "Voxel" }.AddComponent<DestructibleVoxel>();
        // Two coordinates are given, yet only the first reaches VoxelUV: its pair fills X and Y,
        // while Z and W stay zero.
        cell.Prepare(new VoxelizedCell(default, [new Vector2(0.25f, 0.75f), new Vector2(1, 1)]), new VoxelMeshData());
        // Supplies the physics parent that Destruct later moves the cell under, so it has to run
        // first.
        cell.ManualStart(new DestructibleVoxelAttributes { PhysicsParent = physicsParent });
        Assert.Equal(new Vector4(0.25f, 0.75f, 0, 0), cell.VoxelUV);
        Assert.False(cell.IsPhysicsEnabled);

        cell.Destruct();

        Assert.Equal("Untagged", cell.GameObject.Tag);
        Assert.Same(physicsParent, cell.Transform.Parent);
        Assert.True(cell.IsPhysicsEnabled);

        // A record with an empty coordinate list must fall back to zero instead of failing on the
        // missing first entry.
        var bare = new GameObject("bare").AddComponent<DestructibleVoxel>();
        bare.Prepare(new VoxelizedCell(default, []), new VoxelMeshData());
        Assert.Equal(Vector4.Zero, bare.VoxelUV);
    }

    [Theory]
    [InlineData(false, false, new string[0])]
    [InlineData(false, true, new[] { "negative" })]
    [InlineData(true, false, new[] { "positive" })]
    [InlineData(true, true, new[] { "positive", "negative" })]
    public void ValidListHoldsTheNonEmptySidesPositiveFirst(bool positive, bool negative, string[] expected)
    {
        var cell = new GameObject("cell").AddComponent<DestructibleVoxel>();
        // Both sides may hold the same cell under the same key, so their contents cannot tell them
        // apart and the names below rest on reference identity.
        var positiveSide = positive ? new Dictionary<VoxelCoord, DestructibleVoxel> { [default] = cell } : new();
        var negativeSide = negative ? new Dictionary<VoxelCoord, DestructibleVoxel> { [default] = cell } : new();
        var bounds = new SeparatedVoxelsBounds(positiveSide, negativeSide);

        var names = bounds.GetValidList().Select(side => ReferenceEquals(side, positiveSide) ? "positive" : "negative");

        Assert.Equal(expected, names);
        Assert.Empty(new SeparatedVoxelsBounds().GetValidList());
    }

    /// <summary>
    /// Worked picks: weights 0.4, 0.4, 0.2, 0 tie at slot 0, giving bone 10; 0.4 in the last slot
    /// gives bone 13; the 0.5 tie between slots 1 and 2 gives bone 11. With all weights zero
    /// nothing beats slot 0, so bone 10 stays.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f, 0.2f, 0f, 10)]
    [InlineData(0.1f, 0.2f, 0.3f, 0.4f, 13)]
    [InlineData(0.2f, 0.5f, 0.5f, 0f, 11)]
    [InlineData(0f, 0f, 0f, 0f, 10)]
    public void Bone_weight_reduction_keeps_the_heaviest_slot_lower_on_a_tie(float w0, float w1, float w2, float w3, int expectedBone)
    {
        var source = new VoxelMeshData
        {
            Vertices = [Vector3.Zero, Vector3.One],
            Normals = [Vector3.UnitY, Vector3.UnitY],
            Uv = [Vector2.Zero, Vector2.One],
            Triangles = [0, 1, 0],
            BoneWeights = [new BoneWeight(10, 11, 12, 13, w0, w1, w2, w3), new BoneWeight(4, 5, 6, 7, 1, 0, 0, 0)],
        };

        var reduced = SkinnedMeshBoneWeightReducer.Reduce(source, _world.World.Log);

        // The winning bone fills all four slots but only the first carries weight, and that weight
        // becomes 1 even when the source weights were all zero.
        Assert.Equal(new BoneWeight(expectedBone, expectedBone, expectedBone, expectedBone, 1, 0, 0, 0), reduced.BoneWeights![0]);
        Assert.Equal(new BoneWeight(4, 4, 4, 4, 1, 0, 0, 0), reduced.BoneWeights[1]);
        Assert.Equal(source.Vertices, reduced.Vertices);
        // Equal but not the same instance: the reduced mesh must own its vertices, so that
        // changing one mesh leaves the other alone.
        Assert.NotSame(source.Vertices, reduced.Vertices);
        Assert.Equal(source.Uv, reduced.Uv);
        Assert.Contains(_world.Logged, e => e.Message == "[SkinnedMeshBoneWeightReducer.GenerateSkinnedMesh] bone weight length: 2");
    }

    [Fact]
    public void Closest_vertex_keeps_the_first_of_equal_distances()
    {
        // The distances from the origin are 5, 1 and 1, so indices 1 and 2 tie. The differing
        // normals reveal which index won.
        var mesh = new VoxelMeshData
        {
            Vertices = [new(5, 0, 0), new(1, 0, 0), new(-1, 0, 0)],
            Normals = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ],
        };

        var closest = MeshUtilities.GetClosestVertexAttributes(mesh, Vector3.Zero);

        Assert.Equal(new Vector3(1, 0, 0), closest.Position);
        Assert.Equal(Vector3.UnitY, closest.Normal);
    }
}
