namespace Engine.Physics;

/// <summary>Freedom of one joint axis.</summary>
public enum ConfigurableJointMotion
{
    Locked,
    Limited,
    Free,
}

/// <summary>
/// A position drive: a spring (torque per radian) and damper (torque per radian per second) pulling
/// toward the target, capped at <see cref="MaximumForce"/>. Both zero means no drive.
/// </summary>
public readonly record struct JointDrive(float PositionSpring, float PositionDamper, float MaximumForce = float.PositiveInfinity)
{
    public bool IsActive => (PositionSpring > 0f || PositionDamper > 0f) && MaximumForce > 0f;
}

/// <summary>A limit (distance, or angle in degrees) with restitution and contact distance.</summary>
public readonly record struct SoftJointLimit(float Limit, float Bounciness = 0f, float ContactDistance = 0f);

/// <summary>Makes a limit soft: zero spring means a hard limit.</summary>
public readonly record struct SoftJointLimitSpring(float Spring, float Damper);
