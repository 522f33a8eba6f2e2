namespace Game;

/// <summary>
/// One arm's swing: the source sweeps about the vertical ("pitch") and the lateral ("yaw") axis
/// between two angles (degrees), each as a sine of physics time at its speed (radians of phase per second).
/// </summary>
public sealed class IKTargetControllerMoveBehaviourScriptableObject
{
    public bool UsePitchRotation = true;
    public float FromPitchAngle = 180f;
    public float ToPitchAngle = 0f;
    public float PitchRotationSpeed = 10f;
    public bool UseYawRotation = true;
    public float FromYawAngle = 90f;
    public float ToYawAngle = -90f;
    public float YawRotationSpeed = 10f;

    /// <summary>Fraction of the gap the IK goal closes toward the source per physics step.</summary>
    public float ChaseMultiplier = 1f;
}
