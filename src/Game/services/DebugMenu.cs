/*
 * Builds a developer overlay in code and fills it with facts from SystemService. BuildDefault
 * creates the objects and stores the text and list references that the other methods write to.
 * ManualStart must then supply the service before Show, since Refresh leaves the texts alone
 * without it. SetLevels can be called again at any time and replaces the level buttons. The facts
 * are read when the menu is shown, not while it stays open.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using Velmo.HyperCasual;

namespace Velmo;

/// <summary>
/// The developers' menu: screen and A/B facts, the frame-rate view toggle, the mediation debugger
/// and a list of levels to jump to (the game controller supplies them with <see cref="SetLevels"/>).
/// </summary>
public sealed class DebugMenu : Component
{
    /// <summary>
    /// Twelve buttons fill four rows of three, which is what the level list area has room for.
    /// </summary>
    private const int MaximumLevelButtons = 12;

    /// <summary>
    /// Null until ManualStart; the methods and button actions that use it check for that.
    /// </summary>
    private SystemService? _service;
    /// <summary>
    /// This and the two references below are filled in by BuildDefault. On a menu built another way
    /// they stay null, which is why each use is guarded.
    /// </summary>
    private Text? _info;
    private Text? _fpsLabel;
    private RectTransform? _levelList;
    /// <summary>
    /// The menu's own record of the toggle, not read back from the service. It starts as off and
    /// outlives Hide and Show.
    /// </summary>
    private bool _fpsViewOn;

    /// <summary>Built in code; a scene may set <see cref="SystemService.debugMenuPrefab"/> to another.</summary>
    public static Template DefaultTemplate { get; } = new("DebugMenu", BuildDefault);

    public bool Visible => GameObject.ActiveSelf;

    /// <summary>The level buttons shown now, first level first.</summary>
    public List<Button> LevelButtons { get; } = new();

    public void ManualStart(SystemService service)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
    }

    public void Show()
    {
        GameObject.SetActive(true);
        // Refreshing on each opening brings the screen size, play time and test groups up to date.
        Refresh();
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Offers a jump to each of <paramref name="levelNames"/> (the first twelve); a tap calls <paramref name="jumpTo"/> with the index and closes the menu.</summary>
    public void SetLevels(IReadOnlyList<string> levelNames, Action<int> jumpTo)
    {
        ArgumentNullException.ThrowIfNull(levelNames);
        ArgumentNullException.ThrowIfNull(jumpTo);
        // The old buttons go before the check for a list area, so a second call replaces the first
        // set instead of adding to it.
        foreach (var button in LevelButtons)
        {
            button.GameObject.Destroy();
        }

        LevelButtons.Clear();
        if (_levelList == null)
        {
            return;
        }

        for (var i = 0; i < Math.Min(levelNames.Count, MaximumLevelButtons); i++)
        {
            // A copy for each pass: the lambda would otherwise share the loop variable, and after
            // the loop each button would jump to its final value.
            var index = i;
            // Three columns 280 apart, centred on the middle one, and rows 110 apart going down.
            // Index 7 gives column 7 % 3 - 1 = 0 and row 7 / 3 = 2, so the position is (0, -220).
            // Buttons of 260 by 90 leave gaps of 20 both ways.
            var position = new Vector2((i % 3 - 1) * 280f, -(i / 3) * 110f);
            var rect = OverlayElements.Place("Level " + i, _levelList.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), position, new Vector2(260f, 90f));
            LevelButtons.Add(OverlayElements.AddButton(rect, null, Color.FromHex(0xEDEEF2), levelNames[i], 34f, ServicePrefabs.Ink, () =>
            {
                // Closes first, so the menu is already hidden when the jump runs, and stays hidden
                // if the jump throws.
                Hide();
                jumpTo(index);
            }));
        }
    }

    private void Refresh()
    {
        if (_service == null || _info == null)
        {
            return;
        }

        var lines = new List<string>
        {
            $"Screen {_service.ScreenWidth}x{_service.ScreenHeight} at {_service.ScreenDpi.ToString("F0", CultureInfo.InvariantCulture)} dpi",
            $"Play time {_service.TotalPlayTime.ToString("F0", CultureInfo.InvariantCulture)} s",
        };
        // The number of groups is not known beforehand: the loop stops at the first index that
        // returns null. An empty value does not stop it and is shown as "-".
        for (var i = 0; _service.GetTestGroupRawValue(i) is { } group; i++)
        {
            lines.Add($"test_group_{i}: {(group.Length == 0 ? "-" : group)}");
        }

        _info.Content = string.Join('\n', lines);
        UpdateFpsLabel();
    }

    private void ToggleFpsView()
    {
        // The flag flips first because both the service call and the label read the new state.
        // Without a service only the label changes.
        _fpsViewOn = !_fpsViewOn;
        _service?.SetEnableFpsView(_fpsViewOn);
        UpdateFpsLabel();
    }

    private void UpdateFpsLabel()
    {
        if (_fpsLabel != null)
        {
            _fpsLabel.Content = _fpsViewOn ? "FPS view: on" : "FPS view: off";
        }
    }

    /// <summary>
    /// Creates the whole tree and hands back its root. The menu component is added early so that
    /// the button actions and stored references below can point to it.
    /// </summary>
    private static GameObject BuildDefault()
    {
        var world = World.Current;
        var root = new GameObject(world, "DebugMenu");
        root.AddComponent<RectTransform>().Stretch();
        var menu = root.AddComponent<DebugMenu>();
        OverlayElements.AddImage(OverlayElements.Stretched("Dimming", root.Transform), new Color(0f, 0f, 0f, 0.6f));
        var card = OverlayElements.Centered("Card", root.Transform, Vector2.Zero, new Vector2(960f, 1500f));
        // One rounded sprite is shared by the card and the three large buttons.
        var panel = SpriteFactory.RoundedPanel(28);
        OverlayElements.AddImage(card, Color.White, panel);
        var title = OverlayElements.Place("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900f, 90f));
        OverlayElements.AddText(title, "Debug menu", 64f, ServicePrefabs.Ink);
        var info = OverlayElements.Place("Info", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(880f, 360f));
        menu._info = OverlayElements.AddText(info, string.Empty, 36f, Color.FromHex(0x4A4E69), TextAnchor.UpperLeft);

        var fps = OverlayElements.Place("FPS view", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-220f, -540f), new Vector2(420f, 110f));
        // The button gets an empty caption; the visible one is the separate text added next, whose
        // reference is kept so that UpdateFpsLabel can change it. It stays blank until the first
        // Refresh.
        OverlayElements.AddButton(fps, panel, ServicePrefabs.Accent, string.Empty, 40f, Color.White, menu.ToggleFpsView);
        menu._fpsLabel = OverlayElements.AddText(OverlayElements.Stretched("Label", fps.Transform), string.Empty, 40f, Color.White);
        var debugger = OverlayElements.Place("Mediation debugger", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(220f, -540f), new Vector2(420f, 110f));
        // The lambda reads the service when tapped. At this point it is still null, because
        // ManualStart can only run once the menu exists.
        OverlayElements.AddButton(debugger, panel, ServicePrefabs.Accent, "Ad debugger", 40f, Color.White, () => menu._service?.ShowMediationDebugger());

        var levels = OverlayElements.Place("Levels", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -700f), new Vector2(880f, 60f));
        OverlayElements.AddText(levels, "Jump to level", 40f, ServicePrefabs.Ink);
        // An empty area that SetLevels fills. Four rows need 3 * 110 + 90 = 420 of its 460 height,
        // so raising MaximumLevelButtons means enlarging it.
        menu._levelList = OverlayElements.Place("Level list", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -780f), new Vector2(880f, 460f));

        var close = OverlayElements.Place("Close", card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(420f, 110f));
        OverlayElements.AddButton(close, panel, Color.FromHex(0xE63946), "Close", 44f, Color.White, menu.Hide);
        return root;
    }
}
