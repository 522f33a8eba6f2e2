using Engine;

namespace MeshVoxelization;

/// <summary>
/// The game's voxel bodies as resources under "DestructibleVoxelMeshes/": either authored lazily,
/// each the first time it is loaded, or all at once in parallel at start-up.
/// </summary>
public static class VoxelContent
{
    public const string LowDetailSuffix = "_Low";

    public static readonly IReadOnlyDictionary<string, VoxelFighterStyle> FighterStyles = new Dictionary<string, VoxelFighterStyle>
    {
        ["VoxelFighter_Blue"] = new(
            VoxelFighterStyle.Rgb(0xF2C29B), VoxelFighterStyle.Rgb(0x3B2A20), VoxelFighterStyle.Rgb(0x2F7DE1), VoxelFighterStyle.Rgb(0xF4F4F4),
            VoxelFighterStyle.Rgb(0x26324F), VoxelFighterStyle.Rgb(0x6B4A2E), VoxelFighterStyle.Rgb(0xE8E8E8), VoxelFighterStyle.Rgb(0xF29A2E)),
        ["VoxelFighter_Red"] = new(
            VoxelFighterStyle.Rgb(0xE8B48E), VoxelFighterStyle.Rgb(0x1E1A18), VoxelFighterStyle.Rgb(0xD83A34), VoxelFighterStyle.Rgb(0xFFD23F),
            VoxelFighterStyle.Rgb(0x3A3A3A), VoxelFighterStyle.Rgb(0x222222), VoxelFighterStyle.Rgb(0x2B2B2B), VoxelFighterStyle.Rgb(0x2B2B2B)),
        ["VoxelFighter_Green"] = new(
            VoxelFighterStyle.Rgb(0xC98E64), VoxelFighterStyle.Rgb(0x5A3A1E), VoxelFighterStyle.Rgb(0x3FA34D), VoxelFighterStyle.Rgb(0x1F5E2A),
            VoxelFighterStyle.Rgb(0x6B5B3E), VoxelFighterStyle.Rgb(0x3E2F1C), VoxelFighterStyle.Rgb(0x4A3A28), VoxelFighterStyle.Rgb(0x8A6A3A)),
        ["VoxelFighter_Purple"] = new(
            VoxelFighterStyle.Rgb(0xF5D0B0), VoxelFighterStyle.Rgb(0xE8E0D0), VoxelFighterStyle.Rgb(0x7B4BC9), VoxelFighterStyle.Rgb(0xE84BA8),
            VoxelFighterStyle.Rgb(0x2A2140), VoxelFighterStyle.Rgb(0xE84BA8), VoxelFighterStyle.Rgb(0x1C1630), VoxelFighterStyle.Rgb(0xE8E0D0)),
    };

    public const string CrateName = "VoxelProp_Crate";

    /// <summary>Every body name: each fighter in full and low detail, then the props.</summary>
    public static IEnumerable<string> BodyNames =>
        FighterStyles.Keys.SelectMany(name => new[] { name, name + LowDetailSuffix }).Append(CrateName);

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var name in BodyNames)
        {
            var bodyName = name;
            world.Resources.RegisterLazy(MeshVoxelization.ResourcePath(bodyName), () => VoxelBodyAuthoring.Author(CreateBlueprint(bodyName), world));
        }
    }

    /// <summary>
    /// Authors every body now, all at once on the thread pool, and registers the results, so start-up
    /// pays for the slowest body rather than the sum. Each body is built in a throwaway world of its
    /// own (authoring makes scene objects); what those worlds log is replayed into this one.
    /// </summary>
    public static void RegisterAuthoredInParallel(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var names = BodyNames.ToArray();
        var assets = new VoxelBodyAsset?[names.Length];
        var logs = new List<LogEntry>[names.Length];
        var failures = new Exception?[names.Length];
        Parallel.For(0, names.Length, i =>
        {
            logs[i] = new List<LogEntry>();
            using var authoringWorld = new World(new WorldOptions { DataPath = world.Application.DataPath });
            authoringWorld.Log.MessageLogged += logs[i].Add;
            try
            {
                assets[i] = VoxelBodyAuthoring.Author(CreateBlueprint(names[i]), authoringWorld);
            }
            catch (Exception exception)
            {
                failures[i] = exception;
            }
        });

        world.MakeCurrent();
        for (var i = 0; i < names.Length; i++)
        {
            foreach (var entry in logs[i])
            {
                world.Log.Forward(entry);
            }

            if (assets[i] is { } asset)
            {
                world.Resources.Register(MeshVoxelization.ResourcePath(names[i]), asset);
            }
            else
            {
                world.Log.Exception(failures[i]!);
            }
        }
    }

    public static VoxelModelBlueprint CreateBlueprint(string bodyName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bodyName);
        if (bodyName == CrateName)
        {
            return VoxelPropBlueprints.Crate(bodyName);
        }

        var lowDetail = bodyName.EndsWith(LowDetailSuffix, StringComparison.Ordinal);
        var styleName = lowDetail ? bodyName[..^LowDetailSuffix.Length] : bodyName;
        if (!FighterStyles.TryGetValue(styleName, out var style))
        {
            throw new ArgumentException($"Unknown voxel body '{bodyName}'.", nameof(bodyName));
        }

        return VoxelFighterBlueprints.Create(bodyName, style, lowDetail);
    }
}
