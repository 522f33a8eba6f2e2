/*
 * Keeps the game's own data as JSON text inside the services record's userData string, so it is
 * written to storage together with that record by Save.
 */
using System.Text.Json;
using Engine;

namespace Velmo.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>
    /// System.Text.Json skips public fields by default, so data classes built from fields would be
    /// stored empty without this option.
    /// </summary>
    private static readonly JsonSerializerOptions UserDataJson = new() { IncludeFields = true };

    /// <summary>The game's own record kept inside the services record; a new T when there is none or it cannot be read.</summary>
    public T LoadUserData<T>() where T : class, new()
    {
        T? data = null;
        var text = RequireRecord().userData;
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                data = JsonSerializer.Deserialize<T>(text, UserDataJson);
            }
            catch (Exception exception) when (exception is JsonException or NotSupportedException)
            {
                Log.Exception(exception);
            }
        }

        // Also covers the stored text "null", which deserializes to null without throwing.
        return data ?? new T();
    }

    public bool SaveUserData<T>(T data) where T : class
    {
        try
        {
            // Serialization runs before the assignment, so if it throws, the earlier userData
            // stays in place and nothing is saved.
            RequireRecord().userData = JsonSerializer.Serialize(data, UserDataJson);
            Save();
            return true;
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Exception(exception);
            return false;
        }
    }
}
