using Engine;

namespace Game.Demos;

/// <summary>
/// Every demo scene by the name "--demo" takes, and the placeholder the game shows until its
/// levels exist. Each builds into a world that the game scene has already set up (systems and
/// service registry), so hosts, tests and benches build a demo the same way.
/// </summary>
public static class DemoScenes
{
    public const string Render = "render";
    public const string Ragdoll = "ragdoll";
    public const string Voxels = "voxels";
    public const string Battle = BattleDemo.DemoName;

    private static readonly Dictionary<string, Action<World, CommandLineOptions>> Builders = new(StringComparer.Ordinal)
    {
        [Render] = (world, _) => RenderDemoScene.Build(world, BodyDrawMode.Batched),
        [Ragdoll] = (world, _) => RagdollDemoScene.Build(world),
        [Voxels] = (world, _) => VoxelSandboxScene.Build(world),
        [Battle] = (world, options) => BattleDemo.Build(world, options.Level ?? 1, options.LevelList ?? 0, options.Autoplay),
        [HudDemo.DemoName] = (world, _) => HudDemo.Build(world),
    };

    public static IReadOnlyCollection<string> Names => Builders.Keys;

    /// <summary>
    /// Builds the demo <paramref name="name"/> (one of <see cref="Names"/>) into <paramref name="world"/>;
    /// <paramref name="options"/> carry a demo's own choices (the battle demo's level, list and autoplay).
    /// </summary>
    public static void Build(World world, string name, CommandLineOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!Builders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"No demo named '{name}'; the demos are {string.Join(", ", Names)}.", nameof(name));
        }

        build(world, options ?? CommandLineOptions.Defaults);
    }
}
