namespace Bench;

/// <summary>Jitter2 times every stage of each step; their sum is its own step, without the layer around it.</summary>
internal static class JitterStepTimings
{
    public static double Total(Jitter2.World world)
    {
        var total = 0.0;
        foreach (var stage in world.DebugTimings)
        {
            total += stage;
        }

        return total;
    }
}
