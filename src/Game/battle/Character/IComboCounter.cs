namespace Game;

/// <summary>
/// The current combo count as the fighting character reads it for the player's damage bonus. The
/// combo display implements it and is registered under this type, so battle code does not depend on
/// the presentation layer.
/// </summary>
public interface IComboCounter
{
    int comboNumber { get; }
}
