using System.Numerics;
using Engine;
using Engine.UI;

namespace Utilities;

/// <summary>
/// A result banner that pops: shown at its base scale, it grows to the target scale, holds, and
/// settles back, on scaled game time. Hidden and idle until <see cref="BeginAnimation"/>.
/// </summary>
public sealed class LevelResultUIAnimation : Component, IUpdatable
{
    public Image? levelCompleteImg { get; set; }

    public float baseScale { get; set; } = 1f;

    public float targetScale { get; set; } = 2f;

    public float scaleInEdgeIn { get; set; }

    public float scaleInEdgeOut { get; set; } = 0.2f;

    public float scaleOutEdgeIn { get; set; } = 0.3f;

    public float scaleOutEdgeOut { get; set; } = 0.5f;

    public double startTime { get; private set; } = double.PositiveInfinity;

    public bool IsPlayingAnim => World.Time.Time > startTime;

    public void Init()
    {
        levelCompleteImg?.GameObject.SetActive(false);
        startTime = double.PositiveInfinity;
        ApplyScale();
    }

    public void BeginAnimation()
    {
        levelCompleteImg?.GameObject.SetActive(true);
        startTime = World.Time.Time;
        ApplyScale();
    }

    /// <summary>The banner's scale <paramref name="t"/> seconds after the animation began.</summary>
    public float ScaleAt(float t)
    {
        var k = MathUtilities.TableCurve(t, scaleInEdgeIn, scaleInEdgeOut, scaleOutEdgeIn, scaleOutEdgeOut);
        var m = Math.Clamp(k, 0f, 1f);
        var eased = Math.Clamp(m * (2f - m), 0f, 1f);
        return baseScale + (targetScale - baseScale) * eased;
    }

    void IUpdatable.Update() => ApplyScale();

    private void ApplyScale()
    {
        if (levelCompleteImg == null)
        {
            return;
        }

        var s = ScaleAt((float)(World.Time.Time - startTime));
        levelCompleteImg.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
