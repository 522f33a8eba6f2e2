/*
 * Supplies the template for a debris burst: each run of its factory makes a new object, builds
 * twelve cubes on it, then adds DestructibleVoxelParticle.
 */
using Engine;
using Engine.Rendering;

namespace MeshVoxelization;

/// <summary>The debris burst every voxel body pools: a dozen small cubes in light voxel colours.</summary>
public static class VoxelDebrisContent
{
    public const string TemplateName = "VoxelDebrisParticle";
    public const int CubesPerBurst = 12;

    private static readonly Color[] Colors =
    {
        Color.FromHex(0xFFFFFF), Color.FromHex(0xFFE9A8), Color.FromHex(0xFFC46B), Color.FromHex(0xF2F2F2),
    };

    /// <summary>
    /// Created when the first burst is built, then shared by later ones, so a change to this
    /// material shows in every burst.
    /// </summary>
    private static readonly Lazy<(Mesh Mesh, Material Material)> Look = new(() =>
        (PrimitiveMeshes.CreateCube(), new Material(Shader.Lit, "VoxelDebris")));

    public static Template CreateParticleTemplate() => new(TemplateName, () =>
    {
        var burst = new GameObject(TemplateName);
        burst.AddComponent<VoxelBurstParticleSystem>().Build(Look.Value.Mesh, Look.Value.Material, Colors, CubesPerBurst);
        burst.AddComponent<DestructibleVoxelParticle>();
        return burst;
    });
}
