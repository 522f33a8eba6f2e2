using System.Numerics;
using Engine;
using Engine.Physics;

namespace Utilities;

/// <summary>One hit: how much damage, who caused it, and the push it gives a part that breaks off.</summary>
public sealed class DamageData
{
    public float Damage;
    public GameObject? CauserObj;

    /// <summary>The collider that landed the hit (a weapon's blade, a projectile).</summary>
    public Collider? CauserCollider;

    public Vector3 Force;

    /// <summary>How <see cref="Force"/> is applied to a loose part; the torque always uses the default mode.</summary>
    public ForceMode ForceMode = ForceMode.Force;

    public Vector3 Torque;
    public Vector3 HitPosition;
}
