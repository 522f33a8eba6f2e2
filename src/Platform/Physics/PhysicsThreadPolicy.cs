using JitterWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Picks the thread count of a physics step from the scene's size. Waking workers and splitting
/// the step costs a fixed share per step, so small scenes step fastest on the calling thread alone.
/// The work of a scene is what the step walks: awake bodies, the solver's contacts and joints (each
/// once per substep) and the broadphase's candidate pairs. Measured warm (tiered compilation settled)
/// on 15 cores: nine voxel fighters standing (≈ 2,000 units) step 1.2× faster on 4 to 8 threads than on
/// one (0.39 against 0.33 ms), which buys little for four to eight busy cores; 33 voxel fighters
/// (≈ 7,300) 1.3× faster on 4 threads and up to 1.5× on 8, nine ragdolls among 500 boxes (≈ 7,800)
/// 1.9× on 8. So from <see cref="MultiThreadedFrom"/> units on, every
/// <see cref="WorkPerThread"/> units get a thread, up to <see cref="MaxUsefulThreads"/>. A choice
/// holds for <see cref="HoldSteps"/> steps before it changes, so a scene near a threshold does not
/// flip every step (resizing the worker pool is not free).
/// Workers only pay on cores that are free: on a busy machine the same scene can step slower on them
/// than alone. So while the size asks for workers, the measured cost of a step (per work unit) on
/// them and on the calling thread alone decides, and the other choice is tried
/// once every <see cref="ProbeEvery"/> steps to follow the machine. Thread counts never change the
/// result of a deterministic step, so timing may pick them.
/// </summary>
public sealed class PhysicsThreadPolicy
{
    /// <summary>Work below this steps on the calling thread alone.</summary>
    public const int MultiThreadedFrom = 4000;

    /// <summary>Work units per thread once stepping is multithreaded.</summary>
    public const int WorkPerThread = 2000;

    /// <summary>Steps a new choice must persist before it is taken.</summary>
    public const int HoldSteps = 25;

    /// <summary>Steps between tries of the choice the measurements do not favour.</summary>
    public const int ProbeEvery = 50;

    private int _current = 1;
    private int _pending = 1;
    private int _pendingSteps;
    // Estimates of a step's cost per work unit alone and on _multiThreads threads; NaN until measured.
    private double _singleCost = double.NaN;
    private double _multiCost = double.NaN;
    private int _multiThreads;
    private int _stepsSinceProbe;

    /// <summary>Half the cores (the other half draw, run the game and the rest of the machine), at most 8.</summary>
    public static int MaxUsefulThreads { get; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>The thread count the scene's size has settled on (1: the calling thread alone).</summary>
    internal int HeldThreads => _current;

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

    /// <summary>
    /// The thread count for a step of <paramref name="work"/> units: the size's choice, held until a new
    /// one has persisted, and one thread instead when that has measured cheaper.
    /// </summary>
    internal int Next(int work, int maxThreads)
    {
        var sized = SizedChoice(work, maxThreads);
        if (sized == 1)
        {
            return 1;
        }

        if (sized != _multiThreads)
        {
            _multiThreads = sized;
            _multiCost = double.NaN;
        }

        if (double.IsNaN(_multiCost))
        {
            return sized;
        }

        if (double.IsNaN(_singleCost))
        {
            return 1;
        }

        var alone = _singleCost <= _multiCost;
        if (++_stepsSinceProbe >= ProbeEvery)
        {
            _stepsSinceProbe = 0;
            alone = !alone;
        }

        return alone ? 1 : sized;
    }

    /// <summary>How long a step of <paramref name="work"/> units took on <paramref name="threads"/> threads (not counting a step that resized the worker pool).</summary>
    internal void Measured(int threads, int work, double milliseconds)
    {
        var cost = milliseconds / Math.Max(work, 1);
        if (threads == 1)
        {
            _singleCost = Blend(_singleCost, cost);
        }
        else if (threads == _multiThreads)
        {
            _multiCost = Blend(_multiCost, cost);
        }
    }

    /// <summary>
    /// An estimate that believes a cheaper step at once and a dearer one slowly (a tenth of the way, at
    /// most a quarter above the estimate): a step cut short by another process takes many times its
    /// cost, while no step runs faster than its choice allows.
    /// </summary>
    private static double Blend(double estimate, double sample)
    {
        if (double.IsNaN(estimate) || sample < estimate)
        {
            return sample;
        }

        return estimate + 0.1 * (Math.Min(sample, 1.25 * estimate) - estimate);
    }

    private int SizedChoice(int work, int maxThreads)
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
