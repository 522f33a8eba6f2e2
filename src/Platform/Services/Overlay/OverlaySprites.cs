using Engine.UI;

namespace Engine.Services;

/// <summary>The generated sprites the stand-ins' overlays share, made on first use.</summary>
internal sealed class OverlaySprites
{
    private Sprite? _panel;
    private Sprite? _pill;
    private Sprite? _disc;
    private Sprite? _ring;

    public Sprite Panel => _panel ??= SpriteFactory.RoundedPanel(28);

    public Sprite Pill => _pill ??= SpriteFactory.RoundedPanel(14);

    public Sprite Disc => _disc ??= SpriteFactory.Disc(128);

    public Sprite Ring => _ring ??= SpriteFactory.Ring(128, 14f);
}
