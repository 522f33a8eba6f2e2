/*
 * Tests the combo counter of the HUD through IncrementCombo and simulated time. Hits raise the
 * count, the number appears from the second hit, and its colour depends on the size of the chain.
 * Two clocks run after a hit: the label's own hold, rise and fade, and the chain window that sets
 * the count back to 0. A new hit restarts both.
 */
using Art.Scripts.Core;
using Engine.Rendering;

namespace Game.Tests.Presentation;

public class ComboTests
{
    /// <summary>
    /// The rows pin both ends of each colour band, 2–5, 6–10, 11–15 and 16–20, and the first value
    /// past the last band.
    /// </summary>
    public static TheoryData<int, Color> Colours => new()
    {
        { 2, Color.FromBytes(255, 255, 255) },
        { 5, Color.FromBytes(255, 255, 255) },
        { 6, Color.FromBytes(255, 255, 0) },
        { 10, Color.FromBytes(255, 255, 0) },
        { 11, Color.FromBytes(255, 170, 43) },
        { 15, Color.FromBytes(255, 170, 43) },
        { 16, Color.FromBytes(255, 102, 0) },
        { 20, Color.FromBytes(255, 102, 0) },
        { 21, Color.FromBytes(255, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void hits_in_one_chain_show_the_count_coloured_by_size(int hits, Color colour)
    {
        using var hud = new HudWorld();
        var combo = hud.Ui.comboManager;
        // No time passes between these hits, so the chain window cannot run out however many there
        // are.
        for (var i = 0; i < hits; i++)
        {
            combo.IncrementCombo();
        }

        Assert.Equal(hits, combo.comboNumber);
        Assert.Equal(1f, combo.RootCanvas.Alpha);
        Assert.Equal(hits.ToString(), combo.CurrentNumber!.Front.Content);
        Assert.Equal(colour, combo.CurrentNumber.Front.Color);
    }

    [Fact]
    public void a_single_hit_is_counted_but_not_shown()
    {
        using var hud = new HudWorld();
        hud.Ui.comboManager.IncrementCombo();
        Assert.Equal(1, hud.Ui.comboManager.comboNumber);
        Assert.Equal(0f, hud.Ui.comboManager.RootCanvas.Alpha);
        // The label does not exist until a second hit makes the count worth showing.
        Assert.Null(hud.Ui.comboManager.CurrentNumber);
    }

    [Fact]
    public void the_number_holds_for_a_second_then_rises_and_fades_and_a_new_hit_brings_it_back()
    {
        using var hud = new HudWorld();
        var combo = hud.Ui.comboManager;
        Assert.Equal(ComboManager.DefaultComboChain, combo.ComboChain);
        combo.IncrementCombo();
        combo.IncrementCombo();
        var label = combo.CurrentNumber!;

        // Still inside the one-second hold; the next 0.3 s reach 1.26 s, part way through the rise
        // and fade.
        hud.RunSeconds(0.96);
        Assert.Equal(1f, label.Alpha);
        Assert.Equal(0f, label.rectTransform.AnchoredPosition.Y);
        hud.RunSeconds(0.3);
        Assert.InRange(label.Alpha, 0.05f, 0.95f);
        Assert.InRange(label.rectTransform.AnchoredPosition.Y, 1f, ComboNumber.RiseHeight - 1f);

        combo.IncrementCombo();
        Assert.Equal(1f, label.Alpha);
        Assert.Equal(0f, label.rectTransform.AnchoredPosition.Y);
        // The third hit rewinds the existing label instead of making another.
        Assert.Same(label, combo.CurrentNumber);
        Assert.Equal("3", label.Front.Content);

        hud.RunSeconds(1.6);
        Assert.Equal(0f, label.Alpha);
        Assert.Equal(ComboNumber.RiseHeight, label.rectTransform.AnchoredPosition.Y, 3);
        Assert.False(label.IsAnimating);
    }

    [Fact]
    public void a_full_window_without_a_hit_resets_the_count()
    {
        using var hud = new HudWorld();
        var combo = hud.Ui.comboManager;
        combo.IncrementCombo();
        combo.IncrementCombo();
        // Each hit restarts the window: the second wait ends 2.8 s after the first hits but only
        // 1.4 s after the latest, so the count survives. The last 0.2 s take that gap to 1.6 s,
        // past the window.
        hud.RunSeconds(1.4);
        Assert.Equal(2, combo.comboNumber);
        combo.IncrementCombo();
        hud.RunSeconds(1.4);
        Assert.Equal(3, combo.comboNumber);
        hud.RunSeconds(0.2);
        Assert.Equal(0, combo.comboNumber);
    }
}

/// <summary>
/// Covers a chain length supplied by registered parameters instead of the default. They are
/// registered through beforeHud, so they are in place when the HUD is built; a length of 0 lets
/// hits count within a frame but not outlast the next physics step.
/// </summary>
public class ComboChainParameterTests
{
    [Fact]
    public void a_ComboChain_of_0_from_the_parameters_ends_the_combo_at_the_next_physics_step()
    {
        using var hud = new HudWorld(beforeHud: world => world.Scene.ServiceLocator.Register(new ABTestParameters(1) { ComboChain = 0 }));
        var combo = hud.Ui.comboManager;
        Assert.Equal(0f, combo.ComboChain);

        combo.IncrementCombo();
        combo.IncrementCombo();
        Assert.Equal(2, combo.comboNumber);
        hud.RunFrames(2);
        Assert.Equal(0, combo.comboNumber);
    }
}
