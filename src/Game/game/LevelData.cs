using Engine;

namespace Game;

/// <summary>One entry of a level list: the level template (its name names the resource) and its enemy reinforcement.</summary>
public sealed class LevelData
{
    public Template? Level;

    public float ReinforceRate = 1f;
}
