using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using Velmo;

namespace Velmo.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>The canvas made for the overlays when the scene gives no <see cref="canvasTransform"/>: above a game canvas, below the SDKs' own windows.</summary>
    public const int OwnCanvasSortingOrder = 100;

    /// <summary>The developers' touch command; a match opens the debug menu. One is added when the scene gives none.</summary>
    public HiddenCommand? hiddenCommand;

    /// <summary>The debug menu's template; the built-in one when the scene gives none.</summary>
    public Template? debugMenuPrefab;

    private DebugMenu? debugMenu;
    private FpsView? fpsView;
    private IReadOnlyList<string>? debugLevelNames;
    private Action<int>? debugLevelJump;

    public DebugMenu? DebugMenu => debugMenu;

    public FpsView? FpsView => fpsView;

    public void ShowDebugMenu()
    {
        Log.Info("[SystemService.ShowDebugMenu]");
        if (debugMenu == null)
        {
            var root = World.Instantiate(debugMenuPrefab ?? Velmo.DebugMenu.DefaultTemplate, OverlayParent);
            debugMenu = root.GetComponentInChildren<DebugMenu>(includeInactive: true);
            if (debugMenu == null)
            {
                Log.Error("[SystemService.ShowDebugMenu] the debug menu template has no menu component");
                root.Destroy();
                return;
            }

            debugMenu.ManualStart(this);
            ApplyDebugLevels();
        }

        debugMenu.Show();
    }

    /// <summary>The levels the debug menu offers to jump to; the game controller supplies them and the jump.</summary>
    public void SetDebugLevels(IReadOnlyList<string> levelNames, Action<int> jumpTo)
    {
        debugLevelNames = levelNames ?? throw new ArgumentNullException(nameof(levelNames));
        debugLevelJump = jumpTo ?? throw new ArgumentNullException(nameof(jumpTo));
        ApplyDebugLevels();
    }

    public void SetEnableFpsView(bool enabled)
    {
        if (enabled && fpsView == null)
        {
            var template = World.Resources.Load<Template>(Velmo.FpsView.ResourcePath);
            if (template == null)
            {
                Log.Error("[SystemService.SetEnableFpsView] no template at " + Velmo.FpsView.ResourcePath);
                return;
            }

            fpsView = World.Instantiate(template, OverlayParent).GetComponentInChildren<FpsView>(includeInactive: true);
        }

        if (enabled)
        {
            fpsView?.Show();
        }
        else
        {
            fpsView?.Hide();
        }
    }

    /// <summary>Where the overlays go: the scene's canvas, or one made for them on first use.</summary>
    private Transform OverlayParent => canvasTransform ??= OverlayElements.CreateCanvas(World, "SystemService canvas", OwnCanvasSortingOrder, Transform).Transform;

    private void ApplyDebugLevels()
    {
        if (debugMenu != null && debugLevelNames != null && debugLevelJump != null)
        {
            debugMenu.SetLevels(debugLevelNames, debugLevelJump);
        }
    }

    /// <summary>Scene parts this service needs that the scene did not give: the templates, the hidden command, the emergency button.</summary>
    private void CreateMissingParts()
    {
        ServicePrefabs.RegisterDefaults(World);
        hiddenCommand ??= GetComponent<HiddenCommand>() ?? GameObject.AddComponent<HiddenCommand>();
        hiddenCommand.OnMatch = ShowDebugMenu;
        adService!.EmergencyNextButton ??= CreateEmergencyNextButton();
    }

    /// <summary>"Next »" at the bottom centre, above where the banner sits.</summary>
    private Button CreateEmergencyNextButton()
    {
        var rect = OverlayElements.Place("EmergencyNextButton", OverlayParent, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 240f), new Vector2(520f, 140f));
        var button = OverlayElements.AddButton(rect, SpriteFactory.RoundedPanel(40), new Color(0.11f, 0.12f, 0.17f, 0.9f), "Next »", 60f, Color.White, () => { });
        button.RemoveAllListeners();
        rect.GameObject.SetActive(false);
        return button;
    }
}
