namespace Engine.Rendering;

/// <summary>What a particle system does once it has stopped and its last particle is gone.</summary>
public enum ParticleSystemStopAction
{
    None,

    /// <summary>Deactivates its object: a pooled burst that sleeps between plays takes no frame step.</summary>
    Disable,
}
