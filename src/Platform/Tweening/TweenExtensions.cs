using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>How a rotation tween turns: the short way, or through the full Euler difference (several turns if asked).</summary>
public enum RotateMode { Fast, FastBeyond360 }

/// <summary>Tweens of the usual overlay and transform properties, each started on the target's world.</summary>
public static class TweenExtensions
{
    public static Tween DOFade(this CanvasGroup group, float alpha, float duration) =>
        Play(group, new ValueTween<float>(() => group.Alpha, v => group.Alpha = v, alpha, duration, Lerp, group));

    public static Tween DOFade(this Graphic graphic, float alpha, float duration) =>
        Play(graphic, new ValueTween<float>(() => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), alpha, duration, Lerp, graphic));

    public static Tween DOColor(this Graphic graphic, Color color, float duration) =>
        Play(graphic, new ValueTween<Color>(() => graphic.Color, v => graphic.Color = v, color, duration, Color.LerpUnclamped, graphic));

    public static Tween DOAnchorPos(this RectTransform rect, Vector2 position, float duration) =>
        Play(rect, new ValueTween<Vector2>(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, position, duration, Vector2.Lerp, rect));

    public static Tween DOAnchorPosY(this RectTransform rect, float y, float duration) =>
        Play(rect, new ValueTween<float>(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, y, duration, Lerp, rect));

    public static Tween DOScale(this Transform transform, Vector3 scale, float duration) =>
        Play(transform, new ValueTween<Vector3>(() => transform.LocalScale, v => transform.LocalScale = v, scale, duration, Vector3.Lerp, transform));

    public static Tween DOScale(this Transform transform, float scale, float duration) => transform.DOScale(new Vector3(scale), duration);

    public static Tween DOLocalMove(this Transform transform, Vector3 position, float duration) =>
        Play(transform, new ValueTween<Vector3>(() => transform.LocalPosition, v => transform.LocalPosition = v, position, duration, Vector3.Lerp, transform));

    /// <summary>
    /// Turns the local rotation to <paramref name="eulerDegrees"/>. In <see cref="RotateMode.FastBeyond360"/> the
    /// Euler angles are interpolated as numbers from the current ones, so (0, 0, -360) spins one full turn.
    /// </summary>
    public static Tween DOLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        if (mode == RotateMode.Fast)
        {
            var end = QuaternionMath.Euler(eulerDegrees);
            return Play(transform, new ValueTween<Quaternion>(() => transform.LocalRotation, v => transform.LocalRotation = v, end, duration, QuaternionMath.SlerpUnclamped, transform));
        }

        return Play(transform, new EulerSpin(transform, eulerDegrees, duration));
    }

    /// <summary>A sequence started on the world running on this thread.</summary>
    public static Sequence NewSequence() => World.Current.GetOrAddSystem<TweenRunner>().Play(new Sequence());

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Tween Play(Component target, Tween tween) => target.World.GetOrAddSystem<TweenRunner>().Play(tween);

    /// <summary>Full-turn rotation: the Euler difference is added from the start rotation, so several turns are possible.</summary>
    private sealed class EulerSpin : Tween
    {
        private readonly Transform _transform;
        private readonly Vector3 _endEuler;
        private Vector3 _startEuler;

        public EulerSpin(Transform transform, Vector3 endEuler, float duration)
            : base(duration, transform)
        {
            _transform = transform;
            _endEuler = endEuler;
        }

        protected override void OnStart()
        {
            _startEuler = QuaternionMath.ToEuler(_transform.LocalRotation);
        }

        protected override void Apply(float progress)
        {
            var euler = Vector3.Lerp(_startEuler, _endEuler, Eased(progress));
            _transform.LocalRotation = QuaternionMath.Euler(euler);
        }
    }
}
