namespace Engine.Animation;

/// <summary>
/// One stride of a run on the lower body: thighs swing in opposition, each knee folds as its leg
/// passes back, the hips turn a little with the stride.
/// </summary>
public sealed class RunCycleClip : AnimationClip
{
    public RunCycleClip(float length = 0.8f)
        : base("RunCycle", length, isLooping: true)
    {
    }

    public float ThighSwingDegrees { get; init; } = 30f;

    public float KneeBendDegrees { get; init; } = 45f;

    public float HipTurnDegrees { get; init; } = 5f;

    public override void Sample(float time, AnimationPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        var stride = ClipMath.Wave(time, Length);
        var leftKnee = KneeFold(time, 0f);
        var rightKnee = KneeFold(time, MathF.PI);
        pose.Rotate(HumanBodyBones.Hips, ClipMath.Yaw(stride * HipTurnDegrees));
        pose.Rotate(HumanBodyBones.LeftUpperLeg, ClipMath.Pitch(-stride * ThighSwingDegrees));
        pose.Rotate(HumanBodyBones.RightUpperLeg, ClipMath.Pitch(stride * ThighSwingDegrees));
        pose.Rotate(HumanBodyBones.LeftLowerLeg, ClipMath.Pitch(leftKnee));
        pose.Rotate(HumanBodyBones.RightLowerLeg, ClipMath.Pitch(rightKnee));
        // The feet stay roughly level: undo most of the knee and thigh.
        pose.Rotate(HumanBodyBones.LeftFoot, ClipMath.Pitch((stride * ThighSwingDegrees * 0.5f) - (leftKnee * 0.5f)));
        pose.Rotate(HumanBodyBones.RightFoot, ClipMath.Pitch((-stride * ThighSwingDegrees * 0.5f) - (rightKnee * 0.5f)));
    }

    /// <summary>The knee folds most a quarter cycle after its thigh is furthest forward, as the foot lifts behind.</summary>
    private float KneeFold(float time, float phase) =>
        KneeBendDegrees * 0.5f * (1f - MathF.Cos((ClipMath.TwoPi * time / Length) + phase - (MathF.PI * 0.5f)));
}
