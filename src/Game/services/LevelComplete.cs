using Engine;
using Engine.UI;

namespace Velmo;

/// <summary>A minimal image toggle: hidden before its first frame and on <see cref="Hide"/>.</summary>
public sealed class LevelComplete : Component
{
    public Image? image;

    protected override void Start() => Hide();

    public void Show() => SetImageEnabled(true);

    public void Hide() => SetImageEnabled(false);

    private void SetImageEnabled(bool enabled)
    {
        if (image != null)
        {
            image.Enabled = enabled;
        }
    }
}
