namespace Engine.Tweening;

/// <summary>Shapes of a tween's progress. The default for new tweens is <see cref="OutQuad"/>: quick start, gentle stop.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
}

public static class Easing
{
    public const Ease Default = Ease.OutQuad;

    /// <summary>Overshoot of <see cref="Ease.OutBack"/> (about 10%), as the familiar tween libraries use.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The eased progress at <paramref name="t"/> (clamped to 0..1); 0 and 1 map to themselves.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.OutBack:
                var u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }
}
