/*
 * Lays out a snapshot of the network's state lines on a card sized to hold them. The lines are
 * read once and not refreshed; LocalSdkOverlay builds a new view each time the debugger opens. The
 * close button only tells the network, and the next Sync that finds the debugger closed destroys
 * Root.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Services;

/// <summary>The ad SDK's mediation debugger: the SDK's state and every ad unit's load state, and a close button.</summary>
internal sealed class LocalDebuggerView
{
    private const float LineHeight = 64f;

    public LocalDebuggerView(Transform canvas, LocalAdNetwork network, OverlaySprites sprites)
    {
        var lines = network.DescribeState();
        Root = OverlayElements.Stretched("Mediation debugger", canvas);
        OverlayElements.AddImage(Root, new Color(0f, 0f, 0f, 0.6f));
        // The fixed 360 holds the title and the close button; five lines give 360 + 320 = 680.
        var cardHeight = 360f + (lines.Count * LineHeight);
        var card = OverlayElements.Centered("Card", Root.Transform, Vector2.Zero, new Vector2(960f, cardHeight));
        OverlayElements.AddImage(card, Color.FromHex(0x1D1F2B), sprites.Panel);
        var title = OverlayElements.Centered("Title", card.Transform, new Vector2(0f, (cardHeight / 2f) - 90f), new Vector2(900f, 90f));
        OverlayElements.AddText(title, "Mediation debugger", 56f, Color.White);
        for (var i = 0; i < lines.Count; i++)
        {
            // Offsets run from the card's centre, upwards positive: with five lines the first sits
            // at 340 - 190 = 150 and the last at -106, above the button at -250.
            var y = (cardHeight / 2f) - 190f - (i * LineHeight);
            var line = OverlayElements.Centered("Line " + i, card.Transform, new Vector2(0f, y), new Vector2(900f, LineHeight));
            OverlayElements.AddText(line, lines[i], 34f, Color.FromHex(0xC9CCD8));
        }

        var close = OverlayElements.Centered("Close", card.Transform, new Vector2(0f, (-cardHeight / 2f) + 90f), new Vector2(360f, 100f));
        CloseButton = OverlayElements.AddButton(close, sprites.Pill, Color.FromHex(0x3A86FF), "Close", 44f, Color.White, network.CloseMediationDebugger);
    }

    public RectTransform Root { get; }

    public Button CloseButton { get; }
}
