using Engine.Rendering;

namespace MeshVoxelization;

/// <summary>Settings shared by all parts of one body; the initialisers are the defaults.</summary>
public sealed class DestructibleVoxelPartsAttributes
{
    /// <summary>Tag of alive parts; weapons look for it.</summary>
    public string TagName = "Untagged";

    public int LayerId;

    /// <summary>
    /// Layer of a part once it is loose debris; below 0 it keeps <see cref="LayerId"/>. Riding parts then
    /// need meet only weapons, while debris meets the stage and other debris.
    /// </summary>
    public int LooseLayerId = -1;

    /// <summary>Mass of a loose part's physics body.</summary>
    public float Mass = 1f;

    /// <summary>
    /// Seconds a loose part must stay at rest before it falls asleep. Debris only ever comes to rest, so it
    /// need not wait the physics engine's full second: an awake part costs every step, a sleeping one
    /// nearly nothing, and it wakes when something strikes it.
    /// </summary>
    public float LooseSleepDelay = 0.3f;

    /// <summary>Replaces the part's shared material at set-up when given.</summary>
    public Material? Material;

    /// <summary>Hit points, unless the part's bone gives its own.</summary>
    public float HitPoint = 100f;

    public bool EnabledAutoHiddenWhenDestructed = true;
    public float AutoHiddenDurationWhenDestructed = 4f;

    public bool EnabledAutoDestructWhenEmptyNearestParts = true;

    /// <summary>A part falls once its remaining neighbours are at most this fraction of all its neighbours.</summary>
    public float AutoDestructRateEmptyNearestParts;

    public float AutoDestructIntervalWhenEmptyNearestParts = 0.1f;

    public bool EnabledAdsorption;
    public float AdsorptionMinInterval = 0.8f;
    public float AdsorptionMaxInterval = 1.5f;
    public float AdsorptionMoveMinDuration = 0.8f;
    public float AdsorptionMoveMaxDuration = 1.5f;
    public float EnabledAdsorptionDistanceThreshold = 2f;
    public bool HidePartsWhenAdsorpted = true;

    public Material? TrailMaterial;
    public float TrailStartWidth = 0.1f;
    public float TrailEndWidth = 0.1f;
    public float TrailAliveTime = 0.1f;
    public float TrailMinVertexPosition = 1f;
}
