using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle geometry: positions with optional normals, tangents, colours and two UV sets, and
/// triangle indices. Front faces wind clockwise seen from the front (left-handed world). Drawing
/// backends cache their upload by <see cref="Version"/>, which every setter bumps.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector4[] _tangents = Array.Empty<Vector4>();
    private Color[] _colors = Array.Empty<Color>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Vector2[] _uv2 = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change, so a backend knows when to upload again.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => _vertices;
        set => Set(ref _vertices, value);
    }

    /// <summary>Empty, or one per vertex.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set => SetPerVertex(ref _normals, value, nameof(Normals));
    }

    public Vector4[] Tangents
    {
        get => _tangents;
        set => SetPerVertex(ref _tangents, value, nameof(Tangents));
    }

    public Color[] Colors
    {
        get => _colors;
        set => SetPerVertex(ref _colors, value, nameof(Colors));
    }

    public Vector2[] Uv
    {
        get => _uv;
        set => SetPerVertex(ref _uv, value, nameof(Uv));
    }

    public Vector2[] Uv2
    {
        get => _uv2;
        set => SetPerVertex(ref _uv2, value, nameof(Uv2));
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException("Triangle indices come in threes.", nameof(value));
            }

            foreach (var index in value)
            {
                if ((uint)index >= (uint)_vertices.Length)
                {
                    throw new ArgumentOutOfRangeException(nameof(value), index, "Triangle index outside the vertices.");
                }
            }

            _triangles = value;
            Version++;
        }
    }

    /// <summary>Tells backends the arrays were changed in place.</summary>
    public void MarkModified() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (shared vertices average their faces' normals).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var i = 0; i < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // Clockwise front faces in a left-handed world: (b - a) x (c - a) points out of the front.
            var faceNormal = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += faceNormal;
            normals[b] += faceNormal;
            normals[c] += faceNormal;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].Normalized();
        }

        Normals = normals;
    }

    /// <summary>Removes all geometry (arrays become empty).</summary>
    public void Clear()
    {
        _triangles = Array.Empty<int>();
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _tangents = Array.Empty<Vector4>();
        _colors = Array.Empty<Color>();
        _uv = Array.Empty<Vector2>();
        _uv2 = Array.Empty<Vector2>();
        Bounds = default;
        Version++;
    }

    private void Set<T>(ref T[] field, T[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        field = value;
        Version++;
    }

    private void SetPerVertex<T>(ref T[] field, T[] value, string name)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != 0 && value.Length != _vertices.Length)
        {
            throw new ArgumentException($"{name} needs one entry per vertex ({_vertices.Length}), got {value.Length}.", nameof(value));
        }

        field = value;
        Version++;
    }
}
