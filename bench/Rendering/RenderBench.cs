using Game.Demos;
using System.Diagnostics;
using Desktop.Demo;
using Engine;
using Engine.Rendering;

namespace Bench.Rendering;

/// <summary>
/// Drawing cost of the demo scene (toon stage, nine bodies of 250 voxel parts, debris) in a
/// 540×960 window: one draw per body without and with a 1024 shadow map, and one draw per part
/// for reference; plus our own CPU work per frame (packing part matrices).
/// Run under a display: `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- render`.
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 300;
        var screenshot = args.Length > 1 ? args[1] : null;
        using var window = new RenderWindow(540, 960);
        var batched = Measure(window, "frame, batched bodies, no shadows (ms)", BodyDrawMode.Batched, 0, frames, screenshot, out var batchedDraws, out var packing);
        var shadowed = Measure(window, "frame, batched bodies, 1024 shadow map (ms)", BodyDrawMode.Batched, 1024, frames, null, out _, out _);
        var perPart = Measure(window, "frame, one draw per part, no shadows (ms)", BodyDrawMode.PerPart, 0, frames, null, out var perPartDraws, out _);

        Console.WriteLine(batched + $"  draws {batchedDraws}");
        Console.WriteLine(shadowed);
        Console.WriteLine(perPart + $"  draws {perPartDraws}");
        Console.WriteLine(packing);
        Console.WriteLine($"{"per-part / batched frame time",-48} {perPart.Median / batched.Median:F2}x");
        return 0;
    }

    private static BenchStats Measure(RenderWindow window, string name, BodyDrawMode mode, int shadowMap, int frames, string? screenshot, out int draws, out BenchStats packing)
    {
        using var host = window.CreateHost(new WorldOptions { Seed = 7 });
        var bodies = RenderDemoScene.Build(host.World, mode);
        host.World.GetOrAddSystem<RenderScene>().Quality.Active = new RenderQuality("Bench", shadowMap, 1, 1f);
        window.RunFrames(host, 30);
        var stats = new BenchStats(name);
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            window.RunFrames(host, 1, screenshot != null && i == frames - 1 ? screenshot : null);
            stats.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        draws = window.Renderer.Stats.DrawCalls;
        var buffer = new System.Numerics.Vector4[RenderDemoScene.PartsPerBody * BatchedBodyRenderer.TexelsPerPart];
        packing = BenchStats.Measure("CPU: pack 9 bodies' part matrices (ms)", frames, () =>
        {
            // Each frame moves every body, so world matrices are recomputed as in play.
            foreach (var body in bodies)
            {
                body.Transform.LocalRotation = QuaternionMath.Euler(0f, 1f, 0f) * body.Transform.LocalRotation;
                body.PackPartData(buffer);
            }
        });
        return stats;
    }
}
