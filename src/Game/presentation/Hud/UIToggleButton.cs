using Engine;
using Engine.UI;

namespace Utilities;

/// <summary>A button that shows one of two sprites (mute on/off).</summary>
public sealed class UIToggleButton : Component
{
    private Button? _button;
    private Image? _image;
    private Sprite? _onTexture;
    private Sprite? _offTexture;

    public Button Button => _button ?? throw new InvalidOperationException("The toggle has no button.");

    /// <param name="image">The image that shows the sprites: the button's own, or an icon on it.</param>
    public void Configure(Button button, Image image, Sprite onTexture, Sprite offTexture)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(onTexture);
        ArgumentNullException.ThrowIfNull(offTexture);
        _button = button;
        _image = image;
        _onTexture = onTexture;
        _offTexture = offTexture;
    }

    public void SetEnabled(bool enabled)
    {
        var image = _image ?? throw new InvalidOperationException("The toggle is not configured.");
        image.Sprite = enabled ? _onTexture : _offTexture;
    }
}
