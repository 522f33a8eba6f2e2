using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A line (or lines, split at '\n') of text in its rectangle, sized in reference units. Drawn
/// with the backend's clear sans font; characters the font lacks draw as a fallback glyph.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = string.Empty;

    public string Content
    {
        get => _content;
        set => _content = value ?? string.Empty;
    }

    /// <summary>Glyph height in reference units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shadow offset in reference units (x right, y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(3f, -3f);

    /// <summary>A rim drawn around every glyph (bold labels over a busy 3D view stay legible).</summary>
    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>Rim thickness in reference units.</summary>
    public float OutlineWidth { get; set; } = 4f;

    public override string ToString() => $"Text \"{_content}\"";
}
