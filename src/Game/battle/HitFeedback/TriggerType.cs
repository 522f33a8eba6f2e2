namespace Utilities;

/// <summary>What a trigger volume stands for in a level.</summary>
public enum TriggerType
{
    Goal,
    Restart,
    Damage,
    Dead,
    Fall,
    Buoyancy,
}
