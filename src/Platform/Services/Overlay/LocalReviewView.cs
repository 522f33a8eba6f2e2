/*
 * Lays out the rating sheet once and turns taps into calls on the dialog, Rate for a star and
 * Dismiss for the lower button. It has nothing to refresh, and a tap does not remove it:
 * LocalSdkOverlay destroys Root on the Sync that finds another dialog or none.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Services;

/// <summary>The store's rating sheet: the question, five stars to tap and "Not now", over a dimmed screen.</summary>
internal sealed class LocalReviewView
{
    public LocalReviewView(Transform canvas, LocalReviewDialog dialog, OverlaySprites sprites)
    {
        Root = OverlayElements.Stretched("Local review dialog", canvas);
        OverlayElements.AddImage(Root, new Color(0f, 0f, 0f, 0.55f));
        var card = OverlayElements.Centered("Card", Root.Transform, Vector2.Zero, new Vector2(880f, 620f));
        OverlayElements.AddImage(card, Color.White, sprites.Panel);
        var question = OverlayElements.Centered("Question", card.Transform, new Vector2(0f, 160f), new Vector2(840f, 180f));
        OverlayElements.AddText(question, LocalReviewDialog.Question, 56f, Color.FromHex(0x1D1F2B));

        var stars = new Button[LocalReviewDialog.MaximumRating];
        for (var i = 0; i < stars.Length; i++)
        {
            // A fresh variable per pass, so each star's callback keeps its own rating; capturing i
            // would give them all its final value.
            var rating = i + 1;
            // Centres the row: five stars sit at -300, -150, 0, 150 and 300, with gaps of 10
            // between them.
            var x = (i - (stars.Length - 1) / 2f) * 150f;
            var star = OverlayElements.Centered("Star " + rating, card.Transform, new Vector2(x, -20f), new Vector2(140f, 140f));
            // The image is fully transparent but still takes the taps over the whole 140 square,
            // as the label ignores them.
            stars[i] = OverlayElements.AddButton(star, null, new Color(1f, 1f, 1f, 0f), "★", 120f, Color.FromHex(0xFFB703), () => dialog.Rate(rating));
        }

        StarButtons = stars;
        var dismiss = OverlayElements.Centered("Not now", card.Transform, new Vector2(0f, -210f), new Vector2(420f, 110f));
        DismissButton = OverlayElements.AddButton(dismiss, sprites.Pill, Color.FromHex(0xEDEEF2), "Not now", 46f, Color.FromHex(0x4A4E69), dialog.Dismiss);
    }

    public RectTransform Root { get; }

    /// <summary>One star per rating, 1 first.</summary>
    public IReadOnlyList<Button> StarButtons { get; }

    public Button DismissButton { get; }
}
