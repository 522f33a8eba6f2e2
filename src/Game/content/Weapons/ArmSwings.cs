namespace Game;

/// <summary>
/// How the hands swing with each kind of weapon, on the swing sphere round the shoulder: pitch sweeps
/// across the front of the body, yaw up and down. Fists jab quickly, swords sweep wide, spears thrust
/// straight ahead, crosses whirl in big slow arcs. Left and right run out of phase.
/// </summary>
public static class ArmSwings
{
    public static readonly IKTargetControllerMoveBehaviourScriptableObject NakedLeft = Swing(150f, 20f, 14f, 60f, -30f, 9f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject NakedRight = Swing(-150f, -20f, 13f, 60f, -30f, 11f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject SwordLeft = Swing(120f, 30f, 7f, 40f, -40f, 5f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject SwordRight = Swing(-180f, 0f, 10f, 90f, -90f, 10f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject TwinLeft = Swing(180f, 0f, 10f, 90f, -90f, 9f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject TwinRight = Swing(-180f, 0f, 11f, 90f, -90f, 10f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject SpearLeft = Swing(60f, 20f, 6f, 30f, -10f, 6f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject SpearRight = Swing(-30f, 10f, 12f, 25f, -25f, 4f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject CrossLeft = Swing(150f, 30f, 5f, 60f, -20f, 4f);
    public static readonly IKTargetControllerMoveBehaviourScriptableObject CrossRight = Swing(-200f, 20f, 6f, 110f, -70f, 6f);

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
