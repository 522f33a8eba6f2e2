namespace Bench;

/// <summary>
/// Jitter2 times every stage of each step; their sum, without its callbacks (our write-back runs in its
/// last one on a step on the workers), is its own step, without the layer around it.
/// </summary>
internal static class JitterStepTimings
{
    public static double Total(Jitter2.World world)
    {
        var timings = world.DebugTimings;
        var total = 0.0;
        for (var stage = 0; stage < timings.Length; stage++)
        {
            if (stage is not ((int)Jitter2.World.Timings.PreStep or (int)Jitter2.World.Timings.PostStep))
            {
                total += timings[stage];
            }
        }

        return total;
    }
}
