/*
 * Animates one property through delegates: the end value is fixed at construction, OnStart reads
 * the start value, and Apply writes a blend of the two.
 */
namespace Engine.Tweening;

/// <summary>Moves a value from where it is at the start to <c>end</c>, through getter and setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    /// <summary>
    /// Stays default(T) until OnStart runs, so an earlier Apply would blend from that.
    /// </summary>
    private T _start = default!;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Component? target = null)
        : base(duration, target)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        _end = end;
    }

    protected override void OnStart() => _start = _getter();

    /// <summary>
    /// With a linear float lerp, start 2, end 10 and eased progress 0.25 set 4.
    /// </summary>
    protected override void Apply(float progress) => _setter(_lerp(_start, _end, Eased(progress)));
}
