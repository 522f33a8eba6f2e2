/*
 * Author is the only entry point: it orders the bones, cuts their cells into parts, meshes and
 * links the parts, and gathers the results into one asset. Two bone numberings are in play, the
 * blueprint's own and the asset's pre-order one; cutting and neighbour search use the first, and
 * boneIndexInAsset translates when the asset is filled. CutIntoParts fixes the part numbers, and
 * the lists of bones, layers, centres, meshes and neighbours all run parallel to them, so parts
 * must not be reordered later. Meshing needs temporary game objects in the given world, which are
 * destroyed before it returns.
 */
using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>
/// Turns a painted blueprint into a finished body: cuts each bone's cells into parts, picks every
/// cell's aperture faces (faces not shared with a cell of its own part), builds the part meshes
/// with the face builder, and links parts to their neighbours, holding neighbours and
/// cross-sections. Deterministic: the same blueprint always gives the same body.
/// </summary>
public static class VoxelBodyAuthoring
{
    // A face toward a cell of another part is inner: it only shows once that part has broken away.
    private const VoxelInnerFillMode FillMode = VoxelInnerFillMode.OnlyGlobal;

    public static VoxelBodyAsset Author(VoxelModelBlueprint blueprint, World world)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        ArgumentNullException.ThrowIfNull(world);
        // PreOrder also validates the hierarchy, so it runs before anything that walks parents or
        // relies on bone 0 being the root.
        var boneOrder = PreOrder(blueprint);
        var partCells = CutIntoParts(blueprint, boneOrder, out var partBones, out var partLayers);
        var partOfCell = new Dictionary<VoxelCoord, int>(blueprint.Cells.Count);
        for (var part = 0; part < partCells.Count; part++)
        {
            foreach (var cell in partCells[part])
            {
                // Add would throw on a repeated cell, but a cell is a unique key in the blueprint
                // with one bone, so it lands in exactly one part.
                partOfCell.Add(cell, part);
            }
        }

        var meshes = BuildPartMeshes(blueprint, world, partCells, partOfCell, out var partCentres);
        var neighbors = FindNeighbors(blueprint, partCells, partOfCell, partBones, out var bottomNeighbors);
        var sameLine = FindSameLines(partBones, partLayers);

        // Inverse of boneOrder. With bones 1 and 2 under the root and 3 and 4 under bone 1,
        // boneOrder is 0, 1, 3, 4, 2, so blueprint bone 2 gets asset index 4 and bone 3 gets 2.
        var boneIndexInAsset = new int[blueprint.Bones.Count];
        for (var i = 0; i < boneOrder.Count; i++)
        {
            boneIndexInAsset[boneOrder[i]] = i;
        }

        var parts = new List<VoxelPartAsset>(partCells.Count);
        for (var part = 0; part < partCells.Count; part++)
        {
            var bone = blueprint.Bones[partBones[part]];
            // Part centres are already in world units while joints are in cells, so the joint is
            // scaled before subtracting. The mesh is built around the same centre, which puts it
            // back in place when the part hangs on its bone.
            parts.Add(new VoxelPartAsset
            {
                Bone = boneIndexInAsset[partBones[part]],
                LocalPosition = partCentres[part] - (bone.Joint * blueprint.CellSize),
                Mesh = meshes[part],
                Cells = partCells[part],
                NeighborParts = neighbors[part],
                BottomNeighborParts = bottomNeighbors[part],
                SameLineParts = sameLine[part],
            });
        }

