using System.Text.Json;
using Engine;

namespace Game;

/// <summary>Reads, writes and deletes a <see cref="SaveDataModel"/> under a key of the world's key-value store.</summary>
public static class SaveDataUtilities
{
    /// <summary>
    /// Whether a record came out of the text under <paramref name="saveDataKey"/>. An absent key is
    /// simply no record; a text that is not a JSON object is logged and is no record either. Bad
    /// fields of a readable record are repaired, each repair logged as a warning.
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

        var repairs = new List<string>();
        try
        {
            data = SaveDataModel.FromJson(text, repairs);
        }
        catch (JsonException exception)
        {
            Log.Warning($"[SaveDataUtilities.TryLoad] unreadable save data under \"{saveDataKey}\": {exception.Message}");
            return false;
        }

        foreach (var repair in repairs)
        {
            Log.Warning($"[SaveDataUtilities.TryLoad] repaired save data under \"{saveDataKey}\": {repair}");
        }

        return true;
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
