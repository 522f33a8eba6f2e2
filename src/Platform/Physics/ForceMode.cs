namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>Continuous force (mass-dependent): Δv = F·dt / m over the next step.</summary>
    Force,

    /// <summary>Instant impulse (mass-dependent): Δv = J / m now.</summary>
    Impulse,

    /// <summary>Instant velocity change (mass-independent): Δv = v now.</summary>
    VelocityChange,

    /// <summary>Continuous acceleration (mass-independent): Δv = a·dt over the next step.</summary>
    Acceleration,
}
