using System.Numerics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Box meshes for stage geometry: a top of checkered tiles (two vertex-colour tones, so a themed
/// stage reads as a floor of tiles) and sides a shade darker. The theme's colours come from the
/// material; the vertex colours only modulate them.
/// </summary>
public static class StageMeshBuilder
{
    private static readonly Color TileLight = new(1f, 1f, 1f);
    private static readonly Color TileDark = new(0.9f, 0.9f, 0.92f);
    private static readonly Color Side = new(0.72f, 0.72f, 0.76f);
    private static readonly Color Bottom = new(0.55f, 0.55f, 0.6f);

    /// <summary>A box of <paramref name="size"/> centred on the origin; its top is tiled in squares of about <paramref name="tile"/> units.</summary>
    public static Mesh Box(Vector3 size, float tile, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size.X);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size.Y);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size.Z);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(tile);
        var half = size * 0.5f;
        var quads = new QuadList();
        var columns = Math.Max(1, (int)MathF.Round(size.X / tile));
        var rows = Math.Max(1, (int)MathF.Round(size.Z / tile));
        var tileX = size.X / columns;
        var tileZ = size.Z / rows;
        for (var x = 0; x < columns; x++)
        {
            for (var z = 0; z < rows; z++)
            {
                var center = new Vector3(-half.X + (x + 0.5f) * tileX, half.Y, -half.Z + (z + 0.5f) * tileZ);
                quads.Add(center, Vector3.UnitY, Vector3.UnitZ * (tileZ * 0.5f), ((x + z) & 1) == 0 ? TileLight : TileDark, tileX * 0.5f);
            }
        }

        quads.Add(new Vector3(half.X, 0f, 0f), Vector3.UnitX, Vector3.UnitY * half.Y, Side, half.Z);
        quads.Add(new Vector3(-half.X, 0f, 0f), -Vector3.UnitX, Vector3.UnitY * half.Y, Side, half.Z);
        quads.Add(new Vector3(0f, 0f, half.Z), Vector3.UnitZ, Vector3.UnitY * half.Y, Side, half.X);
        quads.Add(new Vector3(0f, 0f, -half.Z), -Vector3.UnitZ, Vector3.UnitY * half.Y, Side, half.X);
        quads.Add(new Vector3(0f, -half.Y, 0f), -Vector3.UnitY, -Vector3.UnitZ * half.Z, Bottom, half.X);
        return quads.Build(name);
    }

    /// <summary>Quads with clockwise front faces (the engine is left-handed).</summary>
    private sealed class QuadList
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Color> _colors = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _triangles = new();

        /// <param name="halfUp">Half the quad along its up axis.</param>
        /// <param name="halfWidth">Half its width; a square when not given.</param>
        public void Add(Vector3 center, Vector3 normal, Vector3 halfUp, Color color, float? halfWidth = null)
        {
            var right = Vector3.Normalize(Vector3.Cross(halfUp, -normal)) * (halfWidth ?? halfUp.Length());
            var first = _vertices.Count;
            _vertices.Add(center - right - halfUp);
            _vertices.Add(center - right + halfUp);
            _vertices.Add(center + right + halfUp);
            _vertices.Add(center + right - halfUp);
            for (var i = 0; i < 4; i++)
            {
                _normals.Add(normal);
                _colors.Add(color);
            }

            _uv.Add(new Vector2(0, 0));
            _uv.Add(new Vector2(0, 1));
            _uv.Add(new Vector2(1, 1));
            _uv.Add(new Vector2(1, 0));
            _triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name) { Vertices = _vertices.ToArray() };
            mesh.Normals = _normals.ToArray();
            mesh.Colors = _colors.ToArray();
            mesh.Uv = _uv.ToArray();
            mesh.Triangles = _triangles.ToArray();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
