using System.Numerics;

namespace MeshVoxelization;

/// <summary>
/// Plain mesh arrays as the voxel authoring produces them (positions, normals, two texture
/// channels, triangle indices). Kept free of the renderer so authoring and its tests run headless;
/// the drawing layer copies them into its own mesh.
/// </summary>
public sealed class VoxelMeshData
{
    public string Name { get; set; } = "VoxelMesh";

    public Vector3[] Vertices { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    /// <summary>First texture channel; null when the mesh has no texture-coordinate array.</summary>
    public Vector2[]? Uv { get; set; }

    public Vector2[]? Uv2 { get; set; }

    public int[] Triangles { get; set; } = [];

    public Vector4[]? Tangents { get; set; }

    public Vector4[]? Colors { get; set; }

    public Matrix4x4[]? BindPoses { get; set; }

    public BoneWeight[]? BoneWeights { get; set; }

    public int VertexCount => Vertices.Length;

    /// <summary>Axis-aligned bounds of the vertices; zero-size at the origin for an empty mesh.</summary>
    public Engine.Bounds CalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            return default;
        }

        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var vertex in Vertices)
        {
            min = Vector3.Min(min, vertex);
            max = Vector3.Max(max, vertex);
        }

        return Engine.Bounds.FromMinMax(min, max);
    }
}

/// <summary>Up to four bone influences of one vertex.</summary>
public record struct BoneWeight(int BoneIndex0, int BoneIndex1, int BoneIndex2, int BoneIndex3, float Weight0, float Weight1, float Weight2, float Weight3);
