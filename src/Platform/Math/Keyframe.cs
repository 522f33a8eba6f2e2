namespace Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>; tangents are slopes in value per unit of time.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent)
{
    public Keyframe(float time, float value) : this(time, value, 0f, 0f)
    {
    }
}
