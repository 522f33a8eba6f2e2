using System.Text;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// The player's progress. Stored as the compact JSON object of these fields, in this order:
/// {"LevelIndex":3,"ClearedLevelCount":3,"UnlockedWeapons":[0,2],"EquippedWeapon":2,"EquippedOption":0,"Money":120,"UnlockedOptions":[],"SeMuted":false}
/// </summary>
public sealed class SaveDataModel
{
    public const string LogSeparator = "========================================";

    public int LevelIndex;
    public int ClearedLevelCount;
    public List<int> UnlockedWeapons = new() { 0 };
    public int EquippedWeapon;
    public int EquippedOption;
    public int Money;
    public List<int> UnlockedOptions = new();
    public bool SeMuted;

    public SaveDataModel(bool seMuted)
    {
        SeMuted = seMuted;
    }

    /// <summary>After a clear: the next index, and a cleared count that never falls behind it.</summary>
    public void ClearedLevelIndex(int levelIndex)
    {
        LevelIndex = levelIndex;
        ClearedLevelCount = Math.Max(ClearedLevelCount + 1, levelIndex);
    }

    public void CheckValidData() => ClearedLevelCount = Math.Max(ClearedLevelCount, LevelIndex);

    public static void Log(SaveDataModel saveDataModel)
    {
        ArgumentNullException.ThrowIfNull(saveDataModel);
        Engine.Log.Info(LogSeparator);
        Engine.Log.Info($"[SaveDataModel] {nameof(LevelIndex)}: {saveDataModel.LevelIndex}");
        Engine.Log.Info($"[SaveDataModel] {nameof(ClearedLevelCount)}: {saveDataModel.ClearedLevelCount}");
        Engine.Log.Info(LogSeparator);
    }

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber(nameof(LevelIndex), LevelIndex);
            writer.WriteNumber(nameof(ClearedLevelCount), ClearedLevelCount);
            WriteIntArray(writer, nameof(UnlockedWeapons), UnlockedWeapons);
            writer.WriteNumber(nameof(EquippedWeapon), EquippedWeapon);
            writer.WriteNumber(nameof(EquippedOption), EquippedOption);
            writer.WriteNumber(nameof(Money), Money);
            WriteIntArray(writer, nameof(UnlockedOptions), UnlockedOptions);
            writer.WriteBoolean(nameof(SeMuted), SeMuted);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Reads a stored record, keeping every field that reads and repairing the others (see
    /// <see cref="SaveDataModelReader"/>); each repair is added to <paramref name="repairs"/> when
    /// given. A text that is not a JSON object throws <see cref="JsonException"/>.
    /// </summary>
    public static SaveDataModel FromJson(string json, ICollection<string>? repairs = null) =>
        SaveDataModelReader.Read(json, repairs ?? new List<string>());

    private static void WriteIntArray(Utf8JsonWriter writer, string name, List<int> values)
    {
        writer.WriteStartArray(name);
        foreach (var value in values)
        {
            writer.WriteNumberValue(value);
        }

        writer.WriteEndArray();
    }
}
