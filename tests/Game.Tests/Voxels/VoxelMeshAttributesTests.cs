/*
 * Tests how a voxel cell's open faces become mesh data: vertices, normals, triangle indices and
 * two texture channels. The tests go through Build, which fills in defaults for the static
 * generator, so each one states only the inputs it varies. Faces are emitted in the order of the
 * direction list, four vertices and six indices apiece, and many expectations depend on that
 * order. The second channel marks a face as outer or inner, and that choice also decides whether
 * the first channel reads the cell's mesh coordinates or gets zeros.
 */
using System.Numerics;
using Engine;
using MeshVoxelization;

namespace Game.Tests.Voxels;

public sealed class VoxelMeshAttributesTests : IDisposable
{
    /// <summary>
    /// The two channels list corners in the same order and differ only in V: outer faces lie
    /// between 2 and 3, inner ones between 0 and 1. Order counts, as they are compared in sequence.
    /// </summary>
    private static readonly Vector2[] OuterChannel = [new(0, 3), new(1, 3), new(0, 2), new(1, 2)];
    private static readonly Vector2[] InnerChannel = [new(0, 1), new(1, 1), new(0, 0), new(1, 0)];

    private readonly HeadlessTestWorld _world = new(scene: HeadlessTestWorld.EngineOnly);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The coordinates go into the mesh data while the record's own list stays empty, so a face can
    /// only get them from the mesh. Without a position the cell stands at its grid coordinate.
    /// </summary>
    private static DestructibleVoxel MakeCell(VoxelCoord coord, Vector2[]? meshUvs = null, Vector3? position = null)
    {
        var voxel = new GameObject("cell").AddComponent<DestructibleVoxel>();
        voxel.Prepare(new VoxelizedCell(coord, []), new VoxelMeshData { Uv = meshUvs });
        voxel.Transform.Position = position ?? coord.ToVector3();
        return voxel;
    }

    /// <summary>
    /// Entry i is (i, 100 + i), so each value gives away the index it was read from.
    /// </summary>
    private static Vector2[] NumberedUvs(int count) => Enumerable.Range(0, count).Select(i => new Vector2(i, 100 + i)).ToArray();

    /// <summary>
    /// Holds an entry for each direction, because a direction without one is an error; an entry
    /// with neither neighbor is how open space is expressed.
    /// </summary>
    private static Dictionary<VoxelFaceDirection, NeighborDestructibleVoxels> NoNeighbors() =>
        VoxelFaceDirections.All.ToDictionary(d => d, _ => new NeighborDestructibleVoxels());

    private static VoxelMeshAttributes Build(
        DestructibleVoxel cell,
        IReadOnlyList<VoxelFaceDirection> directions,
        VoxelInnerFillMode mode = VoxelInnerFillMode.OnlyGlobal,
        Dictionary<VoxelFaceDirection, NeighborDestructibleVoxels>? neighbors = null,
        Dictionary<VoxelCoord, DestructibleVoxel>? all = null,
        int offset = 0,
        Vector3 positionOffset = default) =>
        VoxelMeshAttributes.GenerateFromDirections(mode, cell, neighbors ?? NoNeighbors(), all ?? new(), directions, offset, positionOffset);

    [Fact]
    public void Empty_aperture_list_yields_nothing()
    {
        // The nonzero offset shows that an index offset alone produces no output.
        var result = Build(MakeCell(default), [], offset: 12);

        Assert.Empty(result.Vertices);
        Assert.Empty(result.Normals);
        Assert.Empty(result.Triangles);
        Assert.Empty(result.Uvs);
        Assert.Empty(result.Uvs2);
        Assert.Equal(0, result.TrianglesCont);
    }

    [Fact]
    public void Six_faces_give_a_full_cube()
    {
        var result = Build(MakeCell(default, NumberedUvs(24)), VoxelFaceDirections.All);

        // Six faces of four vertices make 24, six indices each make 36, and three indices per
        // triangle make 12 triangles.
        Assert.Equal(24, result.VertexCount);
        Assert.Equal(24, result.Normals.Count);
        Assert.Equal(36, result.Triangles.Count);
        Assert.Equal(24, result.Uvs.Count);
        Assert.Equal(24, result.Uvs2.Count);
        Assert.Equal(12, result.TrianglesCont);
    }

