using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Art.Scripts.Core;

/// <summary>One animated combo label: a number over its drop shadow that holds, then rises and fades.</summary>
public sealed class ComboNumber : Component
{
    public const float RiseHeight = 40f;
    public const float FadeDuration = 0.5f;

    /// <summary>Each count lands big and settles to its size this quickly: the pop.</summary>
    private const float PopScale = 1.45f;
    private const float PopDuration = 0.12f;

    private RectTransform? _rectTransform;
    private CanvasGroup? _canvasGroup;
    private Text? _text;
    private Text? _dropShadow;
    private bool _isAlive = true;
    private Sequence? _sequence;
    private Tween? _pop;

    public RectTransform rectTransform => _rectTransform ?? throw new InvalidOperationException("The combo label is not configured.");

    public bool IsAnimating => _isAlive;

    public float Alpha => _canvasGroup?.Alpha ?? 1f;

    public int number
    {
        set
        {
            var label = value.ToString(CultureInfo.InvariantCulture);
            Front.Content = label;
            if (_dropShadow != null)
            {
                _dropShadow.Content = label;
            }
        }
    }

    public Color color
    {
        set => Front.Color = value;
    }

    /// <summary>The front text (its content and colour show the count).</summary>
    public Text Front => _text ?? throw new InvalidOperationException("The combo label is not configured.");

    public void Configure(RectTransform rectTransform, CanvasGroup canvasGroup, Text text, Text? dropShadow)
    {
        _rectTransform = rectTransform ?? throw new ArgumentNullException(nameof(rectTransform));
        _canvasGroup = canvasGroup ?? throw new ArgumentNullException(nameof(canvasGroup));
        _text = text ?? throw new ArgumentNullException(nameof(text));
        _dropShadow = dropShadow;
    }

    /// <summary>Shows the label fully at its place, holds for <paramref name="delay"/> seconds, then rises and fades out.</summary>
    public void Play(float delay)
    {
        var rect = rectTransform;
        var group = _canvasGroup!;
        _sequence?.Kill(complete: true);
        _isAlive = true;
        group.Alpha = 1f;
        rect.AnchoredPosition = Vector2.Zero;

        // The pop runs beside the timed sequence, which it must not delay.
        _pop?.Kill();
        rect.Transform.LocalScale = new Vector3(PopScale, PopScale, 1f);
        _pop = rect.Transform.DOScale(1f, PopDuration).SetEase(Ease.OutBack);

        var sequence = new Sequence(this);
        sequence.AppendInterval(Math.Max(0f, delay));
        sequence.Append(group.DOFade(0f, FadeDuration));
        sequence.Join(rect.DOAnchorPosY(RiseHeight, FadeDuration));
        sequence.AppendCallback(() => _isAlive = false);
        _sequence = World.GetOrAddSystem<TweenRunner>().Play(sequence);
    }

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        _pop?.Kill();
    }
}
