using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>One hit: how much damage, who caused it, and the push it gives a part that breaks off.</summary>
public sealed class DamageData
{
    public float Damage;
    public GameObject? CauserObj;
    public Vector3 Force;
    public Vector3 Torque;
    public Vector3 HitPosition;

    // TODO: CauserCollider and ForceMode join once the physics layer is on main.
}
