using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.Tweening;
using Engine.UI;
using Utilities;

namespace Game;

/// <summary>
/// A short line of desktop controls on the first level (no level cleared yet), fading away once
/// the player first pushes or taps. Later levels never show it.
/// </summary>
public sealed class ControlsHint : Component, IUpdatable
{
    public const string Content = "Drag, WASD, arrows or left stick: push\nSpace / A: start     Esc / Start: menu\nF11: fullscreen";

    /// <summary>Above the HUD, below the pause menu.</summary>
    public const int CanvasSortingOrder = PauseMenu.CanvasSortingOrder - 10;

    private const float FadeSeconds = 0.6f;

    private CanvasGroup? _group;
    private bool _decided;
    private bool _fading;

    public bool IsShown => _group is { Alpha: > 0f } && GameObject.ActiveSelf && !_fading;

    public static ControlsHint Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = MenuPanel.CreateCanvas(world, "ControlsHint", CanvasSortingOrder);
        var hint = canvas.GameObject.AddComponent<ControlsHint>();
        // Low on the screen, clear of the fighters and of a banner strip at the very bottom.
        var rect = OverlayElements.Place("Hint", canvas.Transform, new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 190f));
        OverlayElements.AddImage(rect, new Color(0.05f, 0.06f, 0.1f, 0.55f), SpriteFactory.RoundedPanel(24));
        var text = OverlayElements.AddText(OverlayElements.Stretched("Text", rect.Transform), Content, 38f, MenuPanel.TextColor);
        text.Shadow = true;
        hint._group = canvas.GameObject.AddComponent<CanvasGroup>();
        hint._group.BlocksRaycasts = false;
        return hint;
    }

    public void Update()
    {
        if (!_decided)
        {
            // The progress record is registered by the game controller when it starts; without one this is a first run.
            _decided = true;
            var save = SharedServices.Resolve<SaveData>(World);
            if (save != null && save.SaveDataModel.ClearedLevelCount > 0)
            {
                GameObject.SetActive(false);
                return;
            }
        }

        if (_fading)
        {
            return;
        }

        // Out of the way of the pause menu while it is open.
        _group!.Alpha = World.Time.IsPaused ? 0f : 1f;
        if (!World.Time.IsPaused && World.Pointer.IsDown)
        {
            _fading = true;
            _group.DOFade(0f, FadeSeconds).OnComplete(() => GameObject.SetActive(false));
        }
    }
}
