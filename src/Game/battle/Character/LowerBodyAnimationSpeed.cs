using Engine;

namespace Game;

/// <summary>The lower body's play speed for a spine speed: a curve between two speeds, mapped onto a play-speed range.</summary>
public static class LowerBodyAnimationSpeed
{
    public static float Evaluate(float speed, float minMoveSpeed, float maxMoveSpeed, float minPlaySpeed, float maxPlaySpeed, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var t = maxMoveSpeed == minMoveSpeed ? 0f : Mathf.Clamp01((speed - minMoveSpeed) / (maxMoveSpeed - minMoveSpeed));
        var shaped = Mathf.Clamp01(curve.Evaluate(t));
        return minPlaySpeed + ((maxPlaySpeed - minPlaySpeed) * shaped);
    }
}
