namespace Game;

/// <summary>
/// The combo count as battle code sees it: the player controller counts each hit the player lands,
/// and the fighting character reads the count for the player's damage bonus. The combo display
/// implements it and is registered under this type, so battle code does not depend on the presentation.
/// </summary>
public interface IComboCounter
{
    int comboNumber { get; }

    void IncrementCombo();
}
