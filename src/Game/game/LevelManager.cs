using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// The level catalogue: the valid level lists, which one is in use and which level of it comes
/// next. Loading destroys the previous level at once and instantiates the next level's template
/// ("Levels/" + its name) under <see cref="levelRoot"/>. Between the two the physics world gives
/// back what the torn-down level made it keep, so a long run holds one level's worth, not every peak.
/// </summary>
public sealed class LevelManager : Component
{
    public const string LevelResourceFolder = "Levels/";

    public Transform? levelRoot;
    public List<LevelListScriptableObject> validLevelList = new();
    public bool enabledDebugLevel;
    public int debugLevelListIndex;
    public int debugInitialLevelIndex;
    public int debugLevelListLoopCount;

    private readonly List<Transform> _childrenToDestroy = new();
    private PhysicsWorld? _physics;
    private LevelBase? _currentLevel;
    private int _currentLevelIndex;
    private int _currentLevelListIndex;

    public LevelBase? CurrentLevel => _currentLevel;

    /// <summary>Index into the current list, as set (not wrapped by <see cref="SetLevelIndex"/>).</summary>
    public int CurrentLevelIndex => _currentLevelIndex;

    public int ValidLevelListCount => validLevelList.Count;

    public LevelListScriptableObject LevelList => validLevelList[_currentLevelListIndex];

    public LevelData CurrentLevelData => LevelList.LevelDataList[_currentLevelIndex % LevelCount];

    private int LevelCount => LevelList.LevelDataList.Count;

    public void SetLevelListIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        _currentLevelListIndex = index % ValidLevelListCount;
    }

    /// <summary>Sets the saved level index as it is; lookups wrap it by the list's level count.</summary>
    public void SetLevelIndex(int levelIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelIndex);
        _currentLevelIndex = levelIndex;
    }

    protected override void Awake() => _physics = World.GetSystem<PhysicsWorld>();

    public void LoadLevelList()
    {
        // The lists are scene data, complete at start-up.
    }

    public void LoadLevel()
    {
        var root = levelRoot ?? throw new InvalidOperationException("LevelManager has no level root.");
        DestroyLevelsUnder(root);
        _currentLevel = null;
        _physics?.ReleaseUnusedCapacity();

        var list = LevelList;
        Log.Info("[LevelManger] LoadLevel - list name: " + list.Name + ", level index: " + _currentLevelIndex + ", level count: " + LevelCount);
        var levelData = CurrentLevelData;
        var resourcePath = LevelResourceFolder + (levelData.Level?.Name ?? string.Empty);
        var template = World.Resources.Load<Template>(resourcePath);
        if (template == null)
        {
            Log.Error("[LevelManger] LoadLevel - no level template at \"" + resourcePath + "\"");
            return;
        }

        var clone = World.Instantiate(template, root);
        _currentLevel = clone.GetComponent<LevelBase>();
        if (_currentLevel == null)
        {
            Log.Error("[LevelManger] LoadLevel - \"" + resourcePath + "\" has no level component on its root");
        }

        Log.Info("[LevelManger] LoadLevel - current level obj name: " + clone.Name);
    }

    public void NextLevel()
    {
        _currentLevelIndex = (_currentLevelIndex + 1) % LevelCount;
        Log.Info("[LevelManger] NextLevel - level index: " + _currentLevelIndex + ", level count: " + LevelCount);
    }

    /// <summary>Jumps to <paramref name="index"/> wrapped by the level count (the developer menu passes 0 or more).</summary>
    public void JumpLevel(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        _currentLevelIndex = index % LevelCount;
        Log.Info("[LevelManger] SetNextLevel - level index: " + _currentLevelIndex + ", level count: " + LevelCount);
    }

    /// <summary>The override theme for a cleared count (themes rotate every four clears), or null when the list has none.</summary>
    public LevelColorSettings? GetOverrideLevelColorSettings(int clearLevelCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(clearLevelCount);
        var themes = LevelList.OverrideLevelColorSettings;
        return themes.Count == 0 ? null : themes[clearLevelCount / 4 % themes.Count];
    }

    public int GetDebugLevelClearCount() => _currentLevelIndex + (Math.Max(0, debugLevelListLoopCount) * LevelCount);

    private void DestroyLevelsUnder(Transform root)
    {
        _childrenToDestroy.Clear();
        _childrenToDestroy.AddRange(root.Children);
        foreach (var child in _childrenToDestroy)
        {
            child.GameObject.DestroyImmediate();
        }

        _childrenToDestroy.Clear();
    }
}
