using System.Numerics;
using Engine.Rendering;

namespace Game.Demos;

/// <summary>
/// Builds the demo's voxel geometry: a part is a 2×2×2 cluster of voxels, each voxel emitting only
/// its faces on the part's outside. Faces that touch a neighbouring part are marked inner (uv2.x = 1).
/// </summary>
public sealed class VoxelPartMeshBuilder
{
    public const float VoxelSize = 0.1f;
    public const float PartSize = VoxelSize * 2f;
    public const int PaletteSize = 16;

    private static readonly Vector3[] Directions = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Vector2> _uv2 = new();
    private readonly List<int> _triangles = new();

    /// <summary>Adds one part (its own space centred on the origin) drawn with palette entries <paramref name="paletteA"/>/<paramref name="paletteB"/> in a checker.</summary>
    /// <param name="innerDirections">For each of the six directions (+X, -X, +Y, -Y, +Z, -Z): whether a neighbouring part covers that side.</param>
    public void AddPart(int partIndex, int paletteA, int paletteB, ReadOnlySpan<bool> innerDirections)
    {
        if (paletteA == paletteB)
        {
            AddMergedPart(partIndex, paletteA, innerDirections);
            return;
        }

        for (var x = 0; x < 2; x++)
        {
            for (var y = 0; y < 2; y++)
            {
                for (var z = 0; z < 2; z++)
                {
                    var center = new Vector3(x - 0.5f, y - 0.5f, z - 0.5f) * VoxelSize;
                    var palette = (x + y + z) % 2 == 0 ? paletteA : paletteB;
                    var cell = new Vector3(x * 2 - 1, y * 2 - 1, z * 2 - 1);
                    for (var d = 0; d < Directions.Length; d++)
                    {
                        var direction = Directions[d];
                        // Only faces on the part's outside: where the voxel sits on that side of the cluster.
                        if (Vector3.Dot(direction, cell) <= 0f)
                        {
                            continue;
                        }

                        AddFace(center, direction, partIndex, palette, innerDirections[d]);
                    }
                }
            }
        }
    }

    /// <summary>
    /// A one-colour part: the four coplanar voxel faces of each side merge into one quad, a quarter
    /// of the vertices (the software rasteriser shades vertices inside the draw call).
    /// </summary>
    private void AddMergedPart(int partIndex, int palette, ReadOnlySpan<bool> innerDirections)
    {
        for (var d = 0; d < Directions.Length; d++)
        {
            AddQuad(Directions[d] * VoxelSize, Directions[d], VoxelSize, partIndex, palette, innerDirections[d]);
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { Vertices = _vertices.ToArray() };
        mesh.Normals = _normals.ToArray();
        mesh.Uv = _uv.ToArray();
        mesh.Uv2 = _uv2.ToArray();
        mesh.Triangles = _triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    public static Vector2 PaletteUv(int entry) => new((entry + 0.5f) / PaletteSize, 0.5f);

    private void AddFace(Vector3 voxelCenter, Vector3 normal, int partIndex, int palette, bool inner) =>
        AddQuad(voxelCenter + normal * (VoxelSize * 0.5f), normal, VoxelSize * 0.5f, partIndex, palette, inner);

    private void AddQuad(Vector3 center, Vector3 normal, float half, int partIndex, int palette, bool inner)
    {
        var up = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Cross(up, -normal);
        var first = _vertices.Count;
        _vertices.Add(center - (right + up) * half);
        _vertices.Add(center + (up - right) * half);
        _vertices.Add(center + (right + up) * half);
        _vertices.Add(center + (right - up) * half);
        var uv = PaletteUv(palette);
        var uv2 = new Vector2(inner ? 1f : 0f, partIndex);
        for (var i = 0; i < 4; i++)
        {
            _normals.Add(normal);
            _uv.Add(uv);
            _uv2.Add(uv2);
        }

        _triangles.Add(first);
        _triangles.Add(first + 1);
        _triangles.Add(first + 2);
        _triangles.Add(first);
        _triangles.Add(first + 2);
        _triangles.Add(first + 3);
    }
}
