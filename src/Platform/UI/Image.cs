namespace Engine.UI;

public enum ImageType { Simple, Filled }

/// <summary>A sprite (or a plain rectangle without one) tinted by its colour; filled images show a 360° radial part.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>0..1 of a full turn shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>; starts at the top.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool FillClockwise { get; set; } = true;
}
