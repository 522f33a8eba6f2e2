namespace Game;

/// <summary>
/// How the hands swing with each kind of weapon, on the swing sphere round the shoulder: pitch sweeps
/// round the vertical (0° straight ahead, negative toward the right), yaw up and down (0° level). Fists jab quickly, swords sweep wide, spears thrust
/// straight ahead, crosses whirl in big slow arcs. Left and right run out of phase.
/// </summary>
public static class ArmSwings
{
    public static readonly IKTargetControllerMoveBehaviourScriptableObject NakedLeft = Swing(70f, -20f, 13f, 30f, -30f, 9f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject NakedRight = Swing(-70f, 20f, 12f, 30f, -30f, 11f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject SwordLeft = Swing(60f, 0f, 6f, 20f, -20f, 5f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject SwordRight = Swing(-110f, 40f, 10f, 50f, -50f, 8f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject TwinLeft = Swing(110f, -40f, 10f, 50f, -50f, 9f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject TwinRight = Swing(-110f, 40f, 11f, 50f, -50f, 10f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject SpearLeft = Swing(40f, 10f, 6f, 10f, -10f, 6f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject SpearRight = Swing(-25f, 25f, 14f, 20f, -20f, 5f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject CrossLeft = Swing(60f, -10f, 5f, 40f, -40f, 4f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject CrossRight = Swing(-140f, 60f, 6f, 70f, -70f, 6f);

    private static IKTargetControllerMoveBehaviourScriptableObject Swing(float fromPitch, float toPitch, float pitchSpeed, float fromYaw, float toYaw, float yawSpeed) => new()
    {
        FromPitchAngle = fromPitch,
        ToPitchAngle = toPitch,
        PitchRotationSpeed = pitchSpeed,
        FromYawAngle = fromYaw,
        ToYawAngle = toYaw,
        YawRotationSpeed = yawSpeed,
    };
}
