/*
 * Keeps a flag, its icon and a callback in step with a button. ManunalStart has to run first,
 * since it wires the button and sets the starting state; after that each press goes through
 * OnPress, which flips the flag, redraws the icon and then reports.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Velmo.HyperCasual;

/// <summary>A menu's vibration on/off toggle: the icon shows the state, a press flips it and reports the new one.</summary>
public sealed class VibrationButton : Component
{
    public RectTransform? root;
    public Button? button;
    public Image? iconImage;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Action<bool>? onChange;
    public bool on;

    public void ManunalStart(bool initialState, bool visible, Action<bool>? onChange)
    {
        if (button != null)
        {
            // Clearing first keeps a repeated start from registering OnPress twice, which would
            // flip the state back within one press.
            button.RemoveAllListeners();
            button.AddListener(OnPress);
        }

        on = initialState;
        if (root != null)
        {
            root.Transform.LocalScale = visible ? Vector3.One : Vector3.Zero;
        }

        this.onChange = onChange;
        UpdateView();
    }

    public void UpdateView()
    {
        if (iconImage != null)
        {
            iconImage.Sprite = on ? onSprite : offSprite;
        }
    }

    private void OnPress()
    {
        on = !on;
        UpdateView();
        onChange?.Invoke(on);
    }
}
