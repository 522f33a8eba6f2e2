/*
 * Turns player settings into indented JSON and back, so that what Write emits, Parse accepts.
 * PlayerSettingsStore calls Parse once when it opens a file that could be read, and Write on every
 * save. Parse checks the root and the version first, then pulls each member through a small typed
 * reader that either returns a value, falls back to the default or throws InvalidDataException.
 * The store catches that exception, moves the file aside and starts from the defaults. The class
 * holds no state, and member names are spelled out in both directions, so a rename must be made in
 * both.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// The on-disk form of <see cref="PlayerSettings"/>: a JSON object with a version and one member per
/// setting, read field by field. Unknown members are ignored and missing ones keep their defaults
/// (an older or newer file still loads); a member of the wrong kind makes the file corrupt.
/// </summary>
internal static class PlayerSettingsFile
{
    /// <summary>
    /// Raising this makes Parse reject files already on disk; a new optional member needs no raise,
    /// since readers fall back when it is absent.
    /// </summary>
    public const int Version = 1;

    /// <exception cref="InvalidDataException">The bytes are not a settings file.</exception>
    public static PlayerSettings Parse(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the top level is not an object");
            }

            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var number) || number != Version)
            {
                throw new InvalidDataException($"missing or unsupported version (expected {Version})");
            }

            var defaults = PlayerSettings.Defaults;
            // Range rules live in the init accessors, not here: a masterVolumePercent of 150 loads
            // as 100, and a frameCap of 75, not among FrameCaps, loads as 0.
            return new PlayerSettings
            {
                MasterVolumePercent = Int(root, "masterVolumePercent", defaults.MasterVolumePercent),
                EffectsVolumePercent = Int(root, "effectsVolumePercent", defaults.EffectsVolumePercent),
                Quality = Named(root, "quality", defaults.Quality),
                VSync = Bool(root, "vsync", defaults.VSync),
                FrameCap = Int(root, "frameCap", defaults.FrameCap),
                ScreenShake = Bool(root, "screenShake", defaults.ScreenShake),
                Language = Named(root, "language", defaults.Language),
                Fullscreen = Bool(root, "fullscreen", defaults.Fullscreen),
                Window = Placement(root),
            };
        }
        catch (JsonException exception)
        {
            // Malformed JSON is rethrown as the one exception type the store treats as corruption.
            throw new InvalidDataException(exception.Message, exception);
        }
    }

    public static void Write(Stream stream, PlayerSettings settings)
    {
        // Disposing the writer on return pushes its buffered text into the stream but leaves the
        // stream open, so the caller can still flush it to disk.
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteNumber("masterVolumePercent", settings.MasterVolumePercent);
        writer.WriteNumber("effectsVolumePercent", settings.EffectsVolumePercent);
        writer.WriteString("quality", settings.Quality.ToString());
        writer.WriteBoolean("vsync", settings.VSync);
        writer.WriteNumber("frameCap", settings.FrameCap);
        writer.WriteBoolean("screenShake", settings.ScreenShake);
        writer.WriteString("language", settings.Language.ToString());
        writer.WriteBoolean("fullscreen", settings.Fullscreen);
        // A null window is left out entirely, which Placement reads back as null.
        if (settings.Window is { } window)
        {
            writer.WriteStartObject("window");
            writer.WriteNumber("x", window.X);
            writer.WriteNumber("y", window.Y);
            writer.WriteNumber("width", window.Width);
            writer.WriteNumber("height", window.Height);
            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }

    private static int Int(JsonElement root, string name, int fallback)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        // 1.5 or a number beyond the int range fails TryGetInt32 and so rejects the whole file
        // instead of using the fallback.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw new InvalidDataException($"\"{name}\" is not a whole number");
    }

    private static bool Bool(JsonElement root, string name, bool fallback)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"\"{name}\" is not true or false"),
        };
    }

    /// <summary>An enumeration by its name only (numbers could name values that do not exist).</summary>
    private static T Named<T>(JsonElement root, string name, T fallback) where T : struct, Enum
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        // Enum.TryParse also takes numbers, so "1" would become Low and pass IsDefined; the digit
        // test stops it. That test comes last because TryParse has by then refused empty text,
        // which has no first character. Case counts: "low" is refused.
        if (text == null || !Enum.TryParse<T>(text, ignoreCase: false, out var parsed) || !Enum.IsDefined(parsed) || char.IsDigit(text[0]))
        {
            throw new InvalidDataException($"\"{name}\" is not one of {string.Join(", ", Enum.GetNames<T>())}");
        }

        return parsed;
    }

    private static WindowPlacement? Placement(JsonElement root)
    {
        // Only here does an explicit null count as absent; the other readers throw on it.
        if (!root.TryGetProperty("window", out var window) || window.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (window.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("\"window\" is not an object");
        }

        var placement = new WindowPlacement(Int(window, "x", 0), Int(window, "y", 0), Int(window, "width", 0), Int(window, "height", 0));
        // A missing width or height arrives as 0 and is caught here, while a missing x or y simply
        // means 0. Negative positions pass.
        if (placement.Width < 1 || placement.Height < 1)
        {
            throw new InvalidDataException("\"window\" has no size");
        }

        return placement;
    }
}
