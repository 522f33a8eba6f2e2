/*
 * Builds a banner's strip once, then copies the banner's background colour and visibility onto it
 * at each Update. LocalSdkOverlay creates the view when it first finds the banner visible, keeps
 * it by banner and updates it on each Sync. The screen edge is read from Position in the
 * constructor only.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Services;

/// <summary>A banner strip across the bottom (or top) edge in its background colour, the 320×50 creative in the middle.</summary>
internal sealed class LocalBannerView
{
    /// <summary>
    /// In canvas units; the 124 high creative leaves 13 above and below.
    /// </summary>
    public const float Height = 150f;

    private readonly LocalBanner _banner;
    private readonly Image _background;

    public LocalBannerView(Transform canvas, LocalBanner banner, OverlaySprites sprites)
    {
        _banner = banner;
        // Serves as both anchor and pivot height, so the strip lies inside the screen against its
        // edge; positions other than TopCenter go to the bottom.
        var edge = banner.Position == BannerPosition.TopCenter ? 1f : 0f;
        Root = OverlayElements.Place("Local banner", canvas, new Vector2(0.5f, edge), new Vector2(0.5f, edge), Vector2.Zero, new Vector2(0f, Height));
        // Replaces Place's single anchor point: anchored from 0 to 1 across, a width of 0 means
        // the canvas's full width.
        Root.AnchorMin = new Vector2(0f, edge);
        Root.AnchorMax = new Vector2(1f, edge);
        _background = OverlayElements.AddImage(Root, Color.White);

        var creative = OverlayElements.Centered("Creative", Root.Transform, Vector2.Zero, new Vector2(840f, 124f));
        OverlayElements.AddImage(creative, Color.FromHex(0x264653), sprites.Pill).RaycastTarget = false;
        var badge = OverlayElements.Place("Ad badge", creative.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(84f, 50f));
        OverlayElements.AddImage(badge, Color.FromHex(0xFFC93C), sprites.Pill).RaycastTarget = false;
        OverlayElements.AddText(OverlayElements.Stretched("Label", badge.Transform), "AD", 32f, Color.FromHex(0x1D1F2B));
        var label = OverlayElements.Place("Label", creative.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(690f, 124f));
        OverlayElements.AddText(label, "Banner · " + LocalAdNetwork.NetworkName, 40f, Color.White, TextAnchor.MiddleLeft);
        Update();
    }

    public RectTransform Root { get; }

    public void Update()
    {
        var c = _banner.BackgroundColor;
        _background.Color = new Color(c.X, c.Y, c.Z, c.W);
        // A hidden banner keeps its elements, so showing it again needs no rebuild.
        Root.GameObject.SetActive(_banner.Visible);
    }
}
