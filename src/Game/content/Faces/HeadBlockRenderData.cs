using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace MeshVoxelization;

/// <summary>
/// What a body's head block is drawn with: a box mesh whose sides map onto the face textures
/// (face in front, +Z), a lit material and the three expression textures in the body's skin and
/// hair colours. Built once per authored body and shared by its copies (each face change works
/// on the renderer's own material copy or property block).
/// </summary>
public sealed class HeadBlockRenderData
{
    private static readonly ConditionalWeakTable<VoxelBodyAsset, HeadBlockRenderData> Cache = new();
    private static readonly Dictionary<(string Name, Color Skin, Color Hair, Vector3 Size), HeadBlockRenderData> ThemeCache = new();

    private HeadBlockRenderData(Mesh mesh, Material material, Texture2D defaultFace, Texture2D damagedFace, Texture2D deadFace)
    {
        Mesh = mesh;
        Material = material;
        DefaultFace = defaultFace;
        DamagedFace = damagedFace;
        DeadFace = deadFace;
    }

    public Mesh Mesh { get; }

    public Material Material { get; }

    public Texture2D DefaultFace { get; }

    public Texture2D DamagedFace { get; }

    public Texture2D DeadFace { get; }

    public static HeadBlockRenderData For(VoxelBodyAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.HeadBlock == null)
        {
            throw new ArgumentException($"Body '{asset.Name}' has no head block.", nameof(asset));
        }

        return Cache.GetValue(asset, Build);
    }

    /// <summary>A head in given skin and hair colours (a colour theme's head), built once per look and shared.</summary>
    public static HeadBlockRenderData For(string name, Color skin, Color hair, Vector3 size)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (ThemeCache)
        {
            var key = (name, skin, hair, size);
            if (!ThemeCache.TryGetValue(key, out var look))
            {
                look = Create(name, skin, hair, size);
                ThemeCache.Add(key, look);
            }

            return look;
        }
    }

    /// <summary>A fresh list of the three expressions (the controller keeps its own list).</summary>
    public List<FacialExpressionInfo> CreateFacialExpressionInfos() =>
    [
        new() { FacialExpressionType = FacialExpressionTypes.Default, FacialExpressionTexture = DefaultFace },
        new() { FacialExpressionType = FacialExpressionTypes.Damaged, FacialExpressionTexture = DamagedFace },
        new() { FacialExpressionType = FacialExpressionTypes.Dead, FacialExpressionTexture = DeadFace },
    ];

    /// <summary>A box of <paramref name="size"/> centred on the origin: 24 vertices, clockwise front faces.</summary>
    public static Mesh BuildMesh(Vector3 size, string name)
    {
        const float w = FaceTextures.Width;
        var face = new Vector4(0f, 1f / 3f, 0f, 1f);
        var side = new Vector4(1f / 3f, 2f / 3f, 0f, 1f);
        var sideMirrored = new Vector4(2f / 3f, 1f / 3f, 0f, 1f);
        var back = new Vector4(2f / 3f, 1f, 0f, 1f);
        var hairTexel = new Vector2((FaceTextures.BackOffset + 8.5f) / w, 12.5f / FaceTextures.Square);
        var skinTexel = new Vector2((FaceTextures.BackOffset + 8.5f) / w, 0.5f / FaceTextures.Square);

        var vertices = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var triangles = new List<int>(36);
        var half = size * 0.5f;

        void Quad(Vector3 normal, Vector3 up, Vector4? region, Vector2 texel)
        {
            var right = Vector3.Cross(up, -normal);
            var center = normal * half;
            var halfUp = up * half;
            var halfRight = right * half;
            var first = vertices.Count;
            vertices.Add(center - halfRight - halfUp);
            vertices.Add(center - halfRight + halfUp);
            vertices.Add(center + halfRight + halfUp);
            vertices.Add(center + halfRight - halfUp);
            foreach (var corner in new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) })
            {
                normals.Add(normal);
                uv.Add(region is { } r ? new Vector2(r.X + (r.Y - r.X) * corner.X, r.Z + (r.W - r.Z) * corner.Y) : texel);
            }

            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }

        // The side square has the face's edge at its high x: +X sides run toward +Z there, -X sides away.
        Quad(Vector3.UnitX, Vector3.UnitY, side, default);
        Quad(-Vector3.UnitX, Vector3.UnitY, sideMirrored, default);
        Quad(Vector3.UnitY, Vector3.UnitZ, null, hairTexel);
        Quad(-Vector3.UnitY, -Vector3.UnitZ, null, skinTexel);
        Quad(Vector3.UnitZ, Vector3.UnitY, face, default);
        Quad(-Vector3.UnitZ, Vector3.UnitY, back, default);

        var mesh = new Mesh(name) { Vertices = vertices.ToArray() };
        mesh.Normals = normals.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.Colors = Enumerable.Repeat(Color.White, vertices.Count).ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static HeadBlockRenderData Build(VoxelBodyAsset asset)
    {
        var block = asset.HeadBlock!;
        var skin = Color.FromVector4(asset.Palette[block.PaletteIndex]);
        var hair = Color.FromVector4(asset.Palette[block.TopPaletteIndex]);
        return Create(asset.Name, skin, hair, block.Size);
    }

    private static HeadBlockRenderData Create(string name, Color skin, Color hair, Vector3 size)
    {
        var defaultFace = FaceTextures.Create(FacialExpressionTypes.Default, skin, hair, name + "_FaceDefault");
        var damagedFace = FaceTextures.Create(FacialExpressionTypes.Damaged, skin, hair, name + "_FaceDamaged");
        var deadFace = FaceTextures.Create(FacialExpressionTypes.Dead, skin, hair, name + "_FaceDead");
        var material = new Material(Shader.Lit, name + "_Head");
        material.SetTexture(FacialExpressionController.BaseMapProperty, defaultFace);
        return new HeadBlockRenderData(BuildMesh(size, name + "_Head"), material, defaultFace, damagedFace, deadFace);
    }
}
