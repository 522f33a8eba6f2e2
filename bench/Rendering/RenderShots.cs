using Game.Demos;
using Desktop.Demo;
using Engine;
using Engine.Rendering;

namespace Bench.Rendering;

/// <summary>
/// Saves screenshots of the demo scene for looking at: plain, with effects, with effects and
/// bloom, and with a half render scale. `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- render-shots [folder]`.
/// </summary>
public static class RenderShots
{
    public static int Run(string[] args)
    {
        var folder = Path.GetFullPath(args.Length > 0 ? args[0] : "render-shots");
        Directory.CreateDirectory(folder);
        using var window = new RenderWindow(540, 960);
        Shoot(window, Path.Combine(folder, "demo.png"), effects: false, quality => { });
        Shoot(window, Path.Combine(folder, "effects.png"), effects: true, quality => { });
        Shoot(window, Path.Combine(folder, "bloom.png"), effects: true, quality =>
        {
            quality.BloomEnabled = true;
            quality.BloomThreshold = 0.8f;
            quality.BloomIntensity = 1f;
        });
        Shoot(window, Path.Combine(folder, "scale-half.png"), effects: true, quality => quality.Active = quality.Active with { RenderScale = 0.5f });
        Console.WriteLine($"screenshots in {folder}");
        return 0;
    }

    private static void Shoot(RenderWindow window, string path, bool effects, Action<QualitySettings> configure)
    {
        using var host = window.CreateHost(new WorldOptions { Seed = 7 });
        RenderDemoScene.Build(host.World, BodyDrawMode.Batched);
        if (effects)
        {
            RenderDemoScene.AddEffects(host.World);
        }

        configure(host.World.GetOrAddSystem<RenderScene>().Quality);
        window.RunFrames(host, 20, path);
        Console.WriteLine($"{Path.GetFileName(path),-16} draws {window.Renderer.Stats.DrawCalls}");
    }
}
