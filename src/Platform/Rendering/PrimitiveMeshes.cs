using System.Numerics;

namespace Engine.Rendering;

/// <summary>Builders of simple meshes: flat-shaded cubes and planes with normals, UVs and white vertex colours.</summary>
public static class PrimitiveMeshes
{
    private static readonly (Vector3 Normal, Vector3 Up)[] CubeFaces =
    {
        (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
    };

    /// <summary>An axis-aligned cube centred on the origin, 24 vertices (four per face so edges stay sharp).</summary>
    public static Mesh CreateCube(float size = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        var builder = new QuadListBuilder(6);
        var half = size * 0.5f;
        foreach (var (normal, up) in CubeFaces)
        {
            builder.AddQuad(normal * half, normal, up * half, Right(normal, up) * half);
        }

        return builder.Build("Cube");
    }

    /// <summary>A plane in XZ facing up, centred on the origin.</summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(depth);
        var builder = new QuadListBuilder(1);
        builder.AddQuad(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ * (depth * 0.5f), Vector3.UnitX * (width * 0.5f));
        return builder.Build("Plane");
    }

    /// <summary>The right-hand axis of a face seen from outside (viewer looking along -normal), left-handed.</summary>
    internal static Vector3 Right(Vector3 normal, Vector3 up) => Vector3.Cross(up, -normal);

    /// <summary>Accumulates quads with clockwise front faces.</summary>
    internal sealed class QuadListBuilder
    {
        private readonly List<Vector3> _vertices;
        private readonly List<Vector3> _normals;
        private readonly List<Vector2> _uv;
        private readonly List<int> _triangles;

        public QuadListBuilder(int quadCapacity)
        {
            _vertices = new List<Vector3>(quadCapacity * 4);
            _normals = new List<Vector3>(quadCapacity * 4);
            _uv = new List<Vector2>(quadCapacity * 4);
            _triangles = new List<int>(quadCapacity * 6);
        }

        /// <param name="halfUp">Half the quad's extent along its up axis.</param>
        /// <param name="halfRight">Half its extent along its right axis (as seen from the front).</param>
        public void AddQuad(Vector3 center, Vector3 normal, Vector3 halfUp, Vector3 halfRight)
        {
            var first = _vertices.Count;
            _vertices.Add(center - halfRight - halfUp);
            _vertices.Add(center - halfRight + halfUp);
            _vertices.Add(center + halfRight + halfUp);
            _vertices.Add(center + halfRight - halfUp);
            for (var i = 0; i < 4; i++)
            {
                _normals.Add(normal);
            }

            _uv.Add(new Vector2(0, 0));
            _uv.Add(new Vector2(0, 1));
            _uv.Add(new Vector2(1, 1));
            _uv.Add(new Vector2(1, 0));
            _triangles.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name) { Vertices = _vertices.ToArray() };
            mesh.Normals = _normals.ToArray();
            mesh.Uv = _uv.ToArray();
            mesh.Colors = Enumerable.Repeat(Color.White, _vertices.Count).ToArray();
            mesh.Triangles = _triangles.ToArray();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
