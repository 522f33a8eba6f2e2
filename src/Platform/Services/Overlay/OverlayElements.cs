using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Services;

/// <summary>Small builders for the services' overlay windows: placed rectangles, panels, labels and buttons.</summary>
public static class OverlayElements
{
    /// <summary>A canvas of its own, drawn above canvases of a lower <paramref name="sortingOrder"/>.</summary>
    public static Canvas CreateCanvas(World world, string name, int sortingOrder, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = new GameObject(world, name, parent).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        world.GetOrAddSystem<UiScene>().MarkOrderDirty();
        return canvas;
    }

    /// <summary>An element with one anchor point: <paramref name="position"/> is its pivot's offset from that point.</summary>
    public static RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = new GameObject(parent.World, name, parent).AddComponent<RectTransform>();
        rect.SetAnchors(anchor);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A centred element of <paramref name="size"/>, <paramref name="offset"/> from its parent's centre.</summary>
    public static RectTransform Centered(string name, Transform parent, Vector2 offset, Vector2 size) =>
        Place(name, parent, new Vector2(0.5f), new Vector2(0.5f), offset, size);

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform Stretched(string name, Transform parent)
    {
        var rect = Place(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rect.Stretch();
        return rect;
    }

    public static Image AddImage(RectTransform rect, Color color, Sprite? sprite = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Text AddText(RectTransform rect, string content, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        // Labels sit on buttons and panels: the element under them takes the tap.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A tappable image with a centred label; <paramref name="onTap"/> runs on each tap.</summary>
    public static Button AddButton(RectTransform rect, Sprite? sprite, Color color, string label, float fontSize, Color labelColor, Action onTap)
    {
        ArgumentNullException.ThrowIfNull(onTap);
        AddImage(rect, color, sprite);
        var button = rect.GameObject.AddComponent<Button>();
        button.AddListener(onTap);
        if (label.Length > 0)
        {
            AddText(Stretched("Label", rect.Transform), label, fontSize, labelColor);
        }

        return button;
    }
}