        // Comes after the parts are complete, because each bone collects its part list and vertex
        // total from them.
        var bones = BuildBones(blueprint, boneOrder, boneIndexInAsset, parts);
        // Names in cut rules, anchors, critical bones and the head block are resolved by
        // BoneIndex, so an unknown one throws here instead of leaving a bad index in the asset.
        return new VoxelBodyAsset
        {
            Name = blueprint.Name,
            CellSize = blueprint.CellSize,
            IsSkinned = blueprint.IsSkinned,
            Palette = blueprint.Palette,
            Bones = bones,
            Parts = parts,
            CutRules = blueprint.CutRules.Select(rule => (IReadOnlyList<int>)rule.Select(name => boneIndexInAsset[blueprint.BoneIndex(name)]).ToArray()).ToArray(),
            WeaponAnchors = blueprint.WeaponAnchors.Select(anchor => BuildAnchor(blueprint, boneIndexInAsset, anchor)).ToArray(),
            CriticalBones = blueprint.CriticalBones.Select(name => boneIndexInAsset[blueprint.BoneIndex(name)]).ToArray(),
            HeadBlock = blueprint.HeadBlock == null ? null : BuildBlock(blueprint, boneIndexInAsset, blueprint.HeadBlock),
            VoxelCount = blueprint.Cells.Count,
            VertexCount = parts.Sum(p => p.VertexCount),
        };
    }

    /// <summary>Blueprint bone indices in pre-order from the root, children in blueprint order.</summary>
    private static List<int> PreOrder(VoxelModelBlueprint blueprint)
    {
        if (blueprint.Bones.Count == 0 || blueprint.Bones[0].Parent != null)
        {
            throw new ArgumentException("The first bone must be the only root.", nameof(blueprint));
        }

        var children = blueprint.Bones.Select(_ => new List<int>()).ToArray();
        for (var i = 1; i < blueprint.Bones.Count; i++)
        {
            var parent = blueprint.Bones[i].Parent ?? throw new ArgumentException($"Bone '{blueprint.Bones[i].Name}' has no parent.", nameof(blueprint));
            var parentIndex = blueprint.BoneIndex(parent);
            // Requiring a smaller parent index also rejects a bone that names itself and rules out
            // cycles, which is what lets the walk below and the climb in IsAncestor end.
            if (parentIndex >= i)
            {
                throw new ArgumentException($"Bone '{blueprint.Bones[i].Name}' comes before its parent.", nameof(blueprint));
            }

            children[parentIndex].Add(i);
        }

        var order = new List<int>(blueprint.Bones.Count);
        var stack = new Stack<int>();
        stack.Push(0);
        while (stack.Count > 0)
        {
            var bone = stack.Pop();
            order.Add(bone);
            // Pushed in reverse so that the first child is popped first and its whole subtree is
            // listed before the next sibling.
            for (var c = children[bone].Count - 1; c >= 0; c--)
            {
                stack.Push(children[bone][c]);
            }
        }

        return order;
    }

    /// <summary>Splits each bone's bounding box evenly into chunks of about its chunk size; a chunk's cells form one part.</summary>
    private static List<VoxelCoord[]> CutIntoParts(VoxelModelBlueprint blueprint, List<int> boneOrder, out List<int> partBones, out List<int> partLayers)
    {
        var cellsByBone = blueprint.Bones.Select(_ => new List<VoxelCoord>()).ToArray();
        foreach (var (coord, paint) in blueprint.Cells)
        {
            cellsByBone[paint.Bone].Add(coord);
        }

        var result = new List<VoxelCoord[]>();
        partBones = new List<int>();
        partLayers = new List<int>();
        foreach (var bone in boneOrder)
        {
            var cells = cellsByBone[bone];
            if (cells.Count == 0)
            {
                // A bone without cells yields no parts but still appears in the asset. Skipping it
                // also matters because Aggregate throws on an empty list.
                continue;
            }

            var settings = blueprint.Bones[bone];
            // Both bounds are inclusive cell coordinates, hence the + 1 wherever an extent is
            // taken from them: cells 4 to 6 span 3 cells.
            var min = cells.Aggregate((a, b) => new VoxelCoord(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Min(a.Z, b.Z)));
            var max = cells.Aggregate((a, b) => new VoxelCoord(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), Math.Max(a.Z, b.Z)));
            var pieces = new VoxelCoord(
                PieceCount(max.X - min.X + 1, settings.ChunkSize.X),
                PieceCount(max.Y - min.Y + 1, settings.ChunkSize.Y),
                PieceCount(max.Z - min.Z + 1, settings.ChunkSize.Z));
            // The sorted key numbers a bone's parts by Y, then Z, then X, whatever order the cells
            // were painted in. A chunk is created by its first cell, so gaps in the box never
            // produce empty parts.
            var chunks = new SortedDictionary<(int Y, int Z, int X), List<VoxelCoord>>();
            foreach (var cell in cells)
            {
                var key = (
                    Piece(cell.Y - min.Y, max.Y - min.Y + 1, pieces.Y),
                    Piece(cell.Z - min.Z, max.Z - min.Z + 1, pieces.Z),
                    Piece(cell.X - min.X, max.X - min.X + 1, pieces.X));
                if (!chunks.TryGetValue(key, out var chunk))
                {
                    chunks.Add(key, chunk = new List<VoxelCoord>());
                }

                chunk.Add(cell);
            }

            // A bone without a support direction is sectioned along Y.
            var axis = SectionAxis(settings.SupportDirection);
            foreach (var (key, chunk) in chunks)
            {
                // Cell order decides vertex order in the mesh, so sorting keeps the output
                // independent of the dictionary's enumeration order.
                chunk.Sort(static (a, b) => (a.Y, a.Z, a.X).CompareTo((b.Y, b.Z, b.X)));
                result.Add(chunk.ToArray());
                partBones.Add(bone);
                // The layer is the chunk's position along the section axis. It restarts at 0 for
                // each bone, so it identifies a cross-section only together with the bone.
                partLayers.Add(axis switch { 0 => key.X, 1 => key.Y, _ => key.Z });
            }
        }

        return result;
    }

    /// <summary>
    /// Rounds to the nearest count with halves going up: length 5 with chunk 2 gives 2.5, so 3
    /// pieces. Length 1 with chunk 4 rounds to 0 and is raised to 1, and a chunk size below 1
    /// counts as 1, which avoids dividing by zero.
    /// </summary>
    private static int PieceCount(int length, int chunk) =>
        Math.Max(1, (int)Math.Round(length / (double)Math.Max(1, chunk), MidpointRounding.AwayFromZero));

    /// <summary>
    /// Integer division spreads the remainder: length 5 in 3 pieces maps offsets 0 to 4 to 0, 0, 1,
    /// 1, 2. As offset stays below length, the result stays below pieces.
    /// </summary>
    private static int Piece(int offset, int length, int pieces) => offset * pieces / length;

    /// <summary>0 = X, 1 = Y, 2 = Z: the axis a bone is cut across.</summary>
    private static int SectionAxis(VoxelFaceDirection? support) => support switch
    {
        VoxelFaceDirection.Left or VoxelFaceDirection.Right => 0,
        VoxelFaceDirection.Front or VoxelFaceDirection.Back => 2,
        _ => 1,
    };

    /// <summary>
    /// Works in two passes: first every cell of every part becomes a voxel object in one group,
    /// then each part's faces are generated against the grid of that whole group. The results are
    /// returned parallel to partCells.
    /// </summary>
    private static VoxelMeshData[] BuildPartMeshes(
        VoxelModelBlueprint blueprint,
        World world,
        List<VoxelCoord[]> partCells,
        Dictionary<VoxelCoord, int> partOfCell,
        out Vector3[] partCentres)
    {
        // One cube per palette entry, shared by all cells of that colour and indexed by the cell's
        // palette index.
        var cubes = blueprint.Palette.Select((_, i) => PaletteCube(i, blueprint.Palette.Count)).ToArray();
        var root = new GameObject(world, "VoxelAuthoring_" + blueprint.Name);
        try
        {
            var group = root.AddComponent<DestructibleVoxelGroup>();
            foreach (var cells in partCells)
            {
                foreach (var coord in cells)
                {
                    var cell = new GameObject(world, "Voxel", root.Transform).AddComponent<DestructibleVoxel>();
                    var paletteIndex = blueprint.Cells[coord].PaletteIndex;
                    cell.Prepare(new VoxelizedCell(coord, [VoxelPalette.UvOf(paletteIndex, blueprint.Palette.Count)]), cubes[paletteIndex]);
                    cell.ColliderSize = new Vector3(blueprint.CellSize);
                    cell.Transform.LocalPosition = CellCentre(coord, blueprint.CellSize);
                    group.AddVoxel(cell);
                }
            }

            // Built only once all cells are added, since a cell's neighbours may belong to parts
            // that come later in the loop.
            var grid = group.BuildVoxelGrids();
            var meshes = new VoxelMeshData[partCells.Count];
            partCentres = new Vector3[partCells.Count];
            // Refilled for each cell to save allocations, whereas the aperture list is new each
            // time because the cell keeps a reference to it.
            var neighborVoxels = new Dictionary<VoxelFaceDirection, NeighborDestructibleVoxels>(6);
            for (var part = 0; part < partCells.Count; part++)
            {
                var centre = PartCentre(partCells[part], blueprint.CellSize);
                partCentres[part] = centre;
                var vertices = new List<Vector3>();
                var normals = new List<Vector3>();
                var uvs = new List<Vector2>();
                var uvs2 = new List<Vector2>();
                var triangles = new List<int>();
                foreach (var coord in partCells[part])
                {
                    var cell = grid[coord];
                    var aperture = new List<VoxelFaceDirection>(6);
                    neighborVoxels.Clear();
                    foreach (var direction in VoxelFaceDirections.All)
                    {
                        var next = coord.Neighbor(direction);
                        grid.TryGetValue(next, out var global);
                        // Three cases: a neighbour in the same part sets both local and global and
                        // closes the face; one in another part sets only global; an empty spot
                        // sets neither. The last two leave the face in the aperture list, and the
                        // global entry tells them apart.
                        var local = global != null && partOfCell[next] == part ? global : null;
                        neighborVoxels[direction] = new NeighborDestructibleVoxels(local, global);
                        if (local == null)
                        {
                            aperture.Add(direction);
                        }
                    }

                    cell.ApertureFaceDirections = aperture;
                    // Triangles are appended unchanged below, so their indices must already count
                    // from the part's current vertex total; this call therefore has to precede the
                    // AddRange calls. The negative centre moves the vertices into the part's own
                    // space.
                    var faces = VoxelMeshAttributes.GenerateFromDirections(FillMode, cell, neighborVoxels, grid, aperture, vertices.Count, -centre);
                    vertices.AddRange(faces.Vertices);
                    normals.AddRange(faces.Normals);
                    uvs.AddRange(faces.Uvs);
                    uvs2.AddRange(faces.Uvs2);
                    triangles.AddRange(faces.Triangles);
                }

                meshes[part] = new VoxelMeshData
                {
                    Name = $"{blueprint.Name}_Part{part}",
                    Vertices = vertices.ToArray(),
                    Normals = normals.ToArray(),
                    Uv = uvs.ToArray(),
                    Uv2 = uvs2.ToArray(),
                    Triangles = triangles.ToArray(),
                };
            }

            return meshes;
        }
        finally
        {
            // Runs on failure too, so a throwing build leaves no objects in the world. The meshes
            // hold arrays of their own and outlive the objects.
            root.DestroyImmediate();
        }
    }

    /// <summary>The shared cube of one palette entry: every corner samples the entry's colour.</summary>
    private static VoxelMeshData PaletteCube(int paletteIndex, int paletteSize) => new()
    {
        Name = "VoxelCube_" + paletteIndex,
        Uv = Enumerable.Repeat(VoxelPalette.UvOf(paletteIndex, paletteSize), 24).ToArray(),
    };

    /// <summary>
    /// A coordinate marks the cell's minimum corner, so half a cell is added before scaling:
    /// coordinate 3 at cell size 2 gives 7.
    /// </summary>
    private static Vector3 CellCentre(VoxelCoord coord, float cellSize) => (coord.ToVector3() + new Vector3(0.5f)) * cellSize;

    /// <summary>
    /// Centre of the part's bounding box, not the average of its cells, so an L-shaped part may be
    /// centred on an empty spot. Needs at least one cell, which CutIntoParts guarantees.
    /// </summary>
    private static Vector3 PartCentre(VoxelCoord[] cells, float cellSize)
    {
        var min = cells[0].ToVector3();
        var max = min;
        foreach (var cell in cells)
        {
            min = Vector3.Min(min, cell.ToVector3());
            max = Vector3.Max(max, cell.ToVector3());
        }

        // The maximum is the last cell's minimum corner, so one more cell is added to reach its
        // far side: cells 2 and 3 give (2 + 3 + 1) / 2 = 3, the face between them.
        return ((min + max + Vector3.One) * 0.5f) * cellSize;
    }

    /// <summary>
    /// Parts are neighbours when any of their cells share a face; touching at an edge or corner
    /// does not count. The sets drop repeats from several shared faces and give ascending part
    /// indices.
    /// </summary>
    private static int[][] FindNeighbors(
        VoxelModelBlueprint blueprint,
        List<VoxelCoord[]> partCells,
        Dictionary<VoxelCoord, int> partOfCell,
        List<int> partBones,
        out int[][] bottomNeighbors)
    {
        var neighborSets = partCells.Select(_ => new SortedSet<int>()).ToArray();
        var bottomSets = partCells.Select(_ => new SortedSet<int>()).ToArray();
        for (var part = 0; part < partCells.Count; part++)
        {
            var bone = partBones[part];
            var support = blueprint.Bones[bone].SupportDirection;
            foreach (var coord in partCells[part])
            {
                foreach (var direction in VoxelFaceDirections.All)
                {
                    if (!partOfCell.TryGetValue(coord.Neighbor(direction), out var other) || other == part)
                    {
                        continue;
                    }

                    neighborSets[part].Add(other);
                    var otherBone = partBones[other];
                    // Within a bone only the neighbour on the support side holds. Across bones the
                    // side is irrelevant, but the other bone must be an ancestor, so a child's
                    // part lists its parent's part and never the reverse. A null support matches
                    // no direction and fails the second test, so such a bone's parts get no
                    // holders.
                    var holds = otherBone == bone
                        ? support == direction
                        : support != null && IsAncestor(blueprint, otherBone, bone);
                    if (holds)
                    {
                        bottomSets[part].Add(other);
                    }
                }
            }
        }

        bottomNeighbors = bottomSets.Select(s => s.ToArray()).ToArray();
        return neighborSets.Select(s => s.ToArray()).ToArray();
    }

    /// <summary>
    /// Climbs the parent names up to the root's null. The bone itself does not count as its own
    /// ancestor, and siblings give false.
    /// </summary>
    private static bool IsAncestor(VoxelModelBlueprint blueprint, int candidate, int bone)
    {
        for (var parent = blueprint.Bones[bone].Parent; parent != null; parent = blueprint.Bones[blueprint.BoneIndex(parent)].Parent)
        {
            if (blueprint.BoneIndex(parent) == candidate)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The parts of one layer of a bone (across its section axis) form its cross-section.</summary>
    private static int[][] FindSameLines(List<int> partBones, List<int> partLayers)
    {
        var layers = new Dictionary<(int Bone, int Layer), List<int>>();
        for (var part = 0; part < partBones.Count; part++)
        {
            var key = (partBones[part], partLayers[part]);
            if (!layers.TryGetValue(key, out var members))
            {
                layers.Add(key, members = new List<int>());
            }

            members.Add(part);
        }

        var result = new int[partBones.Count][];
        for (var part = 0; part < partBones.Count; part++)
        {
            // A part alone in its layer gets an empty list; if parts 4, 5 and 6 share one, part 5
            // gets 4 and 6.
            result[part] = layers[(partBones[part], partLayers[part])].Where(other => other != part).ToArray();
        }

        return result;
    }

    private static VoxelBoneAsset[] BuildBones(VoxelModelBlueprint blueprint, List<int> boneOrder, int[] boneIndexInAsset, List<VoxelPartAsset> parts)
    {
        var bones = new VoxelBoneAsset[boneOrder.Count];
        for (var i = 0; i < boneOrder.Count; i++)
        {
            var source = blueprint.Bones[boneOrder[i]];
            var parentIndex = source.Parent == null ? -1 : boneIndexInAsset[blueprint.BoneIndex(source.Parent)];
            // The parent index is an asset index, so it goes back through boneOrder to reach the
            // blueprint bone. The root has no parent joint and is measured from the grid origin.
            var parentJoint = parentIndex < 0 ? Vector3.Zero : blueprint.Bones[boneOrder[parentIndex]].Joint;
            // Parts already carry asset bone indices, so they compare directly with i.
            var ownParts = Enumerable.Range(0, parts.Count).Where(p => parts[p].Bone == i).ToArray();
            bones[i] = new VoxelBoneAsset
            {
                Name = source.Name,
                Parent = parentIndex,
                LocalPosition = (source.Joint - parentJoint) * blueprint.CellSize,
                Children = Enumerable.Range(0, boneOrder.Count).Where(c => source.Name == blueprint.Bones[boneOrder[c]].Parent).ToArray(),
                Parts = ownParts,
                InitialPartsHitPoint = source.InitialPartsHitPoint,
                EnabledChainDestructibleChildren = source.EnabledChainDestructibleChildren,
                VertexCount = ownParts.Sum(p => parts[p].VertexCount),
            };
        }

        return bones;
    }

    /// <summary>
    /// The blueprint index finds the joint to measure from, and only the stored bone is translated
    /// to the asset's numbering.
    /// </summary>
    private static VoxelWeaponAnchorAsset BuildAnchor(VoxelModelBlueprint blueprint, int[] boneIndexInAsset, VoxelAnchorBlueprint anchor)
    {
        var bone = blueprint.BoneIndex(anchor.Bone);
        return new VoxelWeaponAnchorAsset
        {
            Type = anchor.Type,
            Bone = boneIndexInAsset[bone],
            LocalPosition = (anchor.Position - blueprint.Bones[bone].Joint) * blueprint.CellSize,
        };
    }

    /// <summary>
    /// Converts the box from corners in cells to centre and size in world units. With Y from 10 to
    /// 14, a joint at 9 and cell size 0.5, the centre sits at (12 - 9) * 0.5 = 1.5 and the height
    /// is 2.
    /// </summary>
    private static VoxelProxyBlockAsset BuildBlock(VoxelModelBlueprint blueprint, int[] boneIndexInAsset, VoxelBlockBlueprint block)
    {
        var bone = blueprint.BoneIndex(block.Bone);
        return new VoxelProxyBlockAsset
        {
            Bone = boneIndexInAsset[bone],
            LocalPosition = (((block.Min + block.Max) * 0.5f) - blueprint.Bones[bone].Joint) * blueprint.CellSize,
            Size = (block.Max - block.Min) * blueprint.CellSize,
            PaletteIndex = block.PaletteIndex,
            TopPaletteIndex = block.TopPaletteIndex,
        };
    }
}
