/*
 * Checks the bodies that VoxelBodyAuthoring makes from blueprints: how cells split into parts and
 * parts into bones, the neighbour and same-line lists, mesh sizes, skeleton data and loading by
 * name. Most tests author a body directly through Author and inspect the returned asset, with no
 * frames run. The cut test removes one cross-section and uses Flood and IsBeyond to show that
 * nothing past it is still connected to the root bone. The loading tests go through the world's
 * Resources instead, including bodies authored in parallel, which must match serial ones.
 */
using System.Numerics;
using MeshVoxelization;

namespace Game.Tests.Voxels;

/// <summary>Invariants every authored body must hold, checked on each registered body.</summary>
public sealed class VoxelBodyAuthoringTests : IDisposable
{
    private readonly HeadlessTestWorld _world = new(scene: HeadlessTestWorld.EngineOnly);

    public void Dispose() => _world.Dispose();

    public static TheoryData<string> BodyNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in VoxelContent.BodyNames)
        {
            data.Add(name);
        }

        return data;
    }

    /// <summary>
    /// Authors a fresh asset straight from the blueprint, without going through Resources, and
    /// returns both so that a test can compare the result with its source.
    /// </summary>
    private (VoxelModelBlueprint Blueprint, VoxelBodyAsset Asset) Author(string name)
    {
        var blueprint = VoxelContent.CreateBlueprint(name);
        return (blueprint, VoxelBodyAuthoring.Author(blueprint, _world.World));
    }

    [Theory]
    [MemberData(nameof(BodyNames))]
    public void Every_cell_is_in_one_part_and_every_part_in_one_bone(string name)
    {
        var (blueprint, asset) = Author(name);

        var cells = asset.Parts.SelectMany(p => p.Cells).ToList();
        // The total equals the blueprint's cell count and the distinct cells equal its keys, so
        // together these show that no cell is missing and none is in two parts. Sorting by text
        // just gives both sides the same order.
        Assert.Equal(blueprint.Cells.Count, cells.Count);
        Assert.Equal(blueprint.Cells.Keys.OrderBy(c => c.ToString()), cells.Distinct().OrderBy(c => c.ToString()));
        Assert.Equal(blueprint.Cells.Count, asset.VoxelCount);

        var listed = asset.Bones.SelectMany(b => b.Parts).ToList();
        // The sorted list must be exactly 0 to Parts.Count - 1, so a part listed twice or left out
        // of the bones fails here.
        Assert.Equal(Enumerable.Range(0, asset.Parts.Count), listed.Order());
        for (var bone = 0; bone < asset.Bones.Count; bone++)
        {
            // Ownership is checked from both ends: a bone's listed parts name that bone, and the
            // cells of those parts belong to it in the blueprint. Bones are matched by name, so
            // the two sides need not number them alike.
            Assert.All(asset.Bones[bone].Parts, p => Assert.Equal(bone, asset.Parts[p].Bone));
            Assert.All(asset.Parts.Where(p => p.Bone == bone).SelectMany(p => p.Cells), c => Assert.Equal(asset.Bones[bone].Name, blueprint.Bones[blueprint.Cells[c].Bone].Name));
        }
    }

    [Theory]
    [MemberData(nameof(BodyNames))]
    public void Neighbour_lists_are_symmetric_and_holding_neighbours_are_neighbours(string name)
    {
        var (_, asset) = Author(name);

        for (var p = 0; p < asset.Parts.Count; p++)
        {
            var part = asset.Parts[p];
            // The lists hold part indices. A part is not its own neighbour, the relation runs both
            // ways, and the bottom neighbours are a subset of the neighbours.
            Assert.DoesNotContain(p, part.NeighborParts);
            Assert.All(part.NeighborParts, q => Assert.Contains(p, asset.Parts[q].NeighborParts));
            Assert.All(part.BottomNeighborParts, q => Assert.Contains(q, part.NeighborParts));
            // Same-line parts refer to each other and stay within one bone, so a cross-section
            // never spans a joint.
            Assert.All(part.SameLineParts, q => Assert.Contains(p, asset.Parts[q].SameLineParts));
            Assert.All(part.SameLineParts, q => Assert.Equal(part.Bone, asset.Parts[q].Bone));
        }
    }

    [Theory]
    [MemberData(nameof(BodyNames))]
    public void Same_line_lists_cover_a_whole_slab_of_their_bone(string name)
    {
        var (_, asset) = Author(name);

        foreach (var part in asset.Parts)
        {
            // SameLineParts leaves out the part itself, so it is appended to get the full section.
            var section = part.SameLineParts.Select(q => asset.Parts[q]).Append(part).SelectMany(p => p.Cells).ToHashSet();
            var (minY, maxY) = (section.Min(c => c.Y), section.Max(c => c.Y));
            // Both ends of the slab are included. A part with no same-line parts has to fill its
            // slab of the bone alone, or a cell of another part turns up outside the section.
            var boneCellsInSlab = asset.Parts.Where(p => p.Bone == part.Bone).SelectMany(p => p.Cells).Where(c => c.Y >= minY && c.Y <= maxY);
            Assert.All(boneCellsInSlab, c => Assert.Contains(c, section));
        }
    }

    [Theory]
    [InlineData("VoxelFighter_Blue")]
    [InlineData("VoxelFighter_Red_Low")]
    public void Removing_a_cross_section_of_a_cuttable_bone_severs_everything_beyond_it(string name)
    {
        var (_, asset) = Author(name);
        // ToDictionary throws on a repeated key, so this also relies on each cell being in one
        // part.
        var cellBone = asset.Parts.SelectMany(p => p.Cells.Select(c => (c, p.Bone))).ToDictionary(x => x.c, x => x.Bone);

        // A bone may appear in several cut rules; Distinct tests it once.
        foreach (var bone in asset.CutRules.SelectMany(rule => rule).Distinct())
        {
            foreach (var part in asset.Parts.Where(p => p.Bone == bone && p.SameLineParts.Count > 0))
            {
                var section = part.SameLineParts.Select(q => asset.Parts[q]).Append(part).SelectMany(p => p.Cells).ToHashSet();
                var sectionTop = section.Max(c => c.Y);
                // Cells on the far side of the cut: lower in the cut bone itself, or anywhere in
                // the bones below it in the hierarchy.
                var beyond = cellBone.Keys.Where(c => !section.Contains(c) && IsBeyond(asset, cellBone[c], bone, c.Y, sectionTop)).ToHashSet();

                // Starts from the cells of bone 0, the root, and treats the section as missing, so
                // it finds what would still hang together after the cut.
                var reached = Flood(cellBone.Keys.Where(c => cellBone[c] == 0), c => cellBone.ContainsKey(c) && !section.Contains(c));

                // Guards the next check, which would pass with nothing reached at all.
                Assert.NotEmpty(reached);
                Assert.DoesNotContain(beyond, reached.Contains);
            }
        }
    }

    [Theory]
    [MemberData(nameof(BodyNames))]
    public void Vertex_counts_match_the_built_meshes(string name)
    {
        var (_, asset) = Author(name);
        var partOfCell = asset.Parts.SelectMany((p, i) => p.Cells.Select(c => (c, i))).ToDictionary(x => x.c, x => x.i);

        for (var p = 0; p < asset.Parts.Count; p++)
        {
            var part = asset.Parts[p];
            var mesh = part.Mesh;
            // A cell face is built unless the neighbouring cell is in the same part, so faces
            // between two parts count here but not in outerFaces. A one-cell part touching one
            // cell of another part has 6 faces and 5 outer ones: 24 vertices, 36 indices, and 20
            // vertices with Uv2.Y of 2 or more.
            var faces = part.Cells.Sum(c => VoxelFaceDirections.All.Count(d => !partOfCell.TryGetValue(c.Neighbor(d), out var q) || q != p));
            var outerFaces = part.Cells.Sum(c => VoxelFaceDirections.All.Count(d => !partOfCell.ContainsKey(c.Neighbor(d))));
            Assert.Equal(faces * 4, part.VertexCount);
            Assert.Equal(part.VertexCount, mesh.Normals.Length);
            Assert.Equal(part.VertexCount, mesh.Uv!.Length);
            Assert.Equal(part.VertexCount, mesh.Uv2!.Length);
            Assert.Equal(faces * 6, mesh.Triangles.Length);
            Assert.All(mesh.Triangles, index => Assert.InRange(index, 0, part.VertexCount - 1));
            Assert.Equal(outerFaces * 4, mesh.Uv2.Count(uv => uv.Y >= 2));

            // Cell coordinates are whole numbers, so the span is max - min + 1 cells on each axis:
            // cells 2 to 4 cover 3 cells, times CellSize.
            var extent = (part.Cells.Aggregate(new Vector3(float.MinValue), (m, c) => Vector3.Max(m, c.ToVector3())) - part.Cells.Aggregate(new Vector3(float.MaxValue), (m, c) => Vector3.Min(m, c.ToVector3())) + Vector3.One) * asset.CellSize;
            var bounds = mesh.CalculateBounds();
            // Vertices are relative to the part's own centre, so placing a part is left to its
            // transform.
            Assert.True(Vector3.Distance(Vector3.Zero, bounds.Center) < 1e-4f, "part mesh is not centred on the part");
            Assert.True(Vector3.Distance(extent, bounds.Size) < 1e-4f, "part mesh does not span its cells");
        }

        Assert.All(asset.Bones, b => Assert.Equal(b.Parts.Sum(p => asset.Parts[p].VertexCount), b.VertexCount));
        Assert.Equal(asset.Parts.Sum(p => p.VertexCount), asset.VertexCount);
    }

    [Theory]
    [InlineData("VoxelFighter_Blue", 150, 300, 8)]
    [InlineData("VoxelFighter_Purple", 150, 300, 8)]
    [InlineData("VoxelFighter_Blue_Low", 30, 100, 36)]
    public void Fighters_are_cut_into_parts_of_a_few_cells(string name, int minParts, int maxParts, int maxCells)
    {
        var (_, asset) = Author(name);

        Assert.InRange(asset.Parts.Count, minParts, maxParts);
        Assert.All(asset.Parts, p => Assert.InRange(p.VoxelsCount, 1, maxCells));
    }

    [Theory]
    [InlineData("VoxelFighter_Green")]
    [InlineData("VoxelFighter_Green_Low")]
    public void Fighter_skeleton_carries_anchors_cut_rules_and_a_head_block(string name)
    {
        var (_, asset) = Author(name);

        Assert.True(asset.IsSkinned);
        Assert.Equal("Hips", asset.Bones[0].Name);
        Assert.Equal(-1, asset.Bones[0].Parent);
        // Compares as a sequence, so there must be one anchor for each enum value, in enum order.
        Assert.Equal(Enum.GetValues<WeaponAnchorTypes>(), asset.WeaponAnchors.Select(a => a.Type));
        var head = asset.HeadBlock!;
        Assert.Equal("Head", asset.Bones[head.Bone].Name);
        // The head bone lists no parts, because the head is carried by HeadBlock.
        Assert.Empty(asset.Bones[head.Bone].Parts);
        Assert.All(asset.CutRules.SelectMany(r => r), bone => Assert.NotEmpty(asset.Bones[bone].Parts));
        Assert.Equal(["Neck"], asset.CriticalBones.Select(b => asset.Bones[b].Name));
        // Starts at 1 because the root has no parent. Parents having lower indices than their
        // children also means that a walk up the Parent links must end.
        for (var b = 1; b < asset.Bones.Count; b++)
        {
            Assert.True(asset.Bones[b].Parent < b, "bones are not in pre-order");
            Assert.Contains(b, asset.Bones[asset.Bones[b].Parent].Children);
        }

        // About five units tall: the top of the head block.
        var headTop = WorldPosition(asset, head.Bone).Y + head.LocalPosition.Y + (head.Size.Y / 2);
        Assert.InRange(headTop, 4.5f, 5.5f);
    }

    [Fact]
    public void Authoring_is_deterministic_and_leaves_no_objects_behind()
    {
        // An object left in the scene as a root by authoring would raise this count.
        var rootsBefore = _world.World.Scene.RootObjects.Count;
        var first = Author("VoxelFighter_Red").Asset;
        var second = Author("VoxelFighter_Red").Asset;

        Assert.Equal(rootsBefore, _world.World.Scene.RootObjects.Count);
        Assert.Equal(first.Parts.Count, second.Parts.Count);
        for (var p = 0; p < first.Parts.Count; p++)
        {
            Assert.Equal(first.Parts[p].Mesh.Vertices, second.Parts[p].Mesh.Vertices);
            Assert.Equal(first.Parts[p].Mesh.Uv, second.Parts[p].Mesh.Uv);
            Assert.Equal(first.Parts[p].NeighborParts, second.Parts[p].NeighborParts);
            Assert.Equal(first.Parts[p].SameLineParts, second.Parts[p].SameLineParts);
        }
    }

    [Fact]
    public void Bodies_load_by_name_from_the_voxel_mesh_folder_once()
    {
        VoxelContent.Register(_world.World);

        var body = _world.World.Resources.Load<VoxelBodyAsset>("DestructibleVoxelMeshes/VoxelFighter_Blue");

        Assert.NotNull(body);
        Assert.Equal("VoxelFighter_Blue", body.Name);
        // The second load must return the same instance, so the body is not authored again for
        // each load.
        Assert.Same(body, _world.World.Resources.Load<VoxelBodyAsset>("DestructibleVoxelMeshes/VoxelFighter_Blue"));
        Assert.All(VoxelContent.BodyNames, n => Assert.True(_world.World.Resources.Contains("DestructibleVoxelMeshes/" + n)));
    }

    [Fact]
    public void Authoring_every_body_in_parallel_gives_the_same_bodies_and_leaves_this_world_current()
    {
        var rootsBefore = _world.World.Scene.RootObjects.Count;

        VoxelContent.RegisterAuthoredInParallel(_world.World);

        // Authoring in parallel must leave this test's world as the current one.
        Assert.Same(_world.World, Engine.World.Current);
        Assert.Equal(rootsBefore, _world.World.Scene.RootObjects.Count);
        foreach (var name in VoxelContent.BodyNames)
        {
            var parallel = _world.World.Resources.Load<VoxelBodyAsset>(MeshVoxelization.MeshVoxelization.ResourcePath(name))!;
            // The serial copy is authored here for comparison. Part count, vertex count and the
            // last part's vertices are compared, not the whole body.
            var serial = Author(name).Asset;
            Assert.Equal(serial.Parts.Count, parallel.Parts.Count);
            Assert.Equal(serial.VertexCount, parallel.VertexCount);
            Assert.Equal(serial.Parts[^1].Mesh.Vertices, parallel.Parts[^1].Mesh.Vertices);
        }
    }

    /// <summary>
    /// Adds local positions from the bone up to the root, whose parent of -1 ends the loop.
    /// Rotation and scale are not taken into account.
    /// </summary>
    private static Vector3 WorldPosition(VoxelBodyAsset asset, int bone)
    {
        var position = Vector3.Zero;
        for (var b = bone; b >= 0; b = asset.Bones[b].Parent)
        {
            position += asset.Bones[b].LocalPosition;
        }

        return position;
    }

    /// <summary>Whether a cell of <paramref name="cellBone"/> lies past the section (away from the bone's parent).</summary>
    private static bool IsBeyond(VoxelBodyAsset asset, int cellBone, int cutBone, int cellY, int sectionTop)
    {
        if (cellBone == cutBone)
        {
            // Cuttable bones hang from their parent, which is above them (arms, legs) — or the neck, whose one section is all of it.
            return cellY < sectionTop;
        }

        // Climbs through the ancestors; meeting the cut bone means that this bone hangs from it.
        // Reaching -1 means it is on the root's side or on another branch.
        for (var b = asset.Bones[cellBone].Parent; b >= 0; b = asset.Bones[b].Parent)
        {
            if (b == cutBone)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Breadth-first search over face neighbours. The passable test must reject coordinates outside
    /// the body, or the search would spread without end. Add returns false for a cell already
    /// reached, so no cell is queued twice.
    /// </summary>
    private static HashSet<VoxelCoord> Flood(IEnumerable<VoxelCoord> start, Func<VoxelCoord, bool> passable)
    {
        var reached = new HashSet<VoxelCoord>();
        var queue = new Queue<VoxelCoord>();
        foreach (var cell in start)
        {
            if (passable(cell) && reached.Add(cell))
            {
                queue.Enqueue(cell);
            }
        }

        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            foreach (var direction in VoxelFaceDirections.All)
            {
                var next = cell.Neighbor(direction);
                if (passable(next) && reached.Add(next))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return reached;
    }
}
