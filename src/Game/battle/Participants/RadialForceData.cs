using System.Numerics;
using Engine.Physics;

namespace Game;

/// <summary>A blast that pushes bodies away from a point.</summary>
public sealed class RadialForceData
{
    public float ForcePower { get; set; }

    public float ForceRadius { get; set; }

    public Vector3 ForceOrigin { get; set; }

    public ForceMode ForceMode { get; set; }

    public float Damage { get; set; }

    public float UpwardsModifier { get; set; }
}
