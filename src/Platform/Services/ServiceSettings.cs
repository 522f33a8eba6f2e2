using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// Build configuration of the services (SDK keys, ad-unit ids, tokens, stand-in tuning), read from
/// "settings.json" in the data folder and from environment variables, never from source. An
/// environment variable "VOXELBRAWL_" + the name in upper snake case (MaxSdkKey →
/// VOXELBRAWL_MAX_SDK_KEY) wins over the file. A missing value reads as empty. Values are secrets
/// as far as this class knows: it never logs them.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "VOXELBRAWL_";

    private readonly IReadOnlyDictionary<string, string> _fileValues;
    private readonly Func<string, string?> _getEnvironmentVariable;

    public ServiceSettings(IReadOnlyDictionary<string, string>? fileValues = null, Func<string, string?>? getEnvironmentVariable = null)
    {
        _fileValues = fileValues ?? new Dictionary<string, string>();
        _getEnvironmentVariable = getEnvironmentVariable ?? (static _ => null);
    }

    /// <summary>No file, no environment: every value empty.</summary>
    public static ServiceSettings Empty { get; } = new();

    /// <summary>Reads the data folder's settings file (a flat JSON object) and the process environment.</summary>
    public static ServiceSettings Load(string dataPath, Logger log) =>
        Load(dataPath, log, Environment.GetEnvironmentVariable);

    public static ServiceSettings Load(string dataPath, Logger log, Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(dataPath);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        return new ServiceSettings(ReadFile(Path.Combine(dataPath, FileName), log), getEnvironmentVariable);
    }

    public string GetString(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var fromEnvironment = _getEnvironmentVariable(EnvironmentName(name));
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return fromEnvironment;
        }

        return _fileValues.TryGetValue(name, out var value) ? value : string.Empty;
    }

    public double GetDouble(string name, double defaultValue)
    {
        var text = GetString(name);
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
            ? value
            : defaultValue;
    }

    public bool GetBool(string name, bool defaultValue)
    {
        var text = GetString(name).Trim();
        if (text.Length == 0)
        {
            return defaultValue;
        }

        if (text == "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase) || text.Equals("yes", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (text == "0" || text.Equals("false", StringComparison.OrdinalIgnoreCase) || text.Equals("no", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        return defaultValue;
    }

    /// <summary>"MaxSdkKey" → "VOXELBRAWL_MAX_SDK_KEY".</summary>
    public static string EnvironmentName(string name)
    {
        var builder = new StringBuilder(EnvironmentPrefix, EnvironmentPrefix.Length + (name.Length * 2));
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (char.IsUpper(c) && i > 0 && (char.IsLower(name[i - 1]) || char.IsDigit(name[i - 1])))
            {
                builder.Append('_');
            }

            builder.Append(char.ToUpperInvariant(c));
        }

        return builder.ToString();
    }

    /// <summary>Settings are a handful of keys; a larger file is not ours to read.</summary>
    public const long MaximumFileBytes = 1024 * 1024;

    private static Dictionary<string, string> ReadFile(string path, Logger log)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var read = BoundedFile.Read(path, MaximumFileBytes);
        if (read.Outcome == FileReadOutcome.Missing)
        {
            return values;
        }

        if (read.Outcome != FileReadOutcome.Read)
        {
            log.Warning($"[ServiceSettings] {FileName} {read.Problem}; using no settings from it");
            return values;
        }

        try
        {
            using var document = JsonDocument.Parse(read.Bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"[ServiceSettings] {FileName} is not a JSON object; using no settings from it");
                return values;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                ReadEntry(property, values, log);
            }
        }
        catch (JsonException exception)
        {
            // The message of a JSON error never quotes the value, so no secret reaches the log.
            log.Warning($"[ServiceSettings] cannot read {FileName}: {exception.GetType().Name}; using no settings from it");
            values.Clear();
        }

        return values;
    }

    /// <summary>One entry; one that is not valid text (an unpaired surrogate escape) is skipped, the others kept.</summary>
    private static void ReadEntry(JsonProperty property, Dictionary<string, string> values, Logger log)
    {
        string name;
        try
        {
            name = property.Name;
        }
        catch (InvalidOperationException)
        {
            log.Warning($"[ServiceSettings] {FileName}: an entry's name is not valid text; ignored");
            return;
        }

        switch (property.Value.ValueKind)
        {
            case JsonValueKind.String:
                try
                {
                    values[name] = property.Value.GetString() ?? string.Empty;
                }
                catch (InvalidOperationException)
                {
                    log.Warning($"[ServiceSettings] {FileName}: '{name}' is not valid text; ignored");
                }

                break;
            case JsonValueKind.Number:
                values[name] = property.Value.GetRawText();
                break;
            case JsonValueKind.True:
            case JsonValueKind.False:
                values[name] = property.Value.GetBoolean() ? "true" : "false";
                break;
            default:
                log.Warning($"[ServiceSettings] {FileName}: '{name}' is not a string, number or bool; ignored");
                break;
        }
    }
}
