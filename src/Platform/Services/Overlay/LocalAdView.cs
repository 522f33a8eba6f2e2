/*
 * Builds the element tree of one full-screen advertisement in the constructor, then changes only
 * what the count-down affects. LocalSdkOverlay creates the view when the network's shown ad
 * changes, calls Update on each Sync and destroys Root when the ad changes again. Update reads the
 * ad's times and flags and keeps no clock of its own; the one call back into the ad is Close, from
 * the close button.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Services;

/// <summary>
/// The full-screen view of one <see cref="LocalFullScreenAd"/>: "Advertisement" on a mock creative,
/// a count-down ring and a close button that appears once the advertisement may be closed. It
/// covers and blocks everything below it, as a real full-screen advertisement does.
/// </summary>
internal sealed class LocalAdView
{
    private static readonly Color Backdrop = Color.FromHex(0x12141C);
    private static readonly Color Creative = Color.FromHex(0x2A9D8F);
    private static readonly Color Badge = Color.FromHex(0xFFC93C);
    private static readonly Color Ink = Color.FromHex(0x1D1F2B);
    private static readonly Color Muted = new(1f, 1f, 1f, 0.7f);

    private readonly LocalFullScreenAd _ad;
    private readonly RectTransform _countdown;
    private readonly Image _ring;
    private readonly Text _seconds;
    private readonly Text _caption;
    /// <summary>
    /// Starts at -1 so that the first Update does not match a count of 0 or more and fills in the
    /// empty texts.
    /// </summary>
    private int _shownSeconds = -1;
    private bool _shownWatched;

    public LocalAdView(Transform canvas, LocalFullScreenAd ad, OverlaySprites sprites)
    {
        _ad = ad;
        Root = OverlayElements.Stretched("Local advertisement", canvas);
        // Besides the close button's, this is the one image here that keeps its RaycastTarget, so
        // it catches the taps that miss the button.
        OverlayElements.AddImage(Root, Backdrop);

        // Anchor and pivot are both the top-left corner: the badge spans 40 to 150 across, and the
        // source text starts at 175.
        var badge = OverlayElements.Place("Ad badge", Root.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -50f), new Vector2(110f, 64f));
        OverlayElements.AddImage(badge, Badge, sprites.Pill).RaycastTarget = false;
        OverlayElements.AddText(OverlayElements.Stretched("Label", badge.Transform), "AD", 40f, Ink);
        var source = OverlayElements.Place("Source", Root.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(175f, -50f), new Vector2(700f, 64f));
        OverlayElements.AddText(source, LocalAdNetwork.NetworkName + " · " + ad.Kind, 38f, Muted, TextAnchor.MiddleLeft);

        var close = OverlayElements.Place("Close button", Root.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-36f, -36f), new Vector2(128f, 128f));
        CloseButton = OverlayElements.AddButton(close, sprites.Disc, new Color(1f, 1f, 1f, 0.92f), "×", 96f, Ink, () => _ad.Close());

        var card = OverlayElements.Centered("Creative", Root.Transform, new Vector2(0f, 110f), new Vector2(880f, 520f));
        OverlayElements.AddImage(card, Creative, sprites.Panel).RaycastTarget = false;
        var title = OverlayElements.Centered("Title", card.Transform, new Vector2(0f, 40f), new Vector2(860f, 140f));
        var titleText = OverlayElements.AddText(title, LocalFullScreenAd.Title, 104f, Color.White);
        titleText.Shadow = true;
        var line = OverlayElements.Centered("Subtitle", card.Transform, new Vector2(0f, -100f), new Vector2(860f, 70f));
        OverlayElements.AddText(line, "A test ad from the local network", 42f, new Color(1f, 1f, 1f, 0.85f));

        _countdown = OverlayElements.Centered("Count-down", Root.Transform, new Vector2(0f, -330f), new Vector2(190f, 190f));
        OverlayElements.AddImage(_countdown, new Color(1f, 1f, 1f, 0.15f), sprites.Ring).RaycastTarget = false;
        _ring = OverlayElements.AddImage(OverlayElements.Stretched("Fill", _countdown.Transform), Color.White, sprites.Ring);
        // Filled lets FillAmount set how much of this ring is drawn over the faint full ring
        // behind it.
        _ring.Type = ImageType.Filled;
        _ring.RaycastTarget = false;
        _seconds = OverlayElements.AddText(OverlayElements.Stretched("Seconds", _countdown.Transform), string.Empty, 72f, Color.White);

        var caption = OverlayElements.Centered("Caption", Root.Transform, new Vector2(0f, -490f), new Vector2(1040f, 70f));
        _caption = OverlayElements.AddText(caption, string.Empty, 42f, Muted);
        // Has to come last, because Update uses the ring, the texts and CloseButton assigned
        // above.
        Update();
    }

    public RectTransform Root { get; }

    public Button CloseButton { get; }

    /// <summary>Follows the count-down; texts change only when the shown second or the state does.</summary>
    public void Update()
    {
        var duration = _ad.DurationSeconds;
        // With a quarter of the duration left the ring is filled to 0.25; a duration of 0 gives an
        // empty ring instead of a division by zero.
        _ring.FillAmount = duration > 0 ? (float)(_ad.RemainingSeconds / duration) : 0f;
        // Set before the early return, so the button follows CanClose even while the shown second
        // stays the same.
        CloseButton.GameObject.SetActive(_ad.CanClose);
        var seconds = _ad.CountdownSeconds;
        // Watched is compared too, since the caption and the ring's visibility depend on it and it
        // can change within one shown second.
        if (seconds == _shownSeconds && _ad.Watched == _shownWatched)
        {
            return;
        }

        _shownSeconds = seconds;
        _shownWatched = _ad.Watched;
        _countdown.GameObject.SetActive(!_ad.Watched);
        _seconds.Content = seconds.ToString(CultureInfo.InvariantCulture);
        // Kinds other than Rewarded share the last two arms: unwatched with 3 seconds left reads
        // "You can close the ad in 3 s".
        _caption.Content = (_ad.Kind, _ad.Watched) switch
        {
            (FullScreenAdKind.Rewarded, false) => "Watch to the end to earn your reward",
            (FullScreenAdKind.Rewarded, true) => "Reward earned! Tap × to close",
            (_, false) => "You can close the ad in " + _shownSeconds.ToString(CultureInfo.InvariantCulture) + " s",
            _ => "Tap × to close",
        };
    }
}
