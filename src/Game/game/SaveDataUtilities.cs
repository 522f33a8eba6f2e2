using System.Text.Json;
using Engine;

namespace Game;

/// <summary>Reads, writes and deletes a <see cref="SaveDataModel"/> under a key of the world's key-value store.</summary>
public static class SaveDataUtilities
{
    /// <summary>
    /// Whether a record came out of the text under <paramref name="saveDataKey"/>. An absent key is
    /// simply no record; a text that does not read as a record is logged and is no record either.
    /// </summary>
    public static bool TryLoad(string saveDataKey, out SaveDataModel? data)
    {
        ArgumentNullException.ThrowIfNull(saveDataKey);
        data = null;
        var text = World.Current.Storage.GetString(saveDataKey);
        if (text.Length == 0)
        {
            return false;
        }

        try
        {
            data = SaveDataModel.FromJson(text);
            return true;
        }
        catch (JsonException exception)
        {
            Log.Warning($"[SaveDataUtilities.TryLoad] unreadable save data under \"{saveDataKey}\": {exception.Message}");
            return false;
        }
    }

    /// <summary>Stores the record and writes the store to disk at once.</summary>
    public static void Save(string saveDataKey, SaveDataModel content)
    {
        ArgumentNullException.ThrowIfNull(saveDataKey);
        ArgumentNullException.ThrowIfNull(content);
        var storage = World.Current.Storage;
        storage.SetString(saveDataKey, content.ToJson());
        storage.Save();
    }

    public static void Delete(string saveDataKey)
    {
        ArgumentNullException.ThrowIfNull(saveDataKey);
        World.Current.Storage.DeleteKey(saveDataKey);
    }
}
