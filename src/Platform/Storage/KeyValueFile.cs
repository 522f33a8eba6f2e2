using System.Text.Json;

namespace Engine;

/// <summary>
/// The on-disk form of <see cref="KeyValueStore"/>: {"version":1,"entries":{"key":"value",...}}.
/// Read and written field by field; anything else (bad JSON or UTF-8, an unpaired surrogate) is rejected as corrupt.
/// </summary>
internal static class KeyValueFile
{
    public const int Version = 1;

    /// <exception cref="InvalidDataException">The bytes are not a well-formed store file.</exception>
    public static Dictionary<string, string> Parse(byte[] bytes)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("the top level is not an object");
            if (!root.TryGetProperty("version", out JsonElement version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int versionNumber) || versionNumber != Version)
                throw new InvalidDataException($"missing or unsupported version (expected {Version})");
            if (!root.TryGetProperty("entries", out JsonElement entries) || entries.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("missing entries object");

            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty entry in entries.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"entry \"{entry.Name}\" is not a string");
                result[entry.Name] = entry.Value.GetString()!;
            }
            return result;
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException(exception.Message, exception);
        }
        catch (InvalidOperationException exception)
        {
            // A name or value escaping an unpaired surrogate (\ud800) has no string form.
            throw new InvalidDataException($"a name or value is not valid Unicode ({exception.Message})", exception);
        }
    }

    public static void Write(Stream stream, IReadOnlyDictionary<string, string> entries)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartObject("entries");
        foreach (KeyValuePair<string, string> entry in entries)
            writer.WriteString(entry.Key, entry.Value);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}
