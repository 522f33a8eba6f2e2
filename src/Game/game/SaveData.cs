namespace Game;

/// <summary>The player's progress record and the key it is stored under.</summary>
public sealed class SaveData
{
    public const string SAVE_DATA_KEY = "SAVE_DATA_KEY";

    private readonly SaveDataModel _saveDataModel;

    public SaveData(SaveDataModel saveDataModel)
    {
        _saveDataModel = saveDataModel ?? throw new ArgumentNullException(nameof(saveDataModel));
    }

    public SaveDataModel SaveDataModel => _saveDataModel;

    /// <summary>The stored record with its cleared count raised to its level index, or null when there is none (or it is unreadable).</summary>
    public static SaveData? Load()
    {
        if (!SaveDataUtilities.TryLoad(SAVE_DATA_KEY, out var model) || model == null)
        {
            return null;
        }

        model.CheckValidData();
        return new SaveData(model);
    }

    public void Save() => SaveDataUtilities.Save(SAVE_DATA_KEY, _saveDataModel);

    public static void Delete() => SaveDataUtilities.Delete(SAVE_DATA_KEY);

    public void Log() => SaveDataModel.Log(_saveDataModel);
}
