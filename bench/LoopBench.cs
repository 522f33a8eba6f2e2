/*
 * Fills a headless world with components that only bump a counter in their three update callbacks,
 * then times single frames and counts allocated bytes, printing both. The work per callback is
 * tiny, so the figures mostly reflect the loop's own dispatch.
 */
using Engine;

namespace Bench;

/// <summary>Cost of the bare frame loop: components stepped per frame, and bytes allocated per frame.</summary>
public static class LoopBench
{
    private sealed class Stepper : Component, IFixedUpdatable, IUpdatable, ILateUpdatable
    {
        public int Steps;

        public void FixedUpdate() => Steps++;

        public void Update() => Steps++;

        public void LateUpdate() => Steps++;
    }

    public static int Run(string[] args)
    {
        const int components = 1000;
        const int frames = 1000;
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        for (var i = 0; i < components; i++)
        {
            new GameObject("stepper " + i).AddComponent<Stepper>();
        }

        // Runs frames before timing so that start-up work stays out of the samples.
        host.RunFrames(120);
        var stats = BenchStats.Measure($"frame, {components} stepped components (ms)", frames, () => host.RunFrames(1));
        // Counted over a separate run of frames, so the timing code adds nothing to it.
        var allocated = AllocationMeter.AllocatedBytes(() => host.RunFrames(frames));

        Console.WriteLine(stats);
        Console.WriteLine($"{"bytes allocated per frame",-48} {allocated / (double)frames:F1}  (over {frames} frames)");
        return 0;
    }
}
