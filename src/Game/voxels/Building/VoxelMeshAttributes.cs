/*
 * Turns the listed faces of one voxel cell into vertices, normals, triangle indices and two
 * texture channels. GenerateFromDirections is the way in: its first pass over the face list adds a
 * quad per face through AppendQuad, and its second pass adds the texture coordinates, asking
 * IsOuterFace which kind each face is. The passes must follow the same order and add four entries
 * per face, because vertices, normals and both channels are matched by index. Triangle indices
 * already include the caller's vertex offset, while the other lists start at zero.
 */
using System.Numerics;

namespace MeshVoxelization;

/// <summary>The faces of one cell as mesh data, ready to be appended to its part's mesh.</summary>
public sealed class VoxelMeshAttributes
{
    /// <summary>
    /// Corners run upper left, upper right, lower left, lower right as seen from outside, the order
    /// in which AppendQuad adds vertices. Y must stay at 2 or more here and below 2 for inner
    /// faces, because VoxelBodyRenderData.BuildBatchedMesh tells them apart by that limit.
    /// </summary>
    private static readonly Vector2[] OuterSecondChannel = [new(0, 3), new(1, 3), new(0, 2), new(1, 2)];
    private static readonly Vector2[] InnerSecondChannel = [new(0, 1), new(1, 1), new(0, 0), new(1, 0)];

    public List<Vector3> Vertices { get; } = new();

    public List<Vector2> Uvs { get; private set; } = new();

    /// <summary>Second channel: X is the quad corner's column, Y is 2–3 on outer faces and 0–1 on inner faces.</summary>
    public List<Vector2> Uvs2 { get; } = new();

    public List<int> Triangles { get; } = new();

    public List<Vector3> Normals { get; } = new();

    public int VertexCount => Vertices.Count;

    /// <summary>
    /// Triangles holds three indices per triangle and each quad has two triangles, so three faces
    /// give 18 indices and a result of 6.
    /// </summary>
    public int TrianglesCont => Triangles.Count / 3;

    /// <summary>
    /// Emits the quads of <paramref name="apertureDirections"/> for one cell, in list order, at the
    /// cell's world position shifted by <paramref name="positionOffset"/>. Both triangles of every
    /// quad run clockwise seen from outside (left-handed frame).
    /// </summary>
    public static VoxelMeshAttributes GenerateFromDirections(
        VoxelInnerFillMode voxelInnerFillMode,
        DestructibleVoxel destructibleVoxel,
        IReadOnlyDictionary<VoxelFaceDirection, NeighborDestructibleVoxels> neighborVoxels,
        IReadOnlyDictionary<VoxelCoord, DestructibleVoxel> allVoxelsDict,
        IReadOnlyList<VoxelFaceDirection> apertureDirections,
        int offsetVertexIndex,
        Vector3 positionOffset)
    {
        ArgumentNullException.ThrowIfNull(destructibleVoxel);
        ArgumentNullException.ThrowIfNull(neighborVoxels);
        ArgumentNullException.ThrowIfNull(allVoxelsDict);
        ArgumentNullException.ThrowIfNull(apertureDirections);

        var result = new VoxelMeshAttributes();
        var transform = destructibleVoxel.Transform;
        // Half the cube's edge in world units. Only the X size and X scale are read and the
        // rotation is ignored, so the cell is taken as an axis-aligned cube: size 1 at scale 2
        // gives 1, and a centre at x = 5 then spans 4 to 6.
        var a = destructibleVoxel.ColliderSize.X * 0.5f * transform.LossyScale.X;
        var c = transform.Position + positionOffset;
        var box = new CubeBounds(c.X - a, c.X + a, c.Y - a, c.Y + a, c.Z - a, c.Z + a);

        // The offset must equal the number of vertices ahead of this cell in the combined mesh.
        // With an offset of 8 the first quad gives 8, 9, 10 and 9, 11, 10, and the next quad
        // starts at 12.
        var v = offsetVertexIndex;
        foreach (var direction in apertureDirections)
        {
            AppendQuad(result, box, direction);
            result.Triangles.Add(v);
            result.Triangles.Add(v + 1);
            result.Triangles.Add(v + 2);
            result.Triangles.Add(v + 1);
            result.Triangles.Add(v + 3);
            result.Triangles.Add(v + 2);
            v += 4;
        }

        var uvs = new List<Vector2>(apertureDirections.Count * 4);
        var meshUvs = destructibleVoxel.Mesh?.Uv;
        for (var k = 0; k < apertureDirections.Count; k++)
        {
            // A listed face needs an entry even when it has no neighbours; the entry's two
            // properties are then null.
            if (!neighborVoxels.TryGetValue(apertureDirections[k], out var neighbors))
            {
                throw new ArgumentException("invalid direction");
            }

            if (IsOuterFace(voxelInnerFillMode, neighbors, allVoxelsDict))
            {
                for (var corner = 0; corner < 4; corner++)
                {
                    // The cell's own mesh must hold four coordinates per face in the order of the
                    // direction list. Inner faces use up a slot too, so the face at k = 2 reads 8
                    // to 11 whatever the faces before it were.
                    uvs.Add(meshUvs == null ? Vector2.Zero : meshUvs[(4 * k) + corner]);
                }

                result.Uvs2.AddRange(OuterSecondChannel);
            }
            else
            {
                for (var corner = 0; corner < 4; corner++)
                {
                    // Inner faces take nothing from the model's texture, but still need four
                    // entries to keep this list in step with Vertices.
                    uvs.Add(Vector2.Zero);
                }

                result.Uvs2.AddRange(InnerSecondChannel);
            }
        }

        result.Uvs = new List<Vector2>(uvs);
        return result;
    }

