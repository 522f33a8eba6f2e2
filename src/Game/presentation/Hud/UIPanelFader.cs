/*
 * Drives a one-shot alpha fade on an image. Configure must come first, since it supplies the image
 * and leaves it hidden; BeginAnimation then shows it and stamps the start time, and FixedUpdate
 * derives the alpha from the time elapsed until the fade ends. The image stays enabled at its
 * final alpha until Init hides it again.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Utilities;

/// <summary>Fades one panel image's alpha along a curve on the physics clock, from its default colour.</summary>
public sealed class UIPanelFader : Component, IFixedUpdatable
{
    private Image? _panelImage;
    private AnimationCurve _fadeAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private float _fromAlpha;
    private float _toAlpha = 1f;
    private float _fadeDuration = 0.3f;
    private Color _defaultColor;
    private Color _currentColor;
    /// <summary>
    /// Negative infinity means no fade is running, so a start at time 0 still counts as a fade.
    /// </summary>
    private double _fadeStartTime = double.NegativeInfinity;

    public bool IsIdle => double.IsNegativeInfinity(_fadeStartTime);

    public Image PanelImage => _panelImage ?? throw new InvalidOperationException("The fader has no panel image.");

    /// <summary>Takes the image's colour as the default and hides the image.</summary>
    public void Configure(Image panelImage, float fadeDuration, float fromAlpha = 0f, float toAlpha = 1f, AnimationCurve? fadeAnimationCurve = null)
    {
        ArgumentNullException.ThrowIfNull(panelImage);
        // Written as a negation so that NaN is rejected along with zero and negatives.
        if (!(fadeDuration > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(fadeDuration), fadeDuration, "A fade needs a positive duration.");
        }

        _panelImage = panelImage;
        _fadeDuration = fadeDuration;
        _fromAlpha = fromAlpha;
        _toAlpha = toAlpha;
        _fadeAnimationCurve = fadeAnimationCurve ?? _fadeAnimationCurve;
        _defaultColor = panelImage.Color;
        // Must precede Init, which writes this colour to the image.
        _currentColor = _defaultColor;
        Init();
    }

    public void Init()
    {
        PanelImage.Enabled = false;
        PanelImage.Color = _currentColor;
        _fadeStartTime = double.NegativeInfinity;
    }

    public void BeginAnimation()
    {
        PanelImage.Enabled = true;
        _currentColor = _defaultColor;
        PanelImage.Color = _currentColor;
        _fadeStartTime = World.Time.FixedTime;
    }

    void IFixedUpdatable.FixedUpdate()
    {
        if (IsIdle || _panelImage == null)
        {
            return;
        }

        // Started at 10.0 with a duration of 0.3, a step at 10.15 gives t = 0.5; late steps clamp
        // to 1, so the fade finishes on the curve's end value.
        var t = Math.Clamp((float)((World.Time.FixedTime - _fadeStartTime) / _fadeDuration), 0f, 1f);
        var alpha = _fromAlpha + (_toAlpha - _fromAlpha) * Math.Clamp(_fadeAnimationCurve.Evaluate(t), 0f, 1f);
        _panelImage.Color = _currentColor.WithAlpha(alpha);
        if (t >= 1f)
        {
            _fadeStartTime = double.NegativeInfinity;
        }
    }
}
