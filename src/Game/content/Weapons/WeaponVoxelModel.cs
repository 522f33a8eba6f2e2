using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// A weapon drawn as voxels: cells of one size, each with a colour, the grip at the origin and the
/// weapon reaching along +Z. It builds one mesh (faces between two cells left out) and a menu icon
/// showing the weapon from the side.
/// </summary>
public sealed class WeaponVoxelModel
{
    private static readonly (int X, int Y, int Z)[] FaceDirections = { (1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1) };

    private readonly Dictionary<(int X, int Y, int Z), Color> _cells = new();

    public WeaponVoxelModel(string name, float cellSize)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        Name = name;
        CellSize = cellSize;
    }

    public string Name { get; }

    public float CellSize { get; }

    public int CellCount => _cells.Count;

    /// <summary>Fills the box of cells from <paramref name="min"/> to <paramref name="max"/> (both included).</summary>
    public WeaponVoxelModel Box((int X, int Y, int Z) min, (int X, int Y, int Z) max, Color color)
    {
        for (var x = min.X; x <= max.X; x++)
        {
            for (var y = min.Y; y <= max.Y; y++)
            {
                for (var z = min.Z; z <= max.Z; z++)
                {
                    _cells[(x, y, z)] = color;
                }
            }
        }

        return this;
    }

    /// <summary>The smallest box (local units) around the cells.</summary>
    public (Vector3 Center, Vector3 Size) Bounds()
    {
        if (_cells.Count == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (x, y, z) in _cells.Keys)
        {
            var corner = new Vector3(x, y, z) * CellSize;
            min = Vector3.Min(min, corner - new Vector3(CellSize * 0.5f));
            max = Vector3.Max(max, corner + new Vector3(CellSize * 0.5f));
        }

        return ((min + max) * 0.5f, max - min);
    }

    private int ThinnestAxis()
    {
        var keys = _cells.Keys;
        var x = keys.Max(c => c.X) - keys.Min(c => c.X);
        var y = keys.Max(c => c.Y) - keys.Min(c => c.Y);
        var z = keys.Max(c => c.Z) - keys.Min(c => c.Z);
        return x <= y && x <= z ? 0 : y <= z ? 1 : 2;
    }

    public Mesh BuildMesh()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        var half = CellSize * 0.5f;
        foreach (var ((x, y, z), color) in _cells)
        {
            var center = new Vector3(x, y, z) * CellSize;
            foreach (var (dx, dy, dz) in FaceDirections)
            {
                if (_cells.ContainsKey((x + dx, y + dy, z + dz)))
                {
                    continue;
                }

                var normal = new Vector3(dx, dy, dz);
                var up = dy == 0 ? Vector3.UnitY : Vector3.UnitZ;
                var right = Vector3.Cross(up, -normal);
                var faceCenter = center + (normal * half);
                var first = vertices.Count;
                vertices.Add(faceCenter - (right * half) - (up * half));
                vertices.Add(faceCenter - (right * half) + (up * half));
                vertices.Add(faceCenter + (right * half) + (up * half));
                vertices.Add(faceCenter + (right * half) - (up * half));
                for (var i = 0; i < 4; i++)
                {
                    normals.Add(normal);
                    colors.Add(color);
                }

                triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            }
        }

        var mesh = new Mesh(Name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Uv = new Vector2[vertices.Count],
            Triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// A square icon: the weapon seen along its thinnest axis, lying diagonally across the square, each
    /// pixel the nearest cell's colour, with a dark outline so it reads on light and dark tiles alike;
    /// transparent elsewhere (menus put it on their own backdrop).
    /// </summary>
    public Sprite BuildIcon(int size = 192)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        // Seen along its thinnest axis: a blade from its flat side, a shield plate face on.
        var thinnest = ThinnestAxis();
        var side = new Dictionary<(int Z, int Y), (int Depth, Color Color)>();
        foreach (var (cell, color) in _cells)
        {
            var (depth, across, up) = thinnest switch
            {
                0 => (cell.X, cell.Z, cell.Y),
                1 => (cell.Y, cell.Z, cell.X),
                _ => (cell.Z, cell.X, cell.Y),
            };
            if (!side.TryGetValue((across, up), out var seen) || depth > seen.Depth)
            {
                side[(across, up)] = (depth, color);
            }
        }

        var minZ = side.Keys.Min(k => k.Z);
        var maxZ = side.Keys.Max(k => k.Z);
        var minY = side.Keys.Min(k => k.Y);
        var maxY = side.Keys.Max(k => k.Y);
        var centre = new Vector2((minZ + maxZ) * 0.5f, (minY + maxY) * 0.5f);
        // A w × h rectangle turned 45° spans (w + h) / √2 both ways.
        var extent = ((maxZ - minZ + maxY - minY + 2f) / MathF.Sqrt(2f)) + 1f;
        var cos = MathF.Cos(MathF.PI / 4f);
        var scale = extent / (size * 0.86f);
        var pixels = new Color?[size, size];
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                var offset = new Vector2(px + 0.5f - (size * 0.5f), py + 0.5f - (size * 0.5f));
                var rotated = new Vector2((offset.X + offset.Y) * cos, (offset.Y - offset.X) * cos) * scale;
                var cell = (Z: (int)MathF.Round(centre.X + rotated.X), Y: (int)MathF.Round(centre.Y + rotated.Y));
                pixels[px, py] = side.TryGetValue(cell, out var hit) ? hit.Color : null;
            }
        }

        var outline = Math.Max(1, size / 64);
        var ink = new Color(0.1f, 0.1f, 0.14f, 1f);
        return SpriteFactory.FromPixels(size, size, (px, py) =>
        {
            if (pixels[px, py] is { } color)
            {
                return color;
            }

            for (var dy = -outline; dy <= outline; dy++)
            {
                for (var dx = -outline; dx <= outline; dx++)
                {
                    var x = px + dx;
                    var y = py + dy;
                    if (x >= 0 && y >= 0 && x < size && y < size && pixels[x, y] != null)
                    {
                        return ink;
                    }
                }
            }

            return new Color(0f, 0f, 0f, 0f);
        }, Name + " icon");
    }
}
