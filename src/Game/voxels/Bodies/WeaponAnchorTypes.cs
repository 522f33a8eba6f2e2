using Engine;

namespace MeshVoxelization;

/// <summary>Where a weapon can be mounted on a fighter; the value indexes the body's anchor list.</summary>
public enum WeaponAnchorTypes
{
    Spine = 0,
    LeftHand = 1,
    RightHand = 2,
    LeftFoot = 3,
    RightFoot = 4,
}

public sealed class WeaponAnchorInfo
{
    public WeaponAnchorTypes WeaponAnchorType;
    public Transform? TargetTransform;
}