    /// <summary>
    /// Decides which texture channel values a face gets. OnlyGlobal counts a face as outer only
    /// where the whole model has no neighbour; GlobalAndLocal can also count a face between two
    /// parts.
    /// </summary>
    private static bool IsOuterFace(
        VoxelInnerFillMode mode,
        NeighborDestructibleVoxels neighbors,
        IReadOnlyDictionary<VoxelCoord, DestructibleVoxel> allVoxelsDict)
    {
        switch (mode)
        {
            case VoxelInnerFillMode.OnlyGlobal:
                return neighbors.GlobalNeighbor == null;
            case VoxelInnerFillMode.GlobalAndLocal:
                if (neighbors.GlobalNeighbor == null)
                {
                    return true;
                }

                // Reached when the model has a neighbour here. If that cell is in the dictionary
                // with a face list, even an empty one, the face is outer when the neighbour is not
                // in this cell's part. A neighbour that is not found, or has a null list, makes
                // the face inner.
                if (allVoxelsDict.TryGetValue(neighbors.GlobalNeighbor.GridIndices, out var found)
                    && found.ApertureFaceDirections != null)
                {
                    return neighbors.LocalNeighbor == null;
                }

                return false;
            default:
                throw new ArgumentException("invalid fill mode.");
        }
    }

    /// <summary>
    /// Adds four corners and four equal normals for one face. Corner order decides the winding,
    /// since the caller uses the same index pattern for each direction; swapping two corners would
    /// turn the quad's triangles around.
    /// </summary>
    private static void AppendQuad(VoxelMeshAttributes result, CubeBounds b, VoxelFaceDirection direction)
    {
        Vector3 normal;
        switch (direction)
        {
            case VoxelFaceDirection.Front:
                normal = Vector3.UnitZ;
                result.Vertices.AddRange([new(b.Px, b.Py, b.Pz), new(b.Nx, b.Py, b.Pz), new(b.Px, b.Ny, b.Pz), new(b.Nx, b.Ny, b.Pz)]);
                break;
            case VoxelFaceDirection.Back:
                normal = -Vector3.UnitZ;
                result.Vertices.AddRange([new(b.Nx, b.Py, b.Nz), new(b.Px, b.Py, b.Nz), new(b.Nx, b.Ny, b.Nz), new(b.Px, b.Ny, b.Nz)]);
                break;
            case VoxelFaceDirection.Left:
                normal = -Vector3.UnitX;
                result.Vertices.AddRange([new(b.Nx, b.Py, b.Pz), new(b.Nx, b.Py, b.Nz), new(b.Nx, b.Ny, b.Pz), new(b.Nx, b.Ny, b.Nz)]);
                break;
            case VoxelFaceDirection.Right:
                normal = Vector3.UnitX;
                result.Vertices.AddRange([new(b.Px, b.Py, b.Nz), new(b.Px, b.Py, b.Pz), new(b.Px, b.Ny, b.Nz), new(b.Px, b.Ny, b.Pz)]);
                break;
            case VoxelFaceDirection.Top:
                normal = Vector3.UnitY;
                result.Vertices.AddRange([new(b.Nx, b.Py, b.Pz), new(b.Px, b.Py, b.Pz), new(b.Nx, b.Py, b.Nz), new(b.Px, b.Py, b.Nz)]);
                break;
            case VoxelFaceDirection.Bottom:
                normal = -Vector3.UnitY;
                result.Vertices.AddRange([new(b.Nx, b.Ny, b.Nz), new(b.Px, b.Ny, b.Nz), new(b.Nx, b.Ny, b.Pz), new(b.Px, b.Ny, b.Pz)]);
                break;
            default:
                throw new ArgumentException("invalid direction");
        }

        for (var i = 0; i < 4; i++)
        {
            result.Normals.Add(normal);
        }
    }

    /// <summary>
    /// N is the low side and P the high side of each axis, in world units.
    /// </summary>
    private readonly record struct CubeBounds(float Nx, float Px, float Ny, float Py, float Nz, float Pz);
}
