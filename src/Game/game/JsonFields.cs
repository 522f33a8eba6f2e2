/*
 * Turns JSON text into typed fields in two steps: ParseObject yields a document whose root is an
 * object, then one Read call per member copies a value into the caller's ref target. Each reader
 * finds the member by name, checks its JSON kind before converting, and assigns only once the
 * whole value has been accepted. Targets filled by earlier calls keep their new values when a
 * later call throws, so a caller that needs all or nothing must read into a scratch object first.
 */
using System.Text.Json;

namespace Game;

/// <summary>
/// Reads named members of the services' stored JSON object into typed values. A member that is
/// absent leaves the target unchanged; a member of the wrong JSON type makes the whole text
/// unreadable (<see cref="JsonException"/>), so a foreign record is never half-taken.
/// </summary>
internal static class JsonFields
{
    /// <summary>
    /// The caller owns the returned document and must keep it undisposed while reading its
    /// elements. Malformed text throws from Parse itself.
    /// </summary>
    public static JsonDocument ParseObject(string text)
    {
        var document = JsonDocument.Parse(text);
        var kind = document.RootElement.ValueKind;
        if (kind != JsonValueKind.Object)
        {
            // The pooled buffers go back before the throw, since no caller will hold the document;
            // kind was copied earlier because RootElement is unreadable after disposal.
            document.Dispose();
            throw new JsonException($"Expected a JSON object, found {kind}.");
        }

        return document;
    }

    /// <summary>A 32-bit integer.</summary>
    public static void ReadInt(JsonElement record, string name, ref int target)
    {
        if (TryGetMember(record, name, out var value))
        {
            // TryGetInt32 throws InvalidOperationException on a non-number, so the kind is tested
            // first. 3000000000 and 1.5 are numbers but fail the conversion, and the throw leaves
            // target unassigned.
            target = value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
                ? number
                : throw WrongType(name, "a 32-bit integer", value);
        }
    }

    public static void ReadFloat(JsonElement record, string name, ref float target)
    {
        if (TryGetMember(record, name, out var value))
        {
            // An overflowing number such as 1e39 can convert to infinity instead of failing, hence
            // the finite check.
            target = value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number)
                ? number
                : throw WrongType(name, "a number", value);
        }
    }

    public static void ReadDouble(JsonElement record, string name, ref double target)
    {
        if (TryGetMember(record, name, out var value))
        {
            target = value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && double.IsFinite(number)
                ? number
                : throw WrongType(name, "a number", value);
        }
    }

    public static void ReadBool(JsonElement record, string name, ref bool target)
    {
        if (TryGetMember(record, name, out var value))
        {
            target = value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw WrongType(name, "a boolean", value),
            };
        }
    }

    /// <summary>A string member; JSON null reads as absent (null).</summary>
    public static void ReadString(JsonElement record, string name, ref string? target)
    {
        if (TryGetMember(record, name, out var value))
        {
            // An explicit null overwrites a default already in target, whereas an absent member
            // keeps it.
            target = value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Null => null,
                _ => throw WrongType(name, "a string", value),
            };
        }
    }

    /// <summary>A list of strings; JSON null reads as absent (null).</summary>
    public static void ReadStringList(JsonElement record, string name, ref List<string>? target)
    {
        if (!TryGetMember(record, name, out var value))
        {
            return;
        }

        if (value.ValueKind == JsonValueKind.Null)
        {
            target = null;
            return;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw WrongType(name, "an array of strings", value);
        }

        // Filled aside so that a bad item leaves target as it was. An empty array gives an empty
        // list, not null.
        var list = new List<string>(value.GetArrayLength());
        foreach (var item in value.EnumerateArray())
        {
            list.Add(item.ValueKind == JsonValueKind.String
                ? item.GetString()!
                : throw WrongType(name, "an array of strings", item));
        }

        target = list;
    }

    /// <summary>
    /// Matching is case-sensitive, and the last of duplicate members wins.
    /// </summary>
    private static bool TryGetMember(JsonElement record, string name, out JsonElement value) =>
        record.TryGetProperty(name, out value);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression.
    /// </summary>
    private static JsonException WrongType(string name, string expected, JsonElement found) =>
        new($"\"{name}\" should be {expected}, found {found.ValueKind}.");
}
