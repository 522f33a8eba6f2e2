namespace Game;

/// <summary>Marks something that acts in a level.</summary>
public interface IActor
{
}
