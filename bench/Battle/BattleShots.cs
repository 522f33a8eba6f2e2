using Desktop.Demo;
using Engine;
using Game.Demos;

namespace Bench;

/// <summary>
/// Screenshots of fights for looking at: the battle demo with the player bot, the player carrying
/// each kind of weapon and option, with the draw calls of the last frame (one window per process: run it
/// again with another size for a wide screen).
/// `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- battle-shots [folder] [WxH]`.
/// </summary>
public static class BattleShots
{
    private static readonly (string Name, int Level, int Weapon, int Option, int Frames)[] Shots =
    [
        ("sword-ring", 3, 1, 3, 300),
        ("twin-funnel", 6, 4, 5, 330),
        ("spear-shield", 8, 7, 8, 330),
        ("cross-ring", 12, 10, 2, 360),
    ];

    public static int Run(string[] args)
    {
        var folder = Path.GetFullPath(args.Length > 0 ? args[0] : "battle-shots");
        var size = args.Length > 1 ? args[1].Split('x') : ["540", "960"];
        if (size.Length != 2 || !int.TryParse(size[0], out var width) || !int.TryParse(size[1], out var height) || width < 64 || height < 64)
        {
            Console.Error.WriteLine($"battle-shots: the window size must look like 540x960, got '{string.Join('x', size)}'");
            return 2;
        }

        Directory.CreateDirectory(folder);
        using var window = new RenderWindow(width, height);
        foreach (var shot in Shots)
        {
            using var host = window.CreateHost(new WorldOptions { Seed = 3 });
            Game.GameScene.Build(host.World, new Game.GameSceneOptions { WithGameOwners = false });
            var session = BattleDemo.Build(host.World, shot.Level, 0, autoplay: true);
            session.EquippedWeapon = shot.Weapon;
            session.EquippedOption = shot.Option;
            var path = Path.Combine(folder, $"{shot.Name}-{width}x{height}.png");
            window.RunFrames(host, shot.Frames, path);
            Console.WriteLine($"{Path.GetFileName(path),-28} draws {window.Renderer.Stats.DrawCalls}");
        }

        Console.WriteLine($"screenshots in {folder}");
        return 0;
    }
}
