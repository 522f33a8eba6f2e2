using System.Globalization;
using Engine;

namespace Velmo.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Draws a group for every entry in order, marks the groups assigned and saves.</summary>
    public void InitializeAbTests(IEnumerable<AbTestEntry?> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var record = RequireRecord();
        foreach (var entry in entries)
        {
            InitializeAbTest(entry);
        }

        record.testGroupAssigned = true;
        Save();
    }

    /// <summary>
    /// Draws one group uniformly at random and appends prefix + "_" + value, after padding the list
    /// with empty texts up to the entry's index (an index below the list's length lands at the end).
    /// </summary>
    public void InitializeAbTest(AbTestEntry? entry)
    {
        if (entry == null)
        {
            return;
        }

        if (entry.values.Length == 0)
        {
            Log.Error("SystemService.InitializeAbTest(): Entry has no value. index=" + entry.index + " prefix=" + entry.prefix);
            return;
        }

        var record = RequireRecord();
        var groups = record.testGroupValues ??= new List<string>();
        while (groups.Count < entry.index)
        {
            groups.Add(string.Empty);
        }

        var value = entry.values[World.Random.Range(0, entry.values.Length)];
        groups.Add(entry.GroupText(value));
    }

    /// <summary>The group value after prefix + "_" stored at <paramref name="index"/>, or the default when absent or of another test.</summary>
    public string? GetTestGroupStringValue(int index, string prefix, string? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        var text = GetTestGroupRawValue(index);
        var groupPrefix = prefix + "_";
        return text != null && text.StartsWith(groupPrefix, StringComparison.Ordinal)
            ? text[groupPrefix.Length..]
            : defaultValue;
    }

    public string? GetTestGroupStringValue(AbTestEntry? entry, string? defaultValue) =>
        entry == null ? defaultValue : GetTestGroupStringValue(entry.index, entry.prefix, defaultValue);

    /// <summary>"on" is true and "off" false, in any case; anything else is the default.</summary>
    public bool GetTestGroupBoolValue(int index, string prefix, bool defaultValue)
    {
        var value = GetTestGroupStringValue(index, prefix, null);
        if (string.IsNullOrEmpty(value))
        {
            return defaultValue;
        }

        return value.ToLowerInvariant() switch
        {
            AbTestEntry.On => true,
            AbTestEntry.Off => false,
            _ => defaultValue,
        };
    }

    public bool GetTestGroupBoolValue(AbTestEntry? entry, bool defaultValue) =>
        entry == null ? defaultValue : GetTestGroupBoolValue(entry.index, entry.prefix, defaultValue);

    public int GetTestGroupIntValue(int index, string prefix, int defaultValue)
    {
        var value = GetTestGroupStringValue(index, prefix, null);
        return !string.IsNullOrEmpty(value) && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
            ? number
            : defaultValue;
    }

    public int GetTestGroupIntValue(AbTestEntry? entry, int defaultValue) =>
        entry == null ? defaultValue : GetTestGroupIntValue(entry.index, entry.prefix, defaultValue);

    public float GetTestGroupFloatValue(int index, string prefix, float defaultValue)
    {
        var value = GetTestGroupStringValue(index, prefix, null);
        return !string.IsNullOrEmpty(value) && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            ? number
            : defaultValue;
    }

    public float GetTestGroupFloatValue(AbTestEntry? entry, float defaultValue) =>
        entry == null ? defaultValue : GetTestGroupFloatValue(entry.index, entry.prefix, defaultValue);

    /// <summary>The stored group text at <paramref name="index"/>, or null when the list does not reach it.</summary>
    public string? GetTestGroupRawValue(int index)
    {
        var groups = saveData?.testGroupValues;
        return groups != null && index >= 0 && index < groups.Count ? groups[index] : null;
    }

    private SaveData RequireRecord() =>
        saveData ?? throw new InvalidOperationException("The services record is not loaded; call ManualStart first.");
}
