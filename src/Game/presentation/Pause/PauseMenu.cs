using Engine;
using Engine.Services;
using Engine.UI;

namespace Game;

/// <summary>
/// The desktop pause menu over the game: Escape or the pad's Start button opens it, and so does
/// the window losing focus. While it is open game time stands still (an engine pause of its own,
/// apart from the time scale the hit stop and the consent dialog use). Resume, restart the level,
/// settings, quit; keyboard, gamepad and mouse all work in it.
/// </summary>
public sealed class PauseMenu : Component, IUpdatable
{
    /// <summary>Above the game's HUD and the developer overlay, below the advertisement stand-ins.</summary>
    public const int CanvasSortingOrder = 1000;

    public const string ControlsHint = "Arrows / D-pad: choose    Enter / A: select\nEsc / Start: back to the game";

    private GameObject? _root;
    private GameObject? _panel;
    private MenuNavigator? _navigator;
    private Button? _restart;
    private SettingsScreen? _settings;
    private Action? _restartLevel;
    private int _closedFrame = -1;

    public bool IsOpen => _root is { ActiveSelf: true };

    /// <summary>What "Restart level" does; without it the entry is shown but takes no taps.</summary>
    public Action? RestartLevel
    {
        get => _restartLevel;
        set
        {
            _restartLevel = value;
            if (_restart != null)
            {
                MenuPanel.SetAvailable(_restart, CanRestart());
            }
        }
    }

    /// <summary>Whether restarting makes sense now (the game may allow it only mid-level); asked each time the menu opens.</summary>
    public Func<bool>? CanRestartLevel { get; set; }

    public SettingsScreen Settings => _settings ?? throw new InvalidOperationException("The pause menu is not built yet.");

    /// <summary>Builds the menu (closed) on a canvas of its own.</summary>
    public static PauseMenu Create(World world, SettingsHooks hooks)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(hooks);
        var canvas = MenuPanel.CreateCanvas(world, "PauseMenu", CanvasSortingOrder);
        var menu = canvas.GameObject.AddComponent<PauseMenu>();
        menu.Build(canvas, hooks);
        return menu;
    }

    public void Open()
    {
        if (IsOpen || _root == null)
        {
            return;
        }

        World.Time.Pause(this);
        MenuPanel.SetAvailable(_restart!, CanRestart());
        _root.SetActive(true);
        ShowPanel();
        World.Log.Info("[PauseMenu] open");
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        _root!.SetActive(false);
        _closedFrame = World.Time.FrameCount;
        World.Time.Resume(this);
        World.Log.Info("[PauseMenu] closed");
    }

    public void Update()
    {
        var start = World.Gamepad.WentDown(GamepadButton.Start);
        if (!IsOpen)
        {
            // The Escape that just closed the menu must not open it again.
            if ((start || World.Keyboard.WentDown(Key.Escape)) && World.Time.FrameCount != _closedFrame)
            {
                Open();
            }
        }
        else if (start)
        {
            Close();
        }
    }

    protected override void OnDestroy()
    {
        World.Application.PauseChanged -= OnApplicationPause;
        World.Time.Resume(this);
    }

    private void Build(Canvas canvas, SettingsHooks hooks)
    {
        var sprite = SpriteFactory.RoundedPanel(28);
        var root = OverlayElements.Stretched("Backdrop", canvas.Transform);
        // The backdrop takes the taps meant for the game underneath.
        OverlayElements.AddImage(root, MenuPanel.BackdropColor);
        _root = root.GameObject;

        var panel = MenuPanel.Create(root.Transform, "PausePanel", "Paused", 4, sprite);
        _panel = panel.GameObject;
        var navigator = _navigator = panel.GameObject.AddComponent<MenuNavigator>();
        navigator.Add(MenuPanel.AddRow(panel, 0, "Resume", sprite, Close));
        _restart = MenuPanel.AddRow(panel, 1, "Restart level", sprite, OnRestart);
        MenuPanel.SetAvailable(_restart, CanRestart());
        navigator.Add(_restart);
        navigator.Add(MenuPanel.AddRow(panel, 2, "Settings", sprite, ShowSettings));
        navigator.Add(MenuPanel.AddRow(panel, 3, "Quit", sprite, Quit));
        navigator.OnBack = Close;
        MenuPanel.AddFootnote(panel, ControlsHint);

        _settings = SettingsScreen.Create(root.Transform, hooks, sprite, ShowPanel);
        _root.SetActive(false);
        World.Application.PauseChanged += OnApplicationPause;
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Open();
        }
    }

    private void ShowPanel()
    {
        _settings?.Hide();
        _panel?.SetActive(true);
        _navigator?.FocusFirst();
    }

    private void ShowSettings()
    {
        _panel?.SetActive(false);
        _settings?.Show();
    }

    private bool CanRestart() => _restartLevel != null && (CanRestartLevel?.Invoke() ?? true);

    private void OnRestart()
    {
        if (_restartLevel == null || !CanRestart())
        {
            return;
        }

        World.Log.Info("[PauseMenu] restart level");
        Close();
        _restartLevel();
    }

    private void Quit()
    {
        World.Log.Info("[PauseMenu] quit");
        World.Application.Quit();
    }
}
