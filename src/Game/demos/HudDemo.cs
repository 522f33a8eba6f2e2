/*
 * Drives the HUD overlay through a repeating cycle of states chosen from the world's frame count
 * alone. Build sets up the sandbox and the overlay, then fills the component's fields, which must
 * happen before its first Update. Update calls Show when the state changes, and Show stops running
 * routines, resets the overlay and switches on what the new state needs. Money, owned options and
 * the equipped option live in fields that are not reset, so a purchase in the shop carries over
 * into later rounds.
 */
using System.Collections;
using Engine;
using Engine.UI;
using MeshVoxelization;

namespace Game.Demos;

/// <summary>
/// A developer demo of the HUD: the voxel sandbox behind the overlay, and the overlay stepping
/// through each of its states, <see cref="FramesPerState"/> frames each (by frame count, so a
/// screenshot after N frames always shows the same state): ready, fighting with a combo, cleared with
/// the money collection, failed, continue, new weapon, weapon window, shop.
/// </summary>
public sealed class HudDemo : Component, IUpdatable
{
    public const string DemoName = "hud";
    public const int FramesPerState = 90;

    private static readonly HudDemoState[] States = Enum.GetValues<HudDemoState>();

    private UIManager _ui = null!;
    private GameObject _wreckage = null!;
    private WeaponInfoData[] _options = Array.Empty<WeaponInfoData>();
    /// <summary>
    /// Starts with the option id that is also equipped, the first one DemoOptions hands out.
    /// </summary>
    private readonly List<int> _ownedOptions = new() { 1 };
    private int _money = 260;
    private int _equippedOption = 1;
    /// <summary>
    /// Null until the first Update, so that the first state counts as a change and gets shown.
    /// </summary>
    private HudDemoState? _shown;
    /// <summary>
    /// Frame at which Update noticed the change; progress within a state is measured from here.
    /// </summary>
    private int _stateStartFrame;
    private RoutineHandle? _routine;
    private RoutineHandle? _collection;

    public HudDemoState? Shown => _shown;

