using Engine;

namespace MeshVoxelization;

/// <summary>Settings shared by the bones of one body.</summary>
public sealed class DestructibleVoxelBoneAttributes
{
    /// <summary>A bone breaks off after its first lost part.</summary>
    public bool EnabledDestructBoneWithSingleParts;

    /// <summary>Otherwise a bone breaks off once fewer than this fraction of its parts remain.</summary>
    public float AutoBreakRateByExistsPartsRate = 0.5f;
}

/// <summary>One cut rule: bones that may be severed at a fully destroyed cross-section.</summary>
public sealed class DestructibleVoxelBoneSplitterList
{
    public List<DestructibleVoxelBone> ConsiderBones = new();
}

/// <summary>The authoring form of a cut rule, by transform.</summary>
public sealed class DestructibleVoxelBoneTransformSplitterList
{
    public List<Transform> ConsiderBones = new();
}
