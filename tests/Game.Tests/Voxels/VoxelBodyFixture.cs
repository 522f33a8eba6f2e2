using Engine;
using MeshVoxelization;

namespace Game.Tests.Voxels;

/// <summary>Small hand-built voxel bodies: bones with parts of given voxel counts.</summary>
internal static class VoxelBodyFixture
{
    /// <summary>One bone shape: name, parent name (null for the root) and each part's voxel count.</summary>
    public sealed record BoneShape(string Name, string? Parent, params int[] PartVoxels);

    public static DestructibleVoxelParts MakePart(Transform? parent, int voxels = 1, string name = "part")
    {
        var part = new GameObject(name, parent).AddComponent<DestructibleVoxelParts>();
        part.SetMesh(new VoxelMeshData(), voxels);
        return part;
    }

    /// <summary>A skinned body (not yet initialised) and its bones by name.</summary>
    public static (DestructibleVoxelSkinnedMesh Body, Dictionary<string, DestructibleVoxelBone> Bones) Skinned(params BoneShape[] shapes)
    {
        var body = new GameObject("body").AddComponent<DestructibleVoxelSkinnedMesh>();
        var bones = new Dictionary<string, DestructibleVoxelBone>();
        foreach (var shape in shapes)
        {
            var parent = shape.Parent == null ? body.Transform : bones[shape.Parent].Transform;
            var bone = new GameObject(shape.Name, parent).AddComponent<DestructibleVoxelBone>();
            if (shape.Parent != null)
            {
                bone.Parent = bones[shape.Parent];
                bones[shape.Parent].Children.Add(bone);
            }

            for (var i = 0; i < shape.PartVoxels.Length; i++)
            {
                var part = MakePart(bone.Transform, shape.PartVoxels[i], $"{shape.Name}.{i}");
                part.SetVoxelBone(bone);
                bone.VoxelParts.Add(part);
            }

            bones.Add(shape.Name, bone);
        }

        return (body, bones);
    }

    /// <summary>Marks the parts of each bone as one cross-section.</summary>
    public static void MakeSameLine(IReadOnlyList<DestructibleVoxelParts> section)
    {
        foreach (var part in section)
        {
            part.SetSameLinePartsList(section.Where(p => p != part).ToList());
        }
    }
}
