using Engine;

namespace Desktop;

/// <summary>Builds what the world runs; the same for the window and headless runs.</summary>
internal static class GameComposition
{
    public static void Build(World world) => Game.PlaceholderScene.Build(world);
}
