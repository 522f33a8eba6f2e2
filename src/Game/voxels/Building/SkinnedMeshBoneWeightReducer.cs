using Engine;

namespace MeshVoxelization;

/// <summary>
/// Makes a rigidly skinned copy of a skinned mesh: every vertex follows only its strongest bone,
/// so voxel parts cut from it ride one bone each.
/// </summary>
public sealed class SkinnedMeshBoneWeightReducer : Component
{
    // The engine draws voxel bodies batched by part and has no skinned-mesh renderer, so the reducer
    // works on the mesh data itself.
    public VoxelMeshData? SkinnedMesh { get; set; }

    public VoxelMeshData? ReplaceSkinnedMeshTarget { get; set; }

    public void GenerateSkinnedMesh()
    {
        if (SkinnedMesh == null)
        {
            throw new InvalidOperationException("No source skinned mesh is set.");
        }

        ReplaceSkinnedMeshTarget = Reduce(SkinnedMesh, World.Log);
    }

    /// <summary>A copy of <paramref name="source"/> whose every vertex is bound with weight 1 to its heaviest bone (lower slot on a tie).</summary>
    public static VoxelMeshData Reduce(VoxelMeshData source, Logger log)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(log);
        var mesh = new VoxelMeshData
        {
            Name = source.Name,
            Vertices = (System.Numerics.Vector3[])source.Vertices.Clone(),
            Triangles = (int[])source.Triangles.Clone(),
            Normals = (System.Numerics.Vector3[])source.Normals.Clone(),
            Tangents = (System.Numerics.Vector4[]?)source.Tangents?.Clone(),
            Colors = (System.Numerics.Vector4[]?)source.Colors?.Clone(),
            Uv = (System.Numerics.Vector2[]?)source.Uv?.Clone(),
            Uv2 = (System.Numerics.Vector2[]?)source.Uv2?.Clone(),
            BindPoses = (System.Numerics.Matrix4x4[]?)source.BindPoses?.Clone(),
        };

        var sourceWeights = source.BoneWeights ?? [];
        var weights = new BoneWeight[mesh.Vertices.Length];
        for (var i = 0; i < sourceWeights.Length && i < weights.Length; i++)
        {
            var bone = StrongestBone(sourceWeights[i]);
            weights[i] = new BoneWeight(bone, bone, bone, bone, 1f, 0f, 0f, 0f);
        }

        log.Info(string.Format("[SkinnedMeshBoneWeightReducer.GenerateSkinnedMesh] bone weight length: {0}", sourceWeights.Length));
        mesh.BoneWeights = weights;
        return mesh;
    }

    private static int StrongestBone(BoneWeight weight)
    {
        var bone = weight.BoneIndex0;
        var best = weight.Weight0;
        if (weight.Weight1 > best)
        {
            bone = weight.BoneIndex1;
            best = weight.Weight1;
        }

        if (weight.Weight2 > best)
        {
            bone = weight.BoneIndex2;
            best = weight.Weight2;
        }

        if (weight.Weight3 > best)
        {
            bone = weight.BoneIndex3;
        }

        return bone;
    }
}
