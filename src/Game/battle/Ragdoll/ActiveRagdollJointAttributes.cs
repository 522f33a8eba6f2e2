/*
 * Holds plain, unchecked values: the angular springs default to 800, the linear limit fields to 0,
 * and both break thresholds to positive infinity, which no finite force or torque can exceed.
 */
namespace Game;

/// <summary>Drive springs, limits, body damping and break thresholds handed to ragdoll joints.</summary>
public sealed class ActiveRagdollJointAttributes
{
    public float AngularXDrivePositionSpring = 800f;
    public float AngularYZDrivePositionSpring = 800f;
    public float LinearLimitSpringSpring;
    public float LinearLimitSpringDampler;
    public float LinearLimitLimit;
    public float LinearLimitBounciness;
    public float LinearLimitContactDistance;
    public float RigidbodyMass = 10f;
    public float RigidbodyDrag = 1f;
    public float RigidbodyAngularDrag;
    public float BreakForce = float.PositiveInfinity;
    public float BreakTorque = float.PositiveInfinity;
    public float JointWeight = 1f;
}
