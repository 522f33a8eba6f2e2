using Engine.Physics;

namespace Platform.Tests.Physics;

public class PhysicsThreadPolicyTests
{
    [Theory]
    [InlineData(0, 8, 1)]
    [InlineData(PhysicsThreadPolicy.MultiThreadedFrom - 1, 8, 1)]
    [InlineData(PhysicsThreadPolicy.MultiThreadedFrom, 8, PhysicsThreadPolicy.MultiThreadedFrom / PhysicsThreadPolicy.WorkPerThread)]
    [InlineData(PhysicsThreadPolicy.WorkPerThread * 5, 8, 5)]
    [InlineData(PhysicsThreadPolicy.WorkPerThread * 50, 8, 8)]
    [InlineData(PhysicsThreadPolicy.WorkPerThread * 50, 1, 1)]
    public void Threads_grow_with_the_work_up_to_the_limit(int work, int maxThreads, int expected)
    {
        Assert.Equal(expected, PhysicsThreadPolicy.ThreadsFor(work, maxThreads));
    }

    [Fact]
    public void A_scene_near_a_threshold_keeps_its_thread_count_and_a_lasting_change_is_taken()
    {
        var policy = new PhysicsThreadPolicy();
        var big = PhysicsThreadPolicy.WorkPerThread * 4;

        for (var i = 0; i < PhysicsThreadPolicy.HoldSteps * 4; i++)
        {
            Assert.Equal(1, policy.Next(i % 2 == 0 ? big : 0, 8));
        }

        var chosen = 0;
        for (var i = 0; i < PhysicsThreadPolicy.HoldSteps; i++)
        {
            chosen = policy.Next(big, 8);
        }

        Assert.Equal(4, chosen);
    }

    private static readonly int BigScene = PhysicsThreadPolicy.WorkPerThread * 4;

    /// <summary>A policy that has held the size's choice of four threads for <see cref="BigScene"/> long enough to take it.</summary>
    private static PhysicsThreadPolicy WantingWorkers()
    {
        var policy = new PhysicsThreadPolicy();
        for (var i = 0; i < PhysicsThreadPolicy.HoldSteps; i++)
        {
            policy.Next(BigScene, 8);
        }

        return policy;
    }

    /// <summary>
    /// A big scene asks for workers; the measured cost decides between them and the calling thread alone,
    /// and the other choice is tried once every probe period. A slow outlier step (another process ran) moves little.
    /// </summary>
    [Theory]
    [InlineData(2.0, 1.0, 4)]
    [InlineData(1.0, 2.0, 1)]
    public void With_workers_wanted_the_cheaper_measured_choice_is_taken_and_the_other_tried_now_and_then(double singleMs, double multiMs, int expected)
    {
        var policy = WantingWorkers();
        var counts = new Dictionary<int, int>();
        for (var step = 0; step < PhysicsThreadPolicy.ProbeEvery * 4; step++)
        {
            var threads = policy.Next(BigScene, 8);
            counts[threads] = counts.GetValueOrDefault(threads) + 1;
            var outlier = step == PhysicsThreadPolicy.ProbeEvery * 2 ? 50.0 : 1.0;
            policy.Measured(threads, BigScene, (threads == 1 ? singleMs : multiMs) * outlier);
        }

        var other = expected == 1 ? 4 : 1;
        Assert.Equal(2, counts.Count);
        Assert.InRange(counts[other], 3, 6);
        Assert.Equal(expected, policy.Next(BigScene, 8));
    }

    [Fact]
    public void Workers_measured_slow_once_are_taken_again_once_a_try_shows_them_faster()
    {
        var policy = WantingWorkers();
        var workerSteps = 0;
        var slowOnce = true;
        for (var step = 0; step < PhysicsThreadPolicy.ProbeEvery * 2; step++)
        {
            var threads = policy.Next(BigScene, 8);
            workerSteps += threads > 1 ? 1 : 0;
            // Their first step hits a busy moment; after that they are twice as fast as one thread.
            policy.Measured(threads, BigScene, threads == 1 ? 2.0 : slowOnce ? 10.0 : 1.0);
            slowOnce &= threads == 1;
        }

        // The first period is spent alone after that slow step; from the first try on, on the workers.
        Assert.InRange(workerSteps, PhysicsThreadPolicy.ProbeEvery / 2, PhysicsThreadPolicy.ProbeEvery + 2);
    }

    [Fact]
    public void A_small_scene_stays_on_one_thread_whatever_was_measured()
    {
        var policy = new PhysicsThreadPolicy();
        policy.Measured(4, 100, 0.001);
        policy.Measured(1, 100, 10.0);

        for (var step = 0; step < PhysicsThreadPolicy.ProbeEvery * 2; step++)
        {
            Assert.Equal(1, policy.Next(PhysicsThreadPolicy.MultiThreadedFrom - 1, 8));
        }
    }
}
