using System.Diagnostics;
using System.Runtime;

namespace Bench;

/// <summary>
/// Warm-up that waits for tiered compilation to finish. Hot code is recompiled in the background
/// for a while after it first runs (quick code, then instrumented, then optimised, each stage held
/// back until the JIT has been idle for a moment), so a fixed number of warm-up steps can end with
/// the measured code still unoptimised: the battle step measured a third slower that way.
/// </summary>
public static class JitWarmup
{
    public const int MaxPasses = 12;

    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan IdleFor = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan IdleWaitLimit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Runs warm-up passes until one compiled no method in the part it measures (the count
    /// <paramref name="pass"/> returns, from <see cref="CountCompiled"/>), at most <see cref="MaxPasses"/>.
    /// </summary>
    public static WarmupResult Run(Func<long> pass)
    {
        long compiled = 0;
        for (var passes = 1; passes <= MaxPasses; passes++)
        {
            compiled = pass();
            if (compiled == 0)
            {
                return new WarmupResult(passes, 0);
            }
        }

        return new WarmupResult(MaxPasses, compiled);
    }

    /// <summary>Methods the JIT compiled (on any thread) while <paramref name="measured"/> ran.</summary>
    public static long CountCompiled(Action measured)
    {
        var before = JitInfo.GetCompiledMethodCount();
        measured();
        return JitInfo.GetCompiledMethodCount() - before;
    }

    /// <summary>
    /// Waits until the JIT has compiled nothing for a while, so what a scene's set-up queued for
    /// recompiling lands before the measured steps instead of inside them.
    /// </summary>
    public static void WaitForIdle()
    {
        var start = Stopwatch.GetTimestamp();
        var last = JitInfo.GetCompiledMethodCount();
        var idleSince = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(idleSince) < IdleFor && Stopwatch.GetElapsedTime(start) < IdleWaitLimit)
        {
            Thread.Sleep(Poll);
            var now = JitInfo.GetCompiledMethodCount();
            if (now != last)
            {
                last = now;
                idleSince = Stopwatch.GetTimestamp();
            }
        }
    }
}

/// <summary>How a warm-up ended: <see cref="CompiledInLastPass"/> above zero means the JIT was still busy when it stopped.</summary>
public readonly record struct WarmupResult(int Passes, long CompiledInLastPass)
{
    public bool Settled => CompiledInLastPass == 0;

    public override string ToString() => Settled
        ? $"warm after {Passes} warm-up passes (the JIT compiled nothing in the last one's measured steps)"
        : $"NOT settled: the JIT still compiled {CompiledInLastPass} methods in warm-up pass {Passes}";
}
