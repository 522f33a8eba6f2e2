using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

namespace Game;

/// <summary>
/// The look shared by the pause menu and the settings screen: a centred rounded panel with a title
/// and a column of full-width rows, sized in the reference units of an expanding 1080×1920 canvas
/// so the whole panel fits portrait and landscape windows alike.
/// </summary>
internal static class MenuPanel
{
    public const float Width = 860f;
    public const float RowHeight = 100f;
    public const float RowGap = 16f;
    public const float TitleHeight = 150f;
    public const float Padding = 48f;
    public const float TitleFontSize = 80f;
    public const float RowFontSize = 46f;

    public static readonly Color BackdropColor = new(0.02f, 0.03f, 0.07f, 0.66f);
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.19f, 0.97f);
    public static readonly Color RowColor = new(0.2f, 0.24f, 0.35f, 1f);
    public static readonly Color TextColor = new(0.97f, 0.97f, 1f, 1f);
    public static readonly Color DimTextColor = new(0.72f, 0.76f, 0.86f, 1f);

    /// <summary>A canvas of its own above the game's, scaled so a portrait layout stays whole on any window.</summary>
    public static Canvas CreateCanvas(World world, string name, int sortingOrder)
    {
        var canvas = OverlayElements.CreateCanvas(world, name, sortingOrder);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        return canvas;
    }

    /// <summary>A panel tall enough for <paramref name="rows"/> rows under its title.</summary>
    public static RectTransform Create(Transform parent, string name, string title, int rows, Sprite sprite)
    {
        var height = TitleHeight + (rows * RowHeight) + ((rows - 1) * RowGap) + (2 * Padding);
        var panel = OverlayElements.Centered(name, parent, Vector2.Zero, new Vector2(Width, height));
        OverlayElements.AddImage(panel, PanelColor, sprite);
        var heading = OverlayElements.Place("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -Padding), new Vector2(Width - (2 * Padding), TitleHeight));
        var text = OverlayElements.AddText(heading, title, TitleFontSize, TextColor);
        text.Shadow = true;
        return panel;
    }

    /// <summary>Row <paramref name="index"/> (0 at the top) as a button with its label centred.</summary>
    public static Button AddRow(RectTransform panel, int index, string label, Sprite sprite, Action onTap) =>
        OverlayElements.AddButton(RowRect(panel, index, label), sprite, RowColor, label, RowFontSize, TextColor, onTap);

    /// <summary>Row <paramref name="index"/> as a button with its label on the left and a value on the right.</summary>
    public static Button AddValueRow(RectTransform panel, int index, string label, Sprite sprite, Action onTap, out Text value)
    {
        var rect = RowRect(panel, index, label);
        var button = OverlayElements.AddButton(rect, sprite, RowColor, string.Empty, RowFontSize, TextColor, onTap);
        var inner = new Vector2(Width - (2 * Padding) - 64f, RowHeight);
        var labelRect = OverlayElements.Centered("Label", rect.Transform, Vector2.Zero, inner);
        OverlayElements.AddText(labelRect, label, RowFontSize, TextColor, TextAnchor.MiddleLeft);
        var valueRect = OverlayElements.Centered("Value", rect.Transform, Vector2.Zero, inner);
        value = OverlayElements.AddText(valueRect, string.Empty, RowFontSize, TextColor, TextAnchor.MiddleRight);
        return button;
    }

    /// <summary>Small text under the panel (key hints), one line per '\n'.</summary>
    public static Text AddFootnote(RectTransform panel, string content)
    {
        var rect = OverlayElements.Place("Hint", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(Width, 110f));
        var text = OverlayElements.AddText(rect, content, 34f, DimTextColor, TextAnchor.UpperCenter);
        text.Shadow = true;
        return text;
    }

    /// <summary>Lets a row take taps or not, and shows which: an unavailable row is faded.</summary>
    public static void SetAvailable(Button row, bool available)
    {
        row.Interactable = available;
        var alpha = available ? 1f : 0.4f;
        foreach (var text in row.GameObject.GetComponentsInChildren<Text>(includeInactive: true))
        {
            text.Color = text.Color with { A = alpha };
        }
    }

    private static RectTransform RowRect(RectTransform panel, int index, string name)
    {
        var top = -Padding - TitleHeight - (index * (RowHeight + RowGap));
        return OverlayElements.Place(name, panel.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(Width - (2 * Padding), RowHeight));
    }
}
