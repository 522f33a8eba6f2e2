using System.Text.Json;

namespace Game;

/// <summary>
/// Reads a stored <see cref="SaveDataModel"/> member by member, keeping what reads and repairing
/// the rest: one bad field must not cost the player the whole record. A member of the wrong JSON
/// type, out of range (a negative level index, cleared count or weapon index: they index lists) or
/// not valid text takes its new-record value; a bad list item is dropped and the others kept. Each
/// repair is described in one line. Members it does not know are ignored; missing ones keep their
/// new-record value.
/// </summary>
internal static class SaveDataModelReader
{
    /// <exception cref="JsonException">The text is not a JSON object at all.</exception>
    public static SaveDataModel Read(string json, ICollection<string> repairs)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(repairs);
        using var document = JsonFields.ParseObject(json);
        var model = new SaveDataModel(seMuted: false);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (!TryGetName(member, out var name))
            {
                repairs.Add("ignored a member whose name is not valid text");
                continue;
            }

            var value = member.Value;
            switch (name)
            {
                case nameof(SaveDataModel.LevelIndex):
                    model.LevelIndex = ReadInt(name, value, minimum: 0, repairs);
                    break;
                case nameof(SaveDataModel.ClearedLevelCount):
                    model.ClearedLevelCount = ReadInt(name, value, minimum: 0, repairs);
                    break;
                case nameof(SaveDataModel.UnlockedWeapons):
                    model.UnlockedWeapons = ReadIntList(name, value, minimum: 0, model.UnlockedWeapons, repairs);
                    break;
                case nameof(SaveDataModel.EquippedWeapon):
                    model.EquippedWeapon = ReadInt(name, value, minimum: 0, repairs);
                    break;
                case nameof(SaveDataModel.EquippedOption):
                    model.EquippedOption = ReadInt(name, value, int.MinValue, repairs);
                    break;
                case nameof(SaveDataModel.Money):
                    model.Money = ReadInt(name, value, int.MinValue, repairs);
                    break;
                case nameof(SaveDataModel.UnlockedOptions):
                    model.UnlockedOptions = ReadIntList(name, value, int.MinValue, model.UnlockedOptions, repairs);
                    break;
                case nameof(SaveDataModel.SeMuted):
                    model.SeMuted = ReadBool(name, value, model.SeMuted, repairs);
                    break;
            }
        }

        return model;
    }

    private static bool TryGetName(JsonProperty member, out string name)
    {
        try
        {
            name = member.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            // An escaped unpaired surrogate ("\ud800") has no string form.
            name = string.Empty;
            return false;
        }
    }

    /// <summary>The integer, or 0 (every int field's new-record value) with a repair line.</summary>
    private static int ReadInt(string name, JsonElement value, int minimum, ICollection<string> repairs)
    {
        if (TryReadInt(value, minimum, out var number))
        {
            return number;
        }

        repairs.Add($"{name}: {Describe(value)} is not a whole number of at least {minimum}; set to 0");
        return 0;
    }

    private static List<int> ReadIntList(string name, JsonElement value, int minimum, List<int> newRecordValue, ICollection<string> repairs)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return newRecordValue;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            repairs.Add($"{name}: {Describe(value)} is not a list; set to [{string.Join(",", newRecordValue)}]");
            return newRecordValue;
        }

        var list = new List<int>(value.GetArrayLength());
        foreach (var item in value.EnumerateArray())
        {
            if (TryReadInt(item, minimum, out var number))
            {
                list.Add(number);
            }
            else
            {
                repairs.Add($"{name}: dropped {Describe(item)}, not a whole number of at least {minimum}");
            }
        }

        return list;
    }

    private static bool ReadBool(string name, JsonElement value, bool newRecordValue, ICollection<string> repairs)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                repairs.Add($"{name}: {Describe(value)} is not true or false; set to {(newRecordValue ? "true" : "false")}");
                return newRecordValue;
        }
    }

    private static bool TryReadInt(JsonElement value, int minimum, out int number)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out number) && number >= minimum)
        {
            return true;
        }

        number = 0;
        return false;
    }

    /// <summary>A number as written, anything else by its kind only (a string may not even be valid text).</summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => Shorten(value.GetRawText()),
        JsonValueKind.String => "a text",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    private static string Shorten(string text) => text.Length <= 24 ? text : text[..24] + "...";
}