    [Fact]
    public void Offset_shifts_indices_and_each_quad_uses_the_same_pattern()
    {
        var result = Build(MakeCell(default), [VoxelFaceDirection.Top, VoxelFaceDirection.Left], offset: 8);

        // Each quad is 0, 1, 2, 1, 3, 2 plus its base. The first base is the offset 8; the second
        // face starts four vertices later, at 12.
        Assert.Equal([8, 9, 10, 9, 11, 10, 12, 13, 14, 13, 15, 14], result.Triangles);
    }

    /// <summary>
    /// Corner order is part of the expectation, since the shared index pattern sets the winding.
    /// For Top the first triangle has edges (2, 0, 0) and (0, 0, -2), whose cross product is (0, 4,
    /// 0), along the normal.
    /// </summary>
    public static TheoryData<VoxelFaceDirection, Vector3, Vector3[]> FaceTable() => new()
    {
        // corners as signs of (x, y, z) around the centre
        { VoxelFaceDirection.Front, new(0, 0, 1), [new(1, 1, 1), new(-1, 1, 1), new(1, -1, 1), new(-1, -1, 1)] },
        { VoxelFaceDirection.Back, new(0, 0, -1), [new(-1, 1, -1), new(1, 1, -1), new(-1, -1, -1), new(1, -1, -1)] },
        { VoxelFaceDirection.Left, new(-1, 0, 0), [new(-1, 1, 1), new(-1, 1, -1), new(-1, -1, 1), new(-1, -1, -1)] },
        { VoxelFaceDirection.Right, new(1, 0, 0), [new(1, 1, -1), new(1, 1, 1), new(1, -1, -1), new(1, -1, 1)] },
        { VoxelFaceDirection.Top, new(0, 1, 0), [new(-1, 1, 1), new(1, 1, 1), new(-1, 1, -1), new(1, 1, -1)] },
        { VoxelFaceDirection.Bottom, new(0, -1, 0), [new(-1, -1, -1), new(1, -1, -1), new(-1, -1, 1), new(1, -1, 1)] },
    };

    [Theory]
    [MemberData(nameof(FaceTable))]
    public void Face_corners_normals_and_winding_follow_the_face_table(VoxelFaceDirection direction, Vector3 normal, Vector3[] corners)
    {
        // Collider edge 0.5 on a cell scaled 4 along X (and 1 elsewhere): half edge 1 on every axis.
        var cell = MakeCell(default, position: new Vector3(10, 20, 30));
        // Only the X values count: 0.5 times 4 is an edge of 2. The 7s are there to spoil the
        // result if Y or Z of the collider were used.
        cell.ColliderSize = new Vector3(0.5f, 7f, 7f);
        cell.Transform.LocalScale = new Vector3(4, 1, 1);
        var offset = new Vector3(1, -2, 3);

        var result = Build(cell, [direction], positionOffset: offset);

        // The cell position plus the position offset: 10 + 1, 20 - 2 and 30 + 3.
        var centre = new Vector3(11, 18, 33);
        Assert.Equal(corners.Select(c => centre + c), result.Vertices);
        Assert.All(result.Normals, n => Assert.Equal(normal, n));
        for (var t = 0; t < result.Triangles.Count; t += 3)
        {
            var a = result.Vertices[result.Triangles[t]];
            var b = result.Vertices[result.Triangles[t + 1]];
            var c = result.Vertices[result.Triangles[t + 2]];
            // Clockwise from outside in a left-handed frame: the plain cross product points outward.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0, $"triangle {t / 3} winds inward");
        }
    }

    /// <summary>
    /// A missing neighbor or a local one alone leaves the face outer in both modes. A global
    /// neighbor makes it inner under OnlyGlobal. Under GlobalAndLocal a lone global neighbor leaves
    /// it outer only if it is in the dictionary and has an aperture list, while having both
    /// neighbors makes it inner.
    /// </summary>
    public static TheoryData<VoxelInnerFillMode, bool, bool, bool, bool, bool> OuterInnerCases() => new()
    {
        // mode, has local, has global, global in dictionary, global has aperture list, expected outer
        { VoxelInnerFillMode.OnlyGlobal, false, false, false, false, true },
        { VoxelInnerFillMode.OnlyGlobal, true, false, false, false, true },
        { VoxelInnerFillMode.OnlyGlobal, false, true, true, true, false },
        { VoxelInnerFillMode.GlobalAndLocal, false, false, false, false, true },
        { VoxelInnerFillMode.GlobalAndLocal, true, false, false, false, true },
        { VoxelInnerFillMode.GlobalAndLocal, false, true, false, false, false },
        { VoxelInnerFillMode.GlobalAndLocal, false, true, true, false, false },
        { VoxelInnerFillMode.GlobalAndLocal, false, true, true, true, true },
        { VoxelInnerFillMode.GlobalAndLocal, true, true, true, true, false },
    };

