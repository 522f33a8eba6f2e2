using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace MeshVoxelization;

/// <summary>
/// What a body needs to be drawn in one batched draw: every part's geometry in one mesh (each
/// vertex naming its part in uv2.y, inner faces marked by uv2.x = 1) and the palette texture.
/// Built once per authored body and shared by all its copies.
/// </summary>
public sealed class VoxelBodyRenderData
{
    public const string BaseMapProperty = "_BaseMap";

    private static readonly ConditionalWeakTable<VoxelBodyAsset, VoxelBodyRenderData> Cache = new();

    private VoxelBodyRenderData(Mesh batchedMesh, Texture2D palette, Material material)
    {
        BatchedMesh = batchedMesh;
        Palette = palette;
        Material = material;
    }

    public Mesh BatchedMesh { get; }

    public Texture2D Palette { get; }

    /// <summary>The voxel material with the palette; shared by every copy of the body.</summary>
    public Material Material { get; }

    public static VoxelBodyRenderData For(VoxelBodyAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return Cache.GetValue(asset, Build);
    }

    public static Mesh BuildBatchedMesh(VoxelBodyAsset asset)
    {
        var vertexCount = asset.VertexCount;
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var uv2 = new Vector2[vertexCount];
        var triangles = new List<int>(vertexCount * 3 / 2);
        var offset = 0;
        for (var p = 0; p < asset.Parts.Count; p++)
        {
            var mesh = asset.Parts[p].Mesh;
            mesh.Vertices.CopyTo(vertices, offset);
            mesh.Normals.CopyTo(normals, offset);
            mesh.Uv?.CopyTo(uv, offset);
            for (var v = 0; v < mesh.VertexCount; v++)
            {
                // The authored second channel is 2–3 on outer faces and 0–1 on inner ones.
                var inner = mesh.Uv2 != null && mesh.Uv2[v].Y < 2f;
                uv2[offset + v] = new Vector2(inner ? 1f : 0f, p);
            }

            foreach (var index in mesh.Triangles)
            {
                triangles.Add(index + offset);
            }

            offset += mesh.VertexCount;
        }

        var batched = new Mesh(asset.Name + "_Batched") { Vertices = vertices };
        batched.Normals = normals;
        batched.Uv = uv;
        batched.Uv2 = uv2;
        batched.Triangles = triangles.ToArray();
        batched.RecalculateBounds();
        return batched;
    }

    public static Texture2D BuildPalette(VoxelBodyAsset asset) => BuildPalette(asset.Palette, asset.Name + "_Palette");

    public static Texture2D BuildPalette(IReadOnlyList<System.Numerics.Vector4> colors, string name)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var texture = new Texture2D(colors.Count, 1, name) { FilterMode = FilterMode.Point };
        for (var i = 0; i < colors.Count; i++)
        {
            var c = colors[i];
            texture.SetPixel(i, 0, new Color(c.X, c.Y, c.Z, c.W));
        }

        texture.Apply();
        return texture;
    }

    /// <summary>A voxel body material drawing with <paramref name="palette"/> (a skin: same body, other colours).</summary>
    public static Material CreateMaterial(Texture2D palette, string name)
    {
        var material = new Material(Shader.Voxel, name);
        material.SetTexture(BaseMapProperty, palette);
        return material;
    }

    private static VoxelBodyRenderData Build(VoxelBodyAsset asset)
    {
        var palette = BuildPalette(asset);
        return new VoxelBodyRenderData(BuildBatchedMesh(asset), palette, CreateMaterial(palette, asset.Name));
    }
}
