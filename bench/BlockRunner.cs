namespace Bench;

/// <summary>
/// Runs a scene's variants the same honest way: a full warm-up pass first (every variant, every
/// code path jitted and every buffer grown, figures thrown away), then rounds on fresh scenes in
/// which the variants take turns in blocks of steps, the order reversed every other round, so
/// drift and neighbours on the machine fall on all of them alike. Figures pool over the rounds.
/// </summary>
public static class BlockRunner
{
    /// <summary>Variants step the round's shared scenes in blocks of <paramref name="blockSteps"/> (a steady or slowly changing state).</summary>
    public static IReadOnlyList<StepSamples> Run(
        IReadOnlyList<Func<IStepScene>> scenes,
        IReadOnlyList<BenchVariant> variants,
        int blockSteps,
        int rounds)
    {
        var samples = variants.Select(v => new StepSamples(v.Name, v.Threads, blockSteps * rounds + 16)).ToArray();
        for (var round = 0; round <= rounds; round++)
        {
            var built = scenes.Select(build => build()).ToArray();
            try
            {
                foreach (var index in Order(variants.Count, round))
                {
                    var variant = variants[index];
                    var scene = built[variant.SceneIndex];
                    variant.Configure(scene);
                    // Round 0 is the warm-up: stepped alike, recorded nowhere.
                    var into = round == 0 ? new StepSamples(variant.Name, variant.Threads, blockSteps + 16) : samples[index];
                    for (var i = 0; i < blockSteps; i++)
                    {
                        StepOnce(scene, into, variant.Threads);
                    }
                }
            }
            finally
            {
                foreach (var scene in built)
                {
                    scene.Dispose();
                }
            }
        }

        return samples;
    }

    /// <summary>
    /// Each variant steps a scene of its own (built anew for every turn) from its start until <see cref="IStepScene.Prepare"/> has been
    /// false for <paramref name="quietSteps"/> steps in a row (a fall until everything sleeps), at most
    /// <paramref name="maxSteps"/>; only the steps Prepare counted are measured.
    /// </summary>
    public static IReadOnlyList<StepSamples> RunFresh(
        IReadOnlyList<Func<IStepScene>> scenes,
        IReadOnlyList<BenchVariant> variants,
        int maxSteps,
        int quietSteps,
        int rounds)
    {
        var samples = variants.Select(v => new StepSamples(v.Name, v.Threads, maxSteps * rounds + 16)).ToArray();
        for (var round = 0; round <= rounds; round++)
        {
            foreach (var index in Order(variants.Count, round))
            {
                var variant = variants[index];
                using var scene = scenes[variant.SceneIndex]();
                variant.Configure(scene);
                var into = round == 0 ? new StepSamples(variant.Name, variant.Threads, maxSteps + 16) : samples[index];
                var quiet = 0;
                for (var i = 0; i < maxSteps && quiet < quietSteps; i++)
                {
                    quiet = StepOnce(scene, into, variant.Threads) ? 0 : quiet + 1;
                }
            }
        }

        return samples;
    }

    private static bool StepOnce(IStepScene scene, StepSamples into, int threads)
    {
        var counts = scene.Prepare();
        into.Step(scene, counts, recordThreads: threads == 0);
        return counts;
    }

    private static IEnumerable<int> Order(int count, int round) =>
        round % 2 == 1 ? Enumerable.Range(0, count) : Enumerable.Range(0, count).Reverse();
}
