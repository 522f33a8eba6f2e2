using JitterWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Picks the thread count of a physics step from the scene's size. Waking workers and splitting
/// the step costs a fixed share per step, so small scenes step fastest on the calling thread alone.
/// The work of a scene is what the step walks: awake bodies, the solver's contacts and joints (each
/// once per substep) and the broadphase's candidate pairs. Measured warm on 15 cores: nine voxel
/// fighters standing (≈ 2,000 units) step as fast on 8 threads as on one; nine ragdolls among 500
/// boxes (≈ 7,800) 1.7× faster on 8, 33 voxel fighters (≈ 7,300) 1.2×, 2,000 falling boxes
/// (≈ 10,400) 1.7×. So from <see cref="MultiThreadedFrom"/> units on, every
/// <see cref="WorkPerThread"/> units get a thread, up to <see cref="MaxUsefulThreads"/>. A choice
/// holds for <see cref="HoldSteps"/> steps before it changes, so a scene near a threshold does not
/// flip every step (resizing the worker pool is not free).
/// </summary>
public sealed class PhysicsThreadPolicy
{
    /// <summary>Work below this steps on the calling thread alone.</summary>
    public const int MultiThreadedFrom = 4000;

    /// <summary>Work units per thread once stepping is multithreaded.</summary>
    public const int WorkPerThread = 2000;

    /// <summary>Steps a new choice must persist before it is taken.</summary>
    public const int HoldSteps = 25;

    private int _current = 1;
    private int _pending = 1;
    private int _pendingSteps;

    /// <summary>Half the cores (the other half draw, run the game and the rest of the machine), at most 8.</summary>
    public static int MaxUsefulThreads { get; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>Threads worth using for <paramref name="work"/> units, at most <paramref name="maxThreads"/>.</summary>
    public static int ThreadsFor(int work, int maxThreads)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(work);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxThreads, 1);
        return work < MultiThreadedFrom ? 1 : Math.Clamp(work / WorkPerThread, 1, maxThreads);
    }

    /// <summary>
    /// Work units of a scene: each awake body, contact and joint constraint counts once per substep
    /// and solver pass, each candidate pair of the broadphase once.
    /// </summary>
    public static int Work(int awakeBodies, int contacts, int constraints, int candidatePairs, int substeps)
    {
        var solverRows = (long)awakeBodies + contacts + constraints;
        var work = solverRows * substeps + candidatePairs;
        return (int)Math.Min(work, int.MaxValue);
    }

    /// <summary>The work units of <paramref name="world"/> as it stands before a step.</summary>
    internal static int Work(JitterWorld world)
    {
        var data = world.RawData;
        return Work(
            world.RigidBodies.ActiveCount,
            data.ActiveContacts.Length,
            data.ActiveConstraints.Length + data.ActiveSmallConstraints.Length,
            world.DynamicTree.HashSetInfo.Count,
            world.SubstepCount);
    }

    /// <summary>The thread count for a step of <paramref name="work"/> units, held until a new choice has persisted.</summary>
    internal int Next(int work, int maxThreads)
    {
        var wanted = ThreadsFor(work, maxThreads);
        if (wanted == _current)
        {
            _pendingSteps = 0;
            return _current;
        }

        if (wanted != _pending)
        {
            _pending = wanted;
            _pendingSteps = 0;
        }

        if (++_pendingSteps >= HoldSteps)
        {
            _current = wanted;
            _pendingSteps = 0;
        }

        return _current;
    }
}
