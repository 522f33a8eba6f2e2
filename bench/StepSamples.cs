using System.Diagnostics;

namespace Bench;

/// <summary>
/// The samples of one bench variant: ms per step, and bytes per step counted over every thread of
/// the process (the runtime's precise total, read outside the timed span so its cost is not timed).
/// </summary>
public sealed class StepSamples
{
    public StepSamples(string variant, int threads, int capacity)
    {
        Variant = variant;
        Threads = threads;
        Milliseconds = new BenchStats(variant, capacity);
        Bytes = new BenchStats(variant, capacity);
        Load = new BenchStats(variant, capacity);
    }

    public string Variant { get; }

    /// <summary>Threads asked for: 0 lets the physics world choose.</summary>
    public int Threads { get; }

    public BenchStats Milliseconds { get; }

    public BenchStats Bytes { get; }

    /// <summary>A per-step count that labels the state measured (awake bodies, candidate pairs).</summary>
    public BenchStats Load { get; }

    /// <summary>Threads the steps actually ran on (the most seen), for variants that let the world choose.</summary>
    public BenchStats StepThreads { get; } = new("threads", 1024);

    /// <summary>Methods the JIT compiled while this variant's measured steps ran: above zero, some were taken on code still being optimised.</summary>
    public long CompiledDuringSteps { get; set; }

    /// <summary>How the warm-up before these samples ended.</summary>
    public WarmupResult Warmup { get; set; }

    /// <summary>Steps run, counted or not.</summary>
    public int Steps { get; private set; }

    /// <summary>Runs one step; it counts when <paramref name="counts"/> (an awake step, a step that landed a hit).</summary>
    public void Step(IStepScene scene, bool counts, bool recordThreads)
    {
        var bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
        var start = Stopwatch.GetTimestamp();
        scene.Step();
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - bytesBefore;
        Steps++;
        if (!counts)
        {
            return;
        }

        Milliseconds.Add(elapsed);
        Bytes.Add(bytes);
        Load.Add(scene.Load);
        if (recordThreads)
        {
            StepThreads.Add(scene.ThreadsUsed);
        }
    }
}
