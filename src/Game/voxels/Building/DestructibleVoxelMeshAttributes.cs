using Engine;

namespace MeshVoxelization;

/// <summary>Settings of one voxel body; the field initialisers are the defaults a body starts with.</summary>
public class DestructibleVoxelMeshAttributesBase
{
    /// <summary>The body dies once its alive voxels are at most this fraction of its voxels.</summary>
    public float VoxelHitPointPartsRate = 0.2f;

    /// <summary>Parts examined per physics step for a severed cross-section.</summary>
    public int CheckSameLineNumLimit = 5;

    public bool AllowEmitParticleWhenDestructedParts = true;

    /// <summary>Debris-particle template, preferred over the body's own.</summary>
    public Template? Particle;

    public int ParticlePoolCont = 5;

    public float DeadParticleShapeRadius = 1f;

    /// <summary>Where loose parts go when no physics root is registered.</summary>
    public Transform? PhysicsParent;

    public float DeadDestructedForceBase = 1f;
    public float DeadDestructedForceRandomMin = 10f;
    public float DeadDestructedForceRandomMax = 20f;
    public float DeadDestructedTorqueBase = 10f;
    public float DeadDestructedTorqueRandomMin = 10f;
    public float DeadDestructedTorqueRandomMax = 20f;

    /// <summary>Multiplies every part's hit points.</summary>
    public float ReinforcementRate = 1f;
}

public sealed class DestructibleVoxelStaticMeshAttributes : DestructibleVoxelMeshAttributesBase
{
}

public sealed class DestructibleVoxelSkinnedMeshAttributes : DestructibleVoxelMeshAttributesBase
{
    /// <summary>A bone whose parts are cut through drops with all its child bones.</summary>
    public bool EnabledChainDestructibleChildBones = true;

    public bool EnabledCricicalBones;

    /// <summary>When enabled, the body dies once every listed bone is destructed.</summary>
    public List<DestructibleVoxelBone> CriticalBones = new();
}
