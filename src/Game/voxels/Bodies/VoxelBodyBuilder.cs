using Engine;
using Engine.Rendering;

namespace MeshVoxelization;

/// <summary>
/// Builds a scene copy of an authored body: bone objects (parts first, then child bones, so the
/// hierarchy order is the asset's part order), parts with their lists, weapon anchors, cut
/// rules and critical bones. The copy still needs its body's Initialize.
/// </summary>
public static class VoxelBodyBuilder
{
    public const string HeadBlockName = "HeadBlock";
    public const string HeadSpawnAnchorName = "HeadSpawnAnchor";
    public const string WeaponAnchorPrefix = "WeaponAnchor_";

    /// <summary>
    /// Builds the body. A body with a head block gets a <see cref="HeadSpawnAnchorName"/> node where the block
    /// sits; with <paramref name="withHeadBlock"/> the body's own head is built there, otherwise the anchor is
    /// left for the owner to fill (a fighter takes its head from its colour theme).
    /// </summary>
    public static DestructibleVoxelMesh Build(VoxelBodyAsset asset, Transform? parent = null, bool withHeadBlock = true)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var root = new GameObject(asset.Name, parent);
        var parts = new DestructibleVoxelParts[asset.Parts.Count];
        DestructibleVoxelMesh body;
        if (asset.IsSkinned)
        {
            var skinned = root.AddComponent<DestructibleVoxelSkinnedMesh>();
            var bones = new DestructibleVoxelBone[asset.Bones.Count];
            BuildBone(asset, 0, root.Transform, bones, parts);
            foreach (var anchor in asset.WeaponAnchors)
            {
                var anchorObject = new GameObject(WeaponAnchorPrefix + anchor.Type, bones[anchor.Bone].Transform);
                anchorObject.Transform.LocalPosition = anchor.LocalPosition;
                skinned.WeaponAnchorInfos.Add(new WeaponAnchorInfo { WeaponAnchorType = anchor.Type, TargetTransform = anchorObject.Transform });
            }

            if (asset.HeadBlock != null)
            {
                var anchor = new GameObject(HeadSpawnAnchorName, bones[asset.HeadBlock.Bone].Transform);
                anchor.Transform.LocalPosition = asset.HeadBlock.LocalPosition;
                if (withHeadBlock)
                {
                    var head = HeadBlockBuilder.Build(HeadBlockRenderData.For(asset), asset.HeadBlock.Size, anchor.Transform);
                    HeadBlockOwner(bones[asset.HeadBlock.Bone]).SetProxyBlock(head);
                    skinned.SetVoxelProxyBlockHead(head);
                }
            }

            skinned.PrepareSplitter(asset.CutRules.Select(rule => new DestructibleVoxelBoneTransformSplitterList
            {
                ConsiderBones = rule.Select(b => bones[b].Transform).ToList(),
            }).ToList());
            skinned.SkinnedMeshAttributes.CriticalBones.AddRange(asset.CriticalBones.Select(b => bones[b]));
            body = skinned;
        }
        else
        {
            body = root.AddComponent<DestructibleVoxelStaticMesh>();
            for (var p = 0; p < asset.Parts.Count; p++)
            {
                parts[p] = CreatePart(asset, p, root.Transform, asset.Bones[asset.Parts[p].Bone].LocalPosition);
            }
        }

        for (var p = 0; p < parts.Length; p++)
        {
            var source = asset.Parts[p];
            parts[p].SetNeighborPartsList(source.NeighborParts.Select(q => parts[q]).ToList(), source.BottomNeighborParts.Select(q => parts[q]).ToList());
            parts[p].SetSameLinePartsList(source.SameLineParts.Select(q => parts[q]).ToList());
        }

        var renderData = VoxelBodyRenderData.For(asset);
        var batch = root.AddComponent<BatchedBodyRenderer>();
        batch.Mesh = renderData.BatchedMesh;
        batch.SharedMaterial = renderData.Material;
        batch.SetParts(parts.Select(p => p.Transform).ToList());
        for (var p = 0; p < parts.Length; p++)
        {
            parts[p].SetBatchSlot(batch, p);
        }

        body.DestructParticle = VoxelDebrisContent.CreateParticleTemplate();
        body.CacheStats();
        return body;
    }

    /// <summary>
    /// The bone a head block belongs to: the one it rides or, when that bone has no voxels of its own (a
    /// head that is all block), the nearest bone above that has some. A block breaks off with its own
    /// bone only, and a bone without voxels never loses them, so a neck cut must own the head.
    /// </summary>
    public static DestructibleVoxelBone HeadBlockOwner(DestructibleVoxelBone riddenBone)
    {
        ArgumentNullException.ThrowIfNull(riddenBone);
        for (var bone = riddenBone; bone != null; bone = bone.Parent)
        {
            if (bone.VoxelParts.Count > 0)
            {
                return bone;
            }
        }

        return riddenBone;
    }

    private static DestructibleVoxelBone BuildBone(VoxelBodyAsset asset, int boneIndex, Transform parent, DestructibleVoxelBone[] bones, DestructibleVoxelParts[] parts)
    {
        var source = asset.Bones[boneIndex];
        var boneObject = new GameObject(source.Name, parent);
        boneObject.Transform.LocalPosition = source.LocalPosition;
        var bone = boneObject.AddComponent<DestructibleVoxelBone>();
        bone.SetAuthoring(source.InitialPartsHitPoint, source.EnabledChainDestructibleChildren);
        bone.SetVertexCount(source.VertexCount);
        bone.SetPartsCount(source.Parts.Count);
        bones[boneIndex] = bone;
        foreach (var p in source.Parts)
        {
            parts[p] = CreatePart(asset, p, boneObject.Transform, System.Numerics.Vector3.Zero);
            parts[p].SetVoxelBone(bone);
            bone.VoxelParts.Add(parts[p]);
        }

        foreach (var child in source.Children)
        {
            var childBone = BuildBone(asset, child, boneObject.Transform, bones, parts);
            childBone.Parent = bone;
            bone.Children.Add(childBone);
        }

        return bone;
    }

    private static DestructibleVoxelParts CreatePart(VoxelBodyAsset asset, int partIndex, Transform parent, System.Numerics.Vector3 offset)
    {
        var source = asset.Parts[partIndex];
        var partObject = new GameObject("Part" + partIndex, parent);
        partObject.Transform.LocalPosition = source.LocalPosition + offset;
        var part = partObject.AddComponent<DestructibleVoxelParts>();
        part.SetMesh(source.Mesh, source.VoxelsCount);
        return part;
    }
}
