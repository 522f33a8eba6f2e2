/*
 * Copies every fight's samples into its own statistics, so the reported medians are taken over all
 * steps together and not averaged from per-fight medians. The benchmark hands one instance to its
 * measured fights, and none to warm-up fights. Each fight adds its whole steps first, then its
 * physics steps and draws if the raw replica is compared. Report comes last, once the pools are
 * filled.
 */
using Engine.Physics;

namespace Bench;

/// <summary>The battle's measured fights pooled: every fight's steps in one set of figures, and the JSON line.</summary>
internal sealed class FightTotals
{
    private readonly BenchStats _wholeSteps = new("whole fixed step, 1 thread (ms)");
    private readonly BenchStats _ours = new("physics step alone, ours (ms)");
    private readonly BenchStats _reference = new("physics step alone, raw Jitter2 (ms)");
    private readonly BenchStats _oursInside = new("  of which Jitter2's own step, ours (ms)");
    private readonly BenchStats _referenceInside = new("  of which Jitter2's own step, raw (ms)");
    /// <summary>
    /// One entry per enum value, in the order Enum.GetValues gives. AddPhysicsSteps matches stages
    /// by index alone, so the caller's array must be built in the same order.
    /// </summary>
    private readonly BenchStats[] _stages = Enum.GetValues<PhysicsStepStage>().Select(stage => new BenchStats(stage.ToString())).ToArray();
    private readonly List<double> _fightRatios = new();
    private long _allocated;
    /// <summary>
    /// Starts at the maximum so that the first fight's count replaces it.
    /// </summary>
    private int _fewestDraws = int.MaxValue;

    public void AddWholeSteps(BenchStats steps, long allocated)
    {
        AddAll(_wholeSteps, steps);
        _allocated += allocated;
    }

    public void AddPhysicsSteps(BenchStats ours, BenchStats reference, BenchStats oursInside, BenchStats referenceInside, BenchStats[] stages)
    {
        AddAll(_ours, ours);
        AddAll(_reference, reference);
        AddAll(_oursInside, oursInside);
        AddAll(_referenceInside, referenceInside);
        for (var stage = 0; stage < stages.Length; stage++)
        {
            AddAll(_stages[stage], stages[stage]);
        }

        // Kept per fight because the pooled ratio hides how far single fights differ.
        _fightRatios.Add(ours.Median / reference.Median);
    }

    public void AddDraws(int batchedBodies) => _fewestDraws = Math.Min(_fewestDraws, batchedBodies);

    public void Report(TextWriter log, int fights, bool reference)
    {
        // Three fights of 300 steps divide by 900; the floor of 1 makes an empty pool give 0
        // instead of NaN.
        var bytesPerStep = _allocated / (double)Math.Max(_wholeSteps.Count, 1);
        log.WriteLine($"all {fights} fights pooled");
        log.WriteLine("  " + _wholeSteps);
        log.WriteLine($"  {"bytes per step, all threads (mean)",-48} {bytesPerStep:F0}");
        // Without the replica the physics pools and the draw count were never filled, so the JSON
        // line leaves their fields out.
        if (!reference)
        {
            log.WriteLine($"{{\"suite\":\"battle\",\"fights\":{fights},\"stepMedianMs\":{_wholeSteps.Median:F4},\"stepP90Ms\":{_wholeSteps.P90:F4},\"stepMaxMs\":{_wholeSteps.Max:F4},\"bytesPerStep\":{bytesPerStep:F0}}}");
            return;
        }

        var ratio = _ours.Median / _reference.Median;
        PrintPhysicsSteps(log, _ours, _reference, _oursInside, _referenceInside, _stages);
        log.WriteLine($"  {"ratio ours / raw (medians of the pooled steps)",-48} {ratio:F2}  [fight by fight {string.Join(", ", _fightRatios.Select(r => r.ToString("F2")))}]");
        log.WriteLine($"{{\"suite\":\"battle\",\"fights\":{fights},\"stepMedianMs\":{_wholeSteps.Median:F4},\"stepP90Ms\":{_wholeSteps.P90:F4},\"stepMaxMs\":{_wholeSteps.Max:F4},\"bytesPerStep\":{bytesPerStep:F0},\"physicsMs\":{_ours.Median:F4},\"rawMs\":{_reference.Median:F4},\"ratio\":{ratio:F3},\"bodyDraws\":{_fewestDraws}}}");
    }

    /// <summary>Our physics steps against the raw replica's, Jitter2's own step inside each, our layer around it and its stages.</summary>
    public static void PrintPhysicsSteps(TextWriter log, BenchStats ours, BenchStats reference, BenchStats oursInside, BenchStats referenceInside, BenchStats[] stages)
    {
        log.WriteLine("  " + ours);
        log.WriteLine("  " + reference);
        log.WriteLine("  " + oursInside);
        log.WriteLine("  " + referenceInside);
        log.WriteLine($"  {"layer around Jitter2 (ours / its own step)",-48} {MedianRatio(ours, oursInside):F2}  [median of per-step ratios]");
        // Jitter's own stage is dropped by name, leaving the layer's share; times 1000 turns 0.25
        // ms into 250 us.
        log.WriteLine("    our stages (median us): " + string.Join(", ", stages.Where(s => s.Name != nameof(PhysicsStepStage.Jitter)).Select(s => $"{s.Name} {s.Median * 1000:F1}")));
    }

    /// <summary>The median over steps of <paramref name="whole"/>'s time over <paramref name="part"/>'s in the same step.</summary>
    public static double MedianRatio(BenchStats whole, BenchStats part)
    {
        // Samples pair up by index, so both sets must hold the same steps in the same order. Steps
        // of 2/1, 3/2 and 9/3 give 2, 1.5 and 3, so the median is 2, whereas dividing the medians
        // would give 1.5.
        var ratios = new BenchStats("ratio", whole.Count);
        for (var i = 0; i < whole.Count; i++)
        {
            // The floor keeps a part timed at zero from producing infinity or NaN.
            ratios.Add(whole.Values[i] / Math.Max(part.Values[i], 1e-9));
        }

        return ratios.Median;
    }

    private static void AddAll(BenchStats into, BenchStats from)
    {
        foreach (var value in from.Values)
        {
            into.Add(value);
        }
    }
}
