using System.Numerics;
using Engine.Physics;

namespace Platform.Tests.Physics;

[CollectionDefinition(nameof(WorkerPoolAllocationTests), DisableParallelization = true)]
public sealed class WorkerPoolAllocationCollection;

/// <summary>
/// A change of thread count costs its allocations when it is made, never in the steps after it: resizing the
/// worker pool, the new workers' first collision test, the write-back's lists for more tasks. Alone in the
/// process, as the pool is every world's and the bytes counted are every thread's.
/// </summary>
[Collection(nameof(WorkerPoolAllocationTests))]
public class WorkerPoolAllocationTests
{
    /// <summary>Twelve stacks of five resting boxes, each box its own write-back group: more than the tasks of nine threads.</summary>
    private const int Columns = 12;

    public static TheoryData<string, int> FixedCounts => new()
    {
        { "two threads", 2 },
        { "more threads than the world would choose", PhysicsThreadPolicy.MaxUsefulThreads + 1 },
    };

    [Theory]
    [MemberData(nameof(FixedCounts))]
    public void The_steps_after_a_thread_count_change_allocate_nothing_on_any_thread(string change, int threads)
    {
        _ = change;
        // Fresh worlds and a fresh resize each time: the first warms the process, and the test runner's own
        // threads now and then allocate in one.
        var least = long.MaxValue;
        for (var attempt = 0; attempt < 5 && least > 0; attempt++)
        {
            least = System.Math.Min(least, BytesOfStepsAfter(threads));
        }

        Assert.Equal(0, least);
    }

    [Fact]
    public void Handing_the_choice_back_to_the_world_sizes_the_pool_for_its_held_choice_at_once()
    {
        // Enough resting boxes for the world to choose workers from its size.
        using var stage = BoxStacks(columns: 120);
        var chosen = 1;
        for (var step = 0; step < PhysicsThreadPolicy.HoldSteps + 5; step++)
        {
            stage.Steps(1);
            chosen = System.Math.Max(chosen, stage.Physics.LastStepThreads);
        }

        Assert.Equal(System.Math.Min(2, PhysicsThreadPolicy.MaxUsefulThreads), chosen);
        stage.Physics.Threads = 3;
        stage.Steps(1);

        stage.Physics.Threads = null;

        Assert.Equal(chosen == 1 ? 3 : chosen, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount);
    }

    private static long BytesOfStepsAfter(int threads)
    {
        using var stage = BoxStacks(Columns);
        stage.Steps(5);
        // The pool at another count first, so that setting this one resizes it.
        stage.Physics.Threads = threads == 2 ? 3 : 2;
        stage.Steps(1);
        stage.Physics.Threads = threads;
        var before = GC.GetTotalAllocatedBytes(precise: true);
        stage.Steps(5);
        return GC.GetTotalAllocatedBytes(precise: true) - before;
    }

    private static PhysicsStage BoxStacks(int columns)
    {
        var stage = new PhysicsStage();
        for (var column = 0; column < columns; column++)
        {
            for (var level = 0; level < 5; level++)
            {
                stage.CreateBox($"box{column}.{level}", new Vector3(column % 12 * 1.5f - 8f, 0.25f + level * 0.5f, column / 12 * 1.5f - 8f), new Vector3(0.5f));
            }
        }

        return stage;
    }
}