    [Theory]
    [MemberData(nameof(OuterInnerCases))]
    public void Second_channel_tells_outer_from_inner_faces(
        VoxelInnerFillMode mode, bool hasLocal, bool hasGlobal, bool globalInDictionary, bool globalHasAperture, bool expectedOuter)
    {
        var cell = MakeCell(new VoxelCoord(0, 0, 0), NumberedUvs(8));
        var local = MakeCell(new VoxelCoord(5, 5, 5));
        var global = MakeCell(new VoxelCoord(0, 1, 0));
        // An empty list still counts as having one; only null stands for no list, so the two must
        // not be merged.
        global.ApertureFaceDirections = globalHasAperture ? [] : null;
        var neighbors = NoNeighbors();
        neighbors[VoxelFaceDirection.Top] = new NeighborDestructibleVoxels(hasLocal ? local : null, hasGlobal ? global : null);
        var all = new Dictionary<VoxelCoord, DestructibleVoxel> { [cell.GridIndices] = cell };
        // Left out in one case, so that a global neighbor named by the entry but absent from the
        // dictionary is covered too.
        if (globalInDictionary)
        {
            all[global.GridIndices] = global;
        }

        // The face under test is the second entry, so an outer face reads mesh coordinates 4..7.
        var result = Build(cell, [VoxelFaceDirection.Bottom, VoxelFaceDirection.Top], mode, neighbors, all);

        // The bottom face has no neighbors and stays outer in each case, which shows that the
        // choice is made per face and not for the whole cell.
        Assert.Equal(OuterChannel, result.Uvs2.Take(4));
        Assert.Equal(expectedOuter ? OuterChannel : InnerChannel, result.Uvs2.Skip(4));
        // An inner face still gets four first-channel entries, all zero, which keeps that list as
        // long as the vertices.
        var expectedUvs = expectedOuter ? NumberedUvs(8).Skip(4) : Enumerable.Repeat(Vector2.Zero, 4);
        Assert.Equal(expectedUvs, result.Uvs.Skip(4));
    }

    [Fact]
    public void Outer_face_of_a_mesh_without_texture_coordinates_gets_zeros()
    {
        // No coordinates at all is allowed and gives zeros, unlike a list that is too short, which
        // fails.
        var result = Build(MakeCell(default, meshUvs: null), [VoxelFaceDirection.Front]);

        Assert.Equal(Enumerable.Repeat(Vector2.Zero, 4), result.Uvs);
        Assert.Equal(OuterChannel, result.Uvs2);
    }

    [Fact]
    public void Direction_without_neighbor_entry_fails()
    {
        // Eight coordinates cover both faces, so the missing Left entry is the only thing that can
        // fail.
        var neighbors = NoNeighbors();
        neighbors.Remove(VoxelFaceDirection.Left);

        var error = Assert.Throws<ArgumentException>(() => Build(MakeCell(default, NumberedUvs(8)), [VoxelFaceDirection.Top, VoxelFaceDirection.Left], neighbors: neighbors));

        Assert.Equal("invalid direction", error.Message);
    }

    [Fact]
    public void Unknown_fill_mode_fails()
    {
        // The value 7 is cast in, as neither named mode fits. The cell has coordinates enough for
        // one face, so the error comes from the mode.
        var error = Assert.Throws<ArgumentException>(() => Build(MakeCell(default, NumberedUvs(4)), [VoxelFaceDirection.Top], (VoxelInnerFillMode)7));

        Assert.Equal("invalid fill mode.", error.Message);
    }

    [Fact]
    public void Outer_face_beyond_the_cell_mesh_coordinates_fails()
    {
        // The second face reads indices 4 to 7, but seven entries end at index 6, so its last
        // corner runs past the array.
        Assert.Throws<IndexOutOfRangeException>(() => Build(MakeCell(default, NumberedUvs(7)), [VoxelFaceDirection.Top, VoxelFaceDirection.Left]));
    }
}
