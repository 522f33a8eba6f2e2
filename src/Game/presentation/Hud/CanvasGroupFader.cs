using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Utilities;

/// <summary>Fades a group of overlay elements in and out, switching the group's object on and off with it.</summary>
public sealed class CanvasGroupFader : Component
{
    private CanvasGroup? _canvasGroup;
    private float _fadeInDuration = 0.5f;
    private Ease _fadeInEase = Ease.OutCubic;
    private float _fadeOutDuration = 0.5f;
    private Ease _fadeOutEase = Ease.OutCubic;
    private Tween? _tween;

    /// <summary>Raised when a fade in ends.</summary>
    public event Action? OnFadeInCallback;

    /// <summary>Raised when a fade out ends (the group is switched off right after).</summary>
    public event Action? OnFadeOutCallback;

    public CanvasGroup CanvasGroup => _canvasGroup ?? throw new InvalidOperationException("The fader has no canvas group.");

    public bool IsFading => _tween is { IsActive: true };

    public void Configure(CanvasGroup canvasGroup, float fadeInDuration = 0.5f, float fadeOutDuration = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(canvasGroup);
        ArgumentOutOfRangeException.ThrowIfNegative(fadeInDuration);
        ArgumentOutOfRangeException.ThrowIfNegative(fadeOutDuration);
        _canvasGroup = canvasGroup;
        _fadeInDuration = fadeInDuration;
        _fadeOutDuration = fadeOutDuration;
    }

    public void FadeIn()
    {
        TryDisposeTween();
        CanvasGroup.GameObject.SetActive(true);
        _tween = CanvasGroup.DOFade(1f, _fadeInDuration).SetEase(_fadeInEase).OnComplete(RaiseFadeIn);
    }

    public void FadeOut()
    {
        TryDisposeTween();
        _tween = CanvasGroup.DOFade(0f, _fadeOutDuration).SetEase(_fadeOutEase).OnComplete(EndFadeOut);
    }

    /// <summary>A fade in to wait for; it is not the running fade, so <see cref="FadeOut"/> or <see cref="Hide"/> do not stop it.</summary>
    public IEnumerator FadeInByCoroutine()
    {
        CanvasGroup.GameObject.SetActive(true);
        var tween = CanvasGroup.DOFade(1f, _fadeInDuration).OnComplete(RaiseFadeIn);
        while (tween.IsActive)
        {
            yield return null;
        }
    }

    public IEnumerator FadeOutByCoroutine()
    {
        var tween = CanvasGroup.DOFade(0f, _fadeOutDuration).OnComplete(EndFadeOut);
        while (tween.IsActive)
        {
            yield return null;
        }
    }

    public void Show()
    {
        TryDisposeTween();
        CanvasGroup.Alpha = 1f;
        CanvasGroup.GameObject.SetActive(true);
    }

    public void Hide()
    {
        TryDisposeTween();
        CanvasGroup.Alpha = 0f;
        CanvasGroup.GameObject.SetActive(false);
    }

    public void TryDisposeTween()
    {
        _tween?.Kill();
        _tween = null;
    }

    protected override void OnDisable() => TryDisposeTween();

    private void RaiseFadeIn() => OnFadeInCallback?.Invoke();

    private void EndFadeOut()
    {
        OnFadeOutCallback?.Invoke();
        CanvasGroup.GameObject.SetActive(false);
    }
}
