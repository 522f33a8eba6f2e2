namespace Engine.UI;

public enum ImageType { Simple, Filled }

/// <summary>How a filled image shows its part: a 360° fan from the top, or a bar from the left edge.</summary>
public enum FillMethod { Radial360, Horizontal }

/// <summary>A sprite (or a plain rectangle without one) tinted by its colour; filled images show a part of it.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>0..1 shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>: of a full turn from the top, or of the width from the left.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool FillClockwise { get; set; } = true;
}
