/*
 * Builds a menu panel of setting rows and keeps its texts in step with the stored values. Create
 * turns each row definition into a button and a navigator entry; both lead to Change, which runs
 * the row's own action and then rereads every row. A row holds closures instead of values, so the
 * preference store and the hooks remain the place where a setting lives. The panel starts hidden,
 * Show refreshes it before making it visible, and Back merely calls the callback given to Create.
 */
using Engine;
using Engine.Services;
using Engine.UI;

namespace Game;

/// <summary>
/// The player's settings as a column of rows, each tapped (or moved with left and right) through
/// its values: volumes, mute, quality, fullscreen, vertical sync, frame cap, screen shake,
/// vibration and language. Changes are stored at once and applied live by whoever listens to the
/// settings store (<see cref="PlayerSettingsApplier"/>, the window).
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>
    /// Percentage points per step: from 70%, one step right asks the store for 80%.
    /// </summary>
    public const int VolumeStep = 10;

    private static readonly QualityChoice[] Qualities = Enum.GetValues<QualityChoice>();
    /// <summary>
    /// Unknown comes first, and Cycle treats a value missing from the list as the first entry, so
    /// from an unlisted language a step right gives English.
    /// </summary>
    private static readonly SystemLanguage[] Languages = { SystemLanguage.Unknown, SystemLanguage.English, SystemLanguage.Japanese };

    private readonly List<(Row Row, Button Button, Text Value)> _rows = new();
    private MenuNavigator? _navigator;
    private Action? _onBack;

    public static SettingsScreen Create(Transform parent, SettingsHooks hooks, Sprite sprite, Action onBack)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(hooks);
        var rows = DefineRows(parent.World.Preferences, hooks);
        // The extra row is for Back: the ten settings take indices 0 to 9 and Back takes index 10.
        var panel = MenuPanel.Create(parent, "SettingsPanel", "Settings", rows.Count + 1, sprite);
        var screen = panel.GameObject.AddComponent<SettingsScreen>();
        screen._onBack = onBack;
        var navigator = screen._navigator = panel.GameObject.AddComponent<MenuNavigator>();
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // The row variable is declared inside the loop, so each closure keeps its own row. A
            // click has no direction and counts as a step right.
            var button = MenuPanel.AddValueRow(panel, i, row.Label, sprite, () => screen.Change(row, 1), out var value);
            navigator.Add(button, direction => screen.Change(row, direction));
            screen._rows.Add((row, button, value));
        }

        navigator.Add(MenuPanel.AddRow(panel, rows.Count, "Back", sprite, screen.Back));
        navigator.OnBack = screen.Back;
        MenuPanel.AddFootnote(panel, "Left / Right or Enter / A: change\nEsc / B: back");
        // Values are read when the screen is shown: the game's own switches exist only once it has started.
        panel.GameObject.SetActive(false);
        return screen;
    }

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>The value shown on the row labelled <paramref name="label"/> (what the player reads).</summary>
    public string ValueOf(string label)
    {
        foreach (var (row, _, value) in _rows)
        {
            if (row.Label == label)
            {
                return value.Content;
            }
        }

        throw new ArgumentException($"No settings row \"{label}\".", nameof(label));
    }

    /// <summary>Steps the row labelled <paramref name="label"/> as left (−1) or right (+1) would.</summary>
    public void Adjust(string label, int direction)
    {
        foreach (var (row, _, _) in _rows)
        {
            if (row.Label == label)
            {
                // Going through Change means an unavailable row is left alone without an error,
                // whereas an unknown label throws.
                Change(row, direction);
                return;
            }
        }

        throw new ArgumentException($"No settings row \"{label}\".", nameof(label));
    }

    public void Show()
    {
        Refresh();
        GameObject.SetActive(true);
        _navigator?.FocusFirst();
    }

    public void Hide() => GameObject.SetActive(false);

    private void Back() => _onBack?.Invoke();

    private void Change(Row row, int direction)
    {
        // This guard protects the row's action: the mute and vibration closures dereference hooks
        // that may be null, and Available is what checks them.
        if (!row.Available())
        {
            return;
        }

        row.Change(direction);
        // All rows are reread, not just the changed one, so the texts show what the store or hook
        // holds after the change, even if that differs from what was asked.
        Refresh();
    }

    private void Refresh()
    {
        foreach (var (row, button, value) in _rows)
        {
            var available = row.Available();
            MenuPanel.SetAvailable(button, available);
            value.Content = available ? row.Value() : "n/a";
        }
    }

    private static List<Row> DefineRows(PlayerSettingsStore store, SettingsHooks hooks)
    {
        // Read anew on each call, so every step builds on the latest stored settings, and the with
        // expression changes one property while carrying over the rest.
        PlayerSettings Current() => store.Current;
        void Apply(PlayerSettings settings) => store.Apply(settings);
        static bool Always() => true;

        // On/off rows ignore the direction, so left and right both flip the value.
        return new List<Row>
        {
            new("Master volume", () => $"{Current().MasterVolumePercent}%", d => Apply(Current() with { MasterVolumePercent = Current().MasterVolumePercent + (d * VolumeStep) }), Always),
            new("Effects volume", () => $"{Current().EffectsVolumePercent}%", d => Apply(Current() with { EffectsVolumePercent = Current().EffectsVolumePercent + (d * VolumeStep) }), Always),
            new("Sound effects", () => hooks.IsMuted!() ? "Muted" : "On", _ => hooks.ToggleMute!(), () => hooks.IsMuted != null && hooks.ToggleMute != null),
            new("Quality", () => Current().Quality.ToString(), d => Apply(Current() with { Quality = Cycle(Qualities, Current().Quality, d) }), Always),
            new("Fullscreen", () => OnOff(Current().Fullscreen), _ => Apply(Current() with { Fullscreen = !Current().Fullscreen }), Always),
            new("Vertical sync", () => OnOff(Current().VSync), _ => Apply(Current() with { VSync = !Current().VSync }), Always),
            new("Frame cap", () => Current().FrameCap == 0 ? "None" : $"{Current().FrameCap} fps", d => Apply(Current() with { FrameCap = Cycle(PlayerSettings.FrameCaps, Current().FrameCap, d) }), Always),
            new("Screen shake", () => OnOff(Current().ScreenShake), _ => Apply(Current() with { ScreenShake = !Current().ScreenShake }), Always),
            new("Vibration", () => OnOff(hooks.Vibrator!.VibrationEnabled) + (hooks.Vibrator!.HasVibrator ? string.Empty : " (no motor)"), _ => hooks.Vibrator!.SetEnableVibration(!hooks.Vibrator.VibrationEnabled), () => hooks.Vibrator != null),
            new("Language", () => LanguageName(Current().Language), d => Apply(Current() with { Language = Cycle(Languages, Current().Language, d) }), Always),
        };
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static string LanguageName(SystemLanguage language) => language switch
    {
        SystemLanguage.Unknown => "System",
        SystemLanguage.Japanese => "日本語",
        _ => language.ToString(),
    };

    /// <summary>The value <paramref name="direction"/> steps from <paramref name="current"/>, wrapping around.</summary>
    private static T Cycle<T>(IReadOnlyList<T> values, T current, int direction)
    {
        var index = 0;
        for (var i = 0; i < values.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(values[i], current))
            {
                index = i;
                break;
            }
        }

        // C#'s remainder keeps the sign of the dividend, so Count is added before the second
        // remainder. With three values, index 0 and direction -1, the first remainder is -1, plus
        // 3 is 2, the last entry. The list must not be empty, as a remainder by zero throws.
        return values[(((index + direction) % values.Count) + values.Count) % values.Count];
    }

    /// <summary>
    /// Available must return true before Value or Change is called, since it alone tests for
    /// missing hooks.
    /// </summary>
    private sealed record Row(string Label, Func<string> Value, Action<int> Change, Func<bool> Available);
}