    public static HudDemo Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        VoxelSandboxScene.Build(world);
        var ui = UIManager.Build(world);
        // Takes the first four categories by enum value, so reordering that enum changes the
        // icons.
        ui.SetSelectWeaponIcons(Enum.GetValues<WeaponCategory>().Take(4).Select(category => (Sprite?)HudSprites.Weapon(category)).ToList());
        var demo = new GameObject(world, "HudDemo").AddComponent<HudDemo>();
        demo._ui = ui;
        // The search needs the sandbox built above, whose physics root serves as the wreckage for
        // the money collection.
        demo._wreckage = world.Scene.FindFirstObjectOfType<PhysicsRoot>()!.GameObject;
        demo._options = DemoOptions();
        return demo;
    }

    /// <summary>The state shown at frame <paramref name="frame"/>.</summary>
    public static HudDemoState StateAt(int frame) => States[frame / FramesPerState % States.Length];

    void IUpdatable.Update()
    {
        var frame = World.Time.FrameCount;
        var state = StateAt(frame);
        if (state != _shown)
        {
            _shown = state;
            _stateStartFrame = frame;
            Show(state);
        }

        if (state == HudDemoState.Continue)
        {
            // Falls from 1 towards 0, reading 0.5 after 45 frames. The cast to float matters, as
            // whole-number division would hold the value at 1.
            _ui.ContinueCountDownImageValue = 1f - (frame - _stateStartFrame) / (float)FramesPerState;
        }
        else if (state == HudDemoState.Fighting && (frame - _stateStartFrame) % 6 == 0 && _ui.comboManager.comboNumber < 12)
        {
            // Tried at offsets 0, 6, 12 and so on, until the combo reaches 12. Show has already
            // reset the combo by the time offset 0 is handled.
            _ui.comboManager.IncrementCombo();
        }
    }

    private void Show(HudDemoState state)
    {
        // Routines are stopped before the reset, or one left from the last state could go on
        // changing the overlay afterwards.
        StopRoutine(_routine);
        StopRoutine(_collection);
        _routine = null;
        _collection = null;
        ResetOverlay();
        switch (state)
        {
            case HudDemoState.Ready:
                _ui.IsDisplayDragToFightButton = true;
                _ui.IsDisplayShowSelectWeaponUIButton = true;
                _ui.IsDisplayShowShopUIButton = true;
                break;
            case HudDemoState.Fighting:
                _ui.comboManager.ResetCombo();
                break;
            case HudDemoState.Cleared:
                // The banner and the collection at once (the game runs them one after the other).
                _routine = StartRoutine(_ui.CompletedLevel());
                // The save is made for this call alone and starts from the demo's money; nothing
                // reads it back, so _money keeps its value.
                _collection = StartRoutine(ScatteredVoxelCollection.CoCollectScatteredVoxels(this, _wreckage, new SaveData(new SaveDataModel(seMuted: false) { Money = _money }), _ui, 150));
                break;
            case HudDemoState.Failed:
                _routine = StartRoutine(_ui.FailedLevel());
                break;
            case HudDemoState.Continue:
                _ui.IsDisplayContinueButton = true;
                break;
            case HudDemoState.NewWeapon:
                _routine = StartRoutine(_ui.GetNewWeapon(HudSprites.Weapon(WeaponCategory.Spear), withReward: true, NoReward));
                break;
            case HudDemoState.WeaponWindow:
                _ui.IsDisplayShowSelectWeaponUIButton = true;
                _ui.InitializeSelectWeaponButtons(new[] { 0, 1, 3 }, _ => { });
                _ui.UpdateSelectWeaponButton(1);
                // Opens the window through its own button, just as ResetOverlay closes it through
                // the hide button.
                _ui.ShowSelectWeaponUIButton.Tap();
                break;
            case HudDemoState.Shop:
                _ui.IsDisplayShowShopUIButton = true;
                BuildShop();
                _ui.ShowShopUIButton.Tap();
                break;
        }
    }

    /// <summary>
    /// Passes the current values to the shop buttons. Both callbacks, equip and buy, change the
    /// fields first and then call this method again, since the buttons were given the old numbers.
    /// </summary>
    private void BuildShop() =>
        _ui.InitializeShopButtons(_equippedOption, _money, _options, _ownedOptions, id => { _equippedOption = id; BuildShop(); }, id =>
        {
            // First throws if no option has this id. Buying option 2 at the start costs 200 and
            // leaves 260 - 200 = 60.
            var price = _options.First(option => option.id == id).money;
            _ownedOptions.Add(id);
            _money -= price;
            _equippedOption = id;
            _ui.SetUpMoney(_money);
            BuildShop();
        });

    private void ResetOverlay()
    {
        // An open window would otherwise stay over the next state, so both are closed before the
        // overlay is initialised.
        CloseWindow(_ui.HideSelectWeaponUIButton, _ui.IsOpenSelectWeaponWindow);
        CloseWindow(_ui.HideShopUIButton, _ui.IsOpenShopWindow);
        _ui.Initialize();
        _ui.IsDisplayBossProgress = true;
        _ui.LevelIndex = 6;
        _ui.BossProgressValue = 2f / 3f;
        _ui.SetUpMoney(_money);
        _ui.SetMutedEnabled(true);
        // These flags go off for all states, so each case in Show only has to turn on its own.
        _ui.IsDisplayDragToFightButton = false;
        _ui.IsDisplayContinueButton = false;
        _ui.IsDisplayShowSelectWeaponUIButton = false;
        _ui.IsDisplayShowShopUIButton = false;
        _ui.SetPlayerAnnotationPosition(new System.Numerics.Vector3(World.Screen.Width * 0.4f, 0f, 0f));
    }

    private static void CloseWindow(Button close, bool open)
    {
        // The tap is sent just for an open window; a closed one is left alone.
        if (open)
        {
            close.Tap();
        }
    }

    /// <summary>
    /// Ends after one step without calling rewardComplete, so the demo never reports a reward as
    /// earned.
    /// </summary>
    private static IEnumerator NoReward(Action<bool> rewardComplete)
    {
        yield return null;
    }

    private static WeaponInfoData[] DemoOptions()
    {
        var options = new List<WeaponInfoData>();
        var id = 1;
        foreach (var category in new[] { WeaponCategory.OptionRing, WeaponCategory.OptionFunnel, WeaponCategory.OptionShield })
        {
            for (var step = 0; step < 3; step++)
            {
                // Rings cost 100, 200 and 300, and each later kind adds 50 per step of its enum
                // value above the ring's. The ids run from 1 to 9 in the same order of kinds as
                // the catalogue's options.
                options.Add(new WeaponInfoData { id = id++, weaponCategory = category, money = 100 * (step + 1) + 50 * (int)(category - WeaponCategory.OptionRing) });
            }
        }

        return options.ToArray();
    }
}

/// <summary>
/// Declaration order is the playing order, because the values are implicit and GetValues sorts by
/// them. Inserting a state moves the frames at which all later ones appear.
/// </summary>
public enum HudDemoState
{
    Ready,
    Fighting,
    Cleared,
    Failed,
    Continue,
    NewWeapon,
    WeaponWindow,
    Shop,
}
