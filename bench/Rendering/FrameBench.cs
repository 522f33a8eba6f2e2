using System.Diagnostics;
using Desktop;
using Desktop.Demo;
using Engine;
using Engine.Rendering;
using Game;

namespace Bench.Rendering;

/// <summary>
/// One frame of the real desktop game on its heaviest level, split into where the CPU goes: the
/// game's update (fixed steps, animation, late update), our drawing code's own work, and the time
/// inside GL and Raylib calls (draw submissions, batch flushes, uniform and texture uploads, the
/// swap). With Mesa's software rasteriser the GL part is the "GPU"; the rest is the frame's CPU time
/// outside GL. The renderer waits for GL to finish before each swap, so one frame's rasterising is
/// not counted in the next frame's calls.
/// The level: list B level 15, eight enemies (the most any level has) on the walled arena with
/// two traps and three props, all full-detail fighters (the low-poly swap the game makes for crowded
/// levels is switched off), High quality (2048 shadow map, 4x multisampling), the player bot fighting
/// with a twin funnel. Each pass is a fresh game: warm-up passes until the JIT compiles nothing
/// during the measured frames, then one measured pass.
/// Options: --frames N measured frames (default 600), --into N frames of fighting before measuring
/// (default 120), --screenshot PATH a shot of the fight after the measured frames, --json PATH.
/// `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- frame`.
/// </summary>
public static class FrameBench
{
    private const int ListIndex = 1;
    private const int LevelIndex = 14;
    private const int TwinFunnelWeapon = 4;
    private const int TwinFunnelOption = 5;
    private const int StartFrameLimit = 3000;
    private const string Overrides = "LevelList=1,MultiEnemyLowPoly=9";

    private static readonly string SaveJson =
        $"{{\"LevelIndex\":{LevelIndex},\"ClearedLevelCount\":{LevelIndex},\"UnlockedWeapons\":[0,{TwinFunnelWeapon}],\"EquippedWeapon\":{TwinFunnelWeapon},"
        + $"\"EquippedOption\":{TwinFunnelOption},\"Money\":0,\"UnlockedOptions\":[{TwinFunnelOption}],\"SeMuted\":true}}";

    public static int Run(string[] args)
    {
        var frames = Options.Int(args, "--frames", 600);
        var into = Options.Int(args, "--into", 120);
        var screenshot = Options.Text(args, "--screenshot", string.Empty);
        var report = new BenchReport("frame", args);
        using var window = new RenderWindow(CommandLineOptions.DefaultWindowWidth, CommandLineOptions.DefaultWindowHeight, multisample: true);
        window.Renderer.FinishBeforeSwap = true;

        var warmup = JitWarmup.Run(() => Pass(window, into, frames, null, null));
        var phases = new FramePhases(frames);
        phases.Warmup = warmup;
        var fight = Pass(window, into, frames, phases, screenshot.Length > 0 ? Path.GetFullPath(screenshot) : null);
        phases.CompiledDuringFrames = fight;

        Console.WriteLine($"  {warmup}; methods compiled during the measured frames {fight}");
        phases.Print();
        phases.AddTo(report);
        report.WriteJsonLines();
        return 0;
    }

    /// <summary>A fresh game fought <paramref name="into"/> frames, then <paramref name="frames"/> frames measured into <paramref name="phases"/> (none while warming up); returns the methods compiled meanwhile.</summary>
    private static long Pass(RenderWindow window, int into, int frames, FramePhases? phases, string? screenshot)
    {
        var dataPath = Directory.CreateTempSubdirectory("voxelbrawl-frame-bench-").FullName;
        try
        {
            using var host = window.CreateHost(new WorldOptions { Seed = 5, DataPath = dataPath, LogToConsole = false });
            host.World.Storage.SetString(SaveData.SAVE_DATA_KEY, SaveJson);
            host.World.Storage.Save();
            var parsed = CommandLineOptions.Parse(["--autoplay", "--ab", Overrides], GameComposition.DemoNames);
            var main = GameComposition.Build(host.World, parsed.Options!) ?? throw new InvalidOperationException("the game was not built");
            host.World.GetOrAddSystem<RenderScene>().Quality.PlayerOverride = RenderQuality.High;

            for (var i = 0; i < StartFrameLimit && main.CurrentLevel is not { IsStartedLevel: true }; i++)
            {
                window.RunFrames(host, 1);
            }

            var level = main.CurrentLevel;
            if (level is not { IsStartedLevel: true })
            {
                throw new InvalidOperationException($"the bot did not start the fight within {StartFrameLimit} frames");
            }

            window.RunFrames(host, into);
            phases?.Describe(level, window.Renderer.Stats, host.World.GetOrAddSystem<RenderScene>().Renderers.Count);
            JitWarmup.WaitForIdle();
            var compiled = JitWarmup.CountCompiled(() =>
            {
                for (var i = 0; i < frames; i++)
                {
                    var allocated = GC.GetTotalAllocatedBytes(precise: true);
                    var start = Stopwatch.GetTimestamp();
                    window.RunFrames(host, 1);
                    var total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    phases?.Add(total, window.Renderer.Stats, GC.GetTotalAllocatedBytes(precise: true) - allocated, level.IsCleared || level.IsFailed);
                }
            });

            if (screenshot != null)
            {
                window.RunFrames(host, 1, screenshot);
                Console.WriteLine($"  screenshot of the fight: {screenshot}");
            }

            phases?.Finish(level);
            return compiled;
        }
        finally
        {
            Directory.Delete(dataPath, recursive: true);
        }
    }
}
