using System.Text.Json;
using Engine;

namespace Velmo.HyperCasual;

/// <summary>
/// Root of the services layer: its own saved record and the player's A/B-test groups. Started
/// explicitly by the game controller through <see cref="ManualStart"/>.
/// </summary>
public sealed partial class SystemService : Component
{
    public const string SaveDataKey = "Velmo.HyperCasual.SystemService.SaveData";

    public ResolutionSettings resolutionSettings = new();

    private SaveData? saveData;

    /// <summary>
    /// Loads or creates the services' record and, on the first start of an install, draws the A/B
    /// groups (which saves the record) and then runs <paramref name="onTestGroupAssign"/>.
    /// </summary>
    public void ManualStart(IEnumerable<AbTestEntry?> abTestEntries, Action? onTestGroupAssign = null)
    {
        ArgumentNullException.ThrowIfNull(abTestEntries);
        PrepareStart();
        saveData = LoadSaveData() ?? SaveData.CreateNew(resolutionSettings.defaultUrpDpi, DateTime.UtcNow);
        ApplySavedResolution();
        if (!saveData.testGroupAssigned)
        {
            InitializeAbTests(abTestEntries);
            onTestGroupAssign?.Invoke();
        }

        FinishStart();
    }

    /// <summary>Writes the record and flushes the store; does nothing before <see cref="ManualStart"/>.</summary>
    public void Save()
    {
        if (saveData == null)
        {
            return;
        }

        var storage = World.Storage;
        storage.SetString(SaveDataKey, saveData.ToJson());
        storage.Save();
    }

    private SaveData? LoadSaveData()
    {
        var text = World.Storage.GetString(SaveDataKey);
        Log.Info(text);
        if (text.Length == 0)
        {
            return null;
        }

        try
        {
            var record = SaveData.FromJson(text);
            record.Verify(resolutionSettings.defaultUrpDpi);
            return record;
        }
        catch (JsonException exception)
        {
            Log.Exception(exception);
            return null;
        }
    }
}
