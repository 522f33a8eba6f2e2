namespace Bench;

/// <summary>
/// Runs a scene's variants the same honest way: warm-up rounds first (every variant, every code
/// path jitted and every buffer grown, figures thrown away) until the JIT compiled nothing during
/// one (<see cref="JitWarmup"/>), then rounds on fresh scenes in which the variants take turns in
/// blocks of steps, the order reversed every other round, so drift and neighbours on the machine
/// fall on all of them alike. Figures pool over the rounds; <see cref="StepSamples.CompiledDuringSteps"/>
/// says whether the JIT was still at work while they were taken.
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
        var warmup = JitWarmup.Run(() => RunRound(scenes, variants, blockSteps, 0, null));
        for (var round = 1; round <= rounds; round++)
        {
            RunRound(scenes, variants, blockSteps, round, samples);
        }

        return Finish(samples, warmup);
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
        var warmup = JitWarmup.Run(() => RunFreshRound(scenes, variants, maxSteps, quietSteps, 0, null));
        for (var round = 1; round <= rounds; round++)
        {
            RunFreshRound(scenes, variants, maxSteps, quietSteps, round, samples);
        }

        return Finish(samples, warmup);
    }

    /// <summary>One round on freshly built shared scenes; <paramref name="samples"/> null is a warm-up round. Returns methods compiled during its steps.</summary>
    private static long RunRound(IReadOnlyList<Func<IStepScene>> scenes, IReadOnlyList<BenchVariant> variants, int blockSteps, int round, StepSamples[]? samples)
    {
        var built = scenes.Select(build => build()).ToArray();
        try
        {
            JitWarmup.WaitForIdle();
            long compiled = 0;
            foreach (var index in Order(variants.Count, round))
            {
                var variant = variants[index];
                var scene = built[variant.SceneIndex];
                variant.Configure(scene);
                var into = samples?[index] ?? new StepSamples(variant.Name, variant.Threads, blockSteps + 16);
                compiled += StepMeasured(into, () =>
                {
                    for (var i = 0; i < blockSteps; i++)
                    {
                        StepOnce(scene, into, variant.Threads);
                    }
                });
            }

            return compiled;
        }
        finally
        {
            foreach (var scene in built)
            {
                scene.Dispose();
            }
        }
    }

    private static long RunFreshRound(IReadOnlyList<Func<IStepScene>> scenes, IReadOnlyList<BenchVariant> variants, int maxSteps, int quietSteps, int round, StepSamples[]? samples)
    {
        long compiled = 0;
        foreach (var index in Order(variants.Count, round))
        {
            var variant = variants[index];
            using var scene = scenes[variant.SceneIndex]();
            variant.Configure(scene);
            JitWarmup.WaitForIdle();
            var into = samples?[index] ?? new StepSamples(variant.Name, variant.Threads, maxSteps + 16);
            compiled += StepMeasured(into, () =>
            {
                var quiet = 0;
                for (var i = 0; i < maxSteps && quiet < quietSteps; i++)
                {
                    quiet = StepOnce(scene, into, variant.Threads) ? 0 : quiet + 1;
                }
            });
        }

        return compiled;
    }

    /// <summary>Runs the steps and counts what the JIT compiled during them (the caller let what the scene's set-up queued land first).</summary>
    private static long StepMeasured(StepSamples into, Action steps)
    {
        var compiled = JitWarmup.CountCompiled(steps);
        into.CompiledDuringSteps += compiled;
        return compiled;
    }

    private static IReadOnlyList<StepSamples> Finish(StepSamples[] samples, WarmupResult warmup)
    {
        foreach (var sample in samples)
        {
            sample.Warmup = warmup;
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
