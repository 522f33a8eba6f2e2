using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// Developer overrides of the parameter defaults, so the features that ship switched off (continue,
/// weapon selection, the new-weapon reward, money and the shop) can be switched on and tried. The
/// text is "Name=value" pairs separated by commas or semicolons, e.g.
/// "ContinueTime=500,SelectWeapon=true,NewWeaponNeedReward=true,MyRoom=true". A pair that names no
/// parameter or has a bad value is logged and skipped; the others still apply.
/// </summary>
public static class ABTestParameterOverrides
{
    /// <summary>The settings entry (settings.json, or VOXELBRAWL_AB_TEST_OVERRIDES) read when no option gives overrides.</summary>
    public const string SettingName = "AbTestOverrides";

    private static readonly Dictionary<string, Func<ABTestParameters, string, bool>> Setters = new(StringComparer.OrdinalIgnoreCase)
    {
        [nameof(ABTestParameters.LevelList)] = (p, v) => TrySetInt(v, 0, x => p.LevelList = x),
        [nameof(ABTestParameters.DragToStart)] = (p, v) => TrySetBool(v, x => p.DragToStart = x),
        [nameof(ABTestParameters.ContinueTime)] = (p, v) => TrySetInt(v, 0, x => p.ContinueTime = x),
        [nameof(ABTestParameters.RetryBonus)] = (p, v) => TrySetInt(v, 0, x => p.RetryBonus = x),
        [nameof(ABTestParameters.Combo)] = (p, v) => TrySetBool(v, x => p.Combo = x),
        [nameof(ABTestParameters.SeMuted)] = (p, v) => TrySetBool(v, x => p.SeMuted = x),
        [nameof(ABTestParameters.ColorIndex)] = (p, v) => TrySetInt(v, 0, x => p.ColorIndex = x),
        [nameof(ABTestParameters.ComboBonus)] = (p, v) => TrySetInt(v, int.MinValue, x => p.ComboBonus = x),
        [nameof(ABTestParameters.ComboChain)] = (p, v) => TrySetInt(v, 0, x => p.ComboChain = x),
        [nameof(ABTestParameters.SelectWeapon)] = (p, v) => TrySetBool(v, x => p.SelectWeapon = x),
        [nameof(ABTestParameters.NewWeaponNeedReward)] = (p, v) => TrySetBool(v, x => p.NewWeaponNeedReward = x),
        [nameof(ABTestParameters.MyRoom)] = (p, v) => TrySetBool(v, x => p.MyRoom = x),
        [nameof(ABTestParameters.PointerDownStart)] = (p, v) => TrySetBool(v, x => p.PointerDownStart = x),
        [nameof(ABTestParameters.MultiEnemyLowPoly)] = (p, v) => TrySetInt(v, 1, x => p.MultiEnemyLowPoly = x),
        [nameof(ABTestParameters.OptimizeBloomIteration)] = (p, v) => TrySetBool(v, x => p.OptimizeBloomIteration = x),
        [nameof(ABTestParameters.ShowLevelNumber)] = (p, v) => TrySetBool(v, x => p.ShowLevelNumber = x),
        [nameof(ABTestParameters.ColorSettingsShift)] = (p, v) => TrySetBool(v, x => p.ColorSettingsShift = x),
        [nameof(ABTestParameters.ConnectionTimeCheck)] = (p, v) => TrySetBool(v, x => p.ConnectionTimeCheck = x),
    };

    /// <summary>The parameter names an override may set.</summary>
    public static IEnumerable<string> Names => Setters.Keys;

    /// <summary>Applies <paramref name="overrides"/> (null or blank: nothing) and returns how many pairs were applied.</summary>
    public static int Apply(ABTestParameters parameters, string? overrides)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (string.IsNullOrWhiteSpace(overrides))
        {
            return 0;
        }

        var applied = 0;
        foreach (var pair in overrides.Split(new[] { ',', ';' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var equals = pair.IndexOf('=');
            var name = equals < 0 ? pair : pair[..equals].Trim();
            var value = equals < 0 ? string.Empty : pair[(equals + 1)..].Trim();
            if (!Setters.TryGetValue(name, out var setter))
            {
                Log.Warning("[ABTestParameterOverrides] no parameter named \"" + name + "\"; known: " + string.Join(", ", Names));
                continue;
            }

            if (!setter(parameters, value))
            {
                Log.Warning("[ABTestParameterOverrides] bad value \"" + value + "\" for " + name);
                continue;
            }

            Log.Info("[ABTestParameterOverrides] " + name + " = " + value);
            applied++;
        }

        return applied;
    }

    private static bool TrySetBool(string text, Action<bool> set)
    {
        if (!bool.TryParse(text, out var value))
        {
            return false;
        }

        set(value);
        return true;
    }

    private static bool TrySetInt(string text, int minimum, Action<int> set)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < minimum)
        {
            return false;
        }

        set(value);
        return true;
    }
}
