namespace Game;

/// <summary>The slots of the game's A/B-test entries; slots 2, 3, 4, 6, 7 and 8 hold none.</summary>
public enum ABTest
{
    LevelList = 0,
    ShowLevelNumber = 1,
    MultiEnemyLowPoly = 5,
    ConnectionTimeCheck = 9,
    Count = 10,
}
