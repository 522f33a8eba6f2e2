/*
 * Exercises the pause menu, its settings screen and the settings applier in an engine-only
 * headless world. The constructor builds a sound manager, the menu with hooks into this fixture's
 * fields, and the applier; xUnit makes a new instance for each test, so no fixture state carries
 * over. Tests schedule key presses or pad samples for coming frames, run those frames, then read
 * the menu, the world's clock or the stored preferences. Scheduling uses absolute frame numbers,
 * so frames of the shared world have to be advanced through Frames to keep _frame in step.
 */
using Engine;
using Engine.Cameras;
using Engine.Rendering;
using Velmo;
using Velmo.HyperCasual;

namespace Game.Tests.Presentation;

/// <summary>The pause menu and settings screen driven by scripted keys and pad buttons on the headless host.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly HeadlessTestWorld _test = new(scene: HeadlessTestWorld.EngineOnly);
    private readonly FakeVibrator _vibrator = new();
    private readonly SoundManager _sound;
    private bool _muted;
    private int _restarts;
    private int _frame;

    public PauseMenuTests()
    {
        _sound = new GameObject(_test.World, "Sound").AddComponent<SoundManager>();
        // Both mute delegates work on the same field, so a toggle from the menu is visible the
        // next time the row reads its state.
        var hooks = new SettingsHooks { IsMuted = () => _muted, ToggleMute = () => _muted = !_muted, Vibrator = _vibrator };
        Menu = PauseMenu.Create(_test.World, hooks);
        PlayerSettingsApplier.Attach(Menu.GameObject, _sound);
        Frames(2);
    }

    public void Dispose() => _test.Dispose();

    private PauseMenu Menu { get; }

    private TimeState Time => _test.World.Time;

    private void Frames(int count)
    {
        _test.RunFrames(count);
        _frame += count;
    }

    /// <summary>Taps <paramref name="keys"/> one after another, a few frames apart.</summary>
    private void Keys(params Key[] keys)
    {
        foreach (var key in keys)
        {
            // The press lands on the next frame; running three frames leaves gaps between presses
            // so that a repeated key counts as separate taps.
            _test.Host.Keys.Press(_frame + 1, key);
            Frames(3);
        }
    }

    private void Pad(GamepadButton button)
    {
        _test.Host.Gamepad.Set(_frame + 1, new GamepadSample(true, default, GamepadSample.Mask(button)));
        _test.Host.Gamepad.Set(_frame + 2, new GamepadSample(true, default, 0));
        Frames(3);
    }

    [Fact]
    public void Escape_stops_game_time_until_the_menu_closes_and_the_closing_key_does_not_reopen_it()
    {
        Keys(Key.Escape);
        // Read after the menu is open, so that steps taken while the key was being handled are not
        // counted against the pause.
        var steps = Time.FixedStepCount;
        Frames(30);

        Assert.True(Menu.IsOpen);
        Assert.True(Time.IsPaused);
        Assert.Equal(steps, Time.FixedStepCount);

        Keys(Key.Escape);
        Frames(30);

        Assert.False(Menu.IsOpen);
        Assert.False(Time.IsPaused);
        Assert.True(Time.FixedStepCount > steps + 20);
    }

    [Fact]
    public void The_pads_start_button_opens_and_closes_it_and_east_goes_back()
    {
        Pad(GamepadButton.Start);
        Assert.True(Menu.IsOpen);
        Pad(GamepadButton.Start);
        Assert.False(Menu.IsOpen);
        Pad(GamepadButton.Start);
        Pad(GamepadButton.East);
        Assert.False(Menu.IsOpen);
    }

    [Fact]
    public void Losing_focus_opens_the_menu_and_regaining_it_leaves_the_choice_to_the_player()
    {
        _test.World.Application.SetPaused(true);
        Frames(1);
        Assert.True(Menu.IsOpen);

        _test.World.Application.SetPaused(false);
        Frames(5);
        Assert.True(Menu.IsOpen);
        Assert.True(Time.IsPaused);
    }

    [Fact]
    public void Focus_skips_an_unavailable_restart_and_settings_opens_and_backs_out_with_escape()
    {
        // Enter on the first row closes the menu, restart comes next and settings after it.
        // RestartLevel is unset here, so a single Down passes over restart and lands on settings.
        Keys(Key.Escape, Key.Down, Key.Enter);
        Assert.True(Menu.Settings.IsShown);

        Keys(Key.Escape);
        Assert.False(Menu.Settings.IsShown);
        Assert.True(Menu.IsOpen);

        Keys(Key.Escape);
        Assert.False(Menu.IsOpen);
    }

    [Fact]
    public void Enter_with_alt_held_is_the_fullscreen_toggle_not_a_menu_choice()
    {
        Keys(Key.Escape);
        // Alt is down for frames +1 to +4 and Enter arrives at +2, inside that span. The plain
        // Enter afterwards closes the menu, so it was Alt that made the first one ineffective.
        _test.Host.Keys.Press(_frame + 1, Key.Alt, frames: 4).Press(_frame + 2, Key.Enter);
        Frames(6);

        Assert.True(Menu.IsOpen);

        Keys(Key.Enter);
        Assert.False(Menu.IsOpen);
    }

    [Fact]
    public void Restart_level_closes_the_menu_and_runs_the_games_restart()
    {
        Menu.RestartLevel = () => _restarts++;

        Keys(Key.Escape, Key.Down, Key.Enter);

        Assert.Equal(1, _restarts);
        Assert.False(Menu.IsOpen);
        Assert.False(Time.IsPaused);
    }

    [Fact]
    public void Restart_level_takes_no_taps_while_the_game_says_it_cannot_restart()
    {
        var playing = false;
        Menu.RestartLevel = () => _restarts++;
        Menu.CanRestartLevel = () => playing;

        Keys(Key.Escape, Key.Down, Key.Enter);
        Assert.Equal(0, _restarts);
        Assert.True(Menu.Settings.IsShown); // focus skipped restart and went on to settings

        // The first Escape leaves settings and the second closes the menu, so the next sequence
        // starts again from a closed menu.
        Keys(Key.Escape, Key.Escape);
        playing = true;
        Keys(Key.Escape, Key.Down, Key.Enter);
        Assert.Equal(1, _restarts);
    }

    [Fact]
    public void Quit_asks_the_application_to_quit()
    {
        // Up from the first row wraps round to the last one, which is quit.
        Keys(Key.Escape, Key.Up, Key.Enter);

        Assert.True(_test.World.Application.QuitRequested);
    }

    [Fact]
    public void Settings_changed_by_keys_apply_live_and_are_there_after_a_restart()
    {
        // Pause menu → Settings; Master volume down five steps; Effects volume to 0 %; Quality one step on; screen shake off.
        Keys(Key.Escape, Key.Down, Key.Enter);
        Keys(Key.Left, Key.Left, Key.Left, Key.Left, Key.Left);
        Keys(Key.Down);
        Keys(Enumerable.Repeat(Key.Left, 10).ToArray());
        Keys(Key.Down, Key.Down, Key.Right);
        Keys(Key.Down, Key.Down, Key.Down, Key.Down, Key.Enter);

        Assert.Equal("50%", Menu.Settings.ValueOf("Master volume"));
        // Half amplitude in decibels: 20 × log10(0.5) ≈ −6.02.
        Assert.Equal(-6.02f, _sound.MasterVolume, 2);
        // Zero per cent has no finite decibel value, so the manager's silence level is expected
        // instead.
        Assert.Equal(_sound.SilenceDb, _sound.SeVolume);
        Assert.Equal("Low", Menu.Settings.ValueOf("Quality"));
        var quality = _test.World.RequireSystem<RenderScene>().Quality;
        Assert.Equal(RenderQuality.Low, quality.Effective);
        Assert.False(quality.BloomAllowed);
        Assert.False(_test.World.RequireSystem<CameraBrain>().ShakeEnabled);

        // A second store reads the file from disk, which shows the changes were written and not
        // merely held in memory.
        var reopened = PlayerSettingsStore.Open(Path.Combine(_test.DataPath, PlayerSettingsStore.FileName), new Logger()).Current;
        Assert.Equal(PlayerSettings.Defaults with { MasterVolumePercent = 50, EffectsVolumePercent = 0, Quality = QualityChoice.Low, ScreenShake = false }, reopened);
    }

    [Fact]
    public void Mute_and_vibration_rows_flip_the_games_own_switches()
    {
        Menu.Open();
        Menu.Settings.Show();

        Menu.Settings.Adjust("Sound effects", 1);
        Menu.Settings.Adjust("Vibration", -1);

        Assert.True(_muted);
        Assert.Equal("Muted", Menu.Settings.ValueOf("Sound effects"));
        Assert.False(_vibrator.VibrationEnabled);
        Assert.Equal("Off (no motor)", Menu.Settings.ValueOf("Vibration"));
        // Mute and vibration belong to the hooks, so the player settings stay at their defaults.
        Assert.Equal(PlayerSettings.Defaults, _test.World.Preferences.Current);
    }

    [Fact]
    public void Without_the_games_hooks_their_rows_take_no_taps()
    {
        using var test = new HeadlessTestWorld(scene: HeadlessTestWorld.EngineOnly);
        // IsMuted throws and the other hooks are missing; both rows must fall back to n/a without
        // the exception getting out.
        var menu = PauseMenu.Create(test.World, new SettingsHooks { IsMuted = () => throw new InvalidOperationException("not started") });
        test.RunFrames(1);
        menu.Open();
        menu.Settings.Show();

        menu.Settings.Adjust("Sound effects", 1);

        Assert.Equal("n/a", menu.Settings.ValueOf("Sound effects"));
        Assert.Equal("n/a", menu.Settings.ValueOf("Vibration"));
    }

    [Fact]
    public void An_open_menu_and_the_virtual_finger_allocate_nothing_per_frame()
    {
        _test.World.Pointer.Source = new VirtualFinger(_test.World, _test.Host.Pointer);
        Keys(Key.Escape);
        // Opening the menu and ten settling frames come before the measurement, so their one-off
        // allocations are not counted.
        Frames(10);

        Assert.True(Menu.IsOpen);
        Assert.Equal(0, AllocationMeter.LeastAllocatedBytes(() => Frames(120)));
    }

    private sealed class FakeVibrator : IVibrator
    {
        public bool HasVibrator => false;

        public bool VibrationEnabled { get; private set; } = true;

        public void SetEnableVibration(bool enabled) => VibrationEnabled = enabled;

        public void VibrateWeak()
        {
        }

        public void VibrateStrong()
        {
        }
    }
}
