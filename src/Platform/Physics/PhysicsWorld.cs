using System.Diagnostics;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// The physics of one <see cref="Engine.World"/>: a Jitter2 world stepped inside every fixed step.
/// Each step syncs moved transforms and gathered forces in, steps Jitter2, writes poses back to the
/// transforms (parents first), then delivers trigger, collision and joint-break events. The game
/// scene installs it; components reach it through <c>World.GetOrAddSystem&lt;PhysicsWorld&gt;()</c>.
/// The solver runs in Jitter2's deterministic mode by default (the game is always seeded, and a
/// run with the same seed and inputs replays exactly, whatever the thread count); each step picks
/// its thread count from the scene's size and the measured step times (<see cref="PhysicsThreadPolicy"/>) unless
/// <see cref="Threads"/> fixes it.
/// Units: metres-like units with gravity −9.81 (a fighter is about 5 units tall).
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IEngineSystemFactory<PhysicsWorld>, IDisposable
{
    /// <summary>Smallest box edge, radius or length a shape is given (zero-size shapes break the solver).</summary>
    public const float MinimumExtent = 1e-3f;

    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Jitter2's worker pool is one per process, and every world's step pauses it when done: a step on
    /// the pool, or a change of its size, needs it to itself (write), while single-threaded steps of
    /// other worlds may run side by side (read). Resizing while another world steps deadlocks the pool.
    /// </summary>
    private static readonly ReaderWriterLockSlim s_workerPool = new();

    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _staticBodies = new();
    private readonly List<PhysicsBody> _dirtyShapeBodies = new();
    private readonly Dictionary<ulong, Collider> _collidersByShape = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<Collider> _movedColliders = new();
    private readonly List<ConfigurableJoint> _joints = new();
    private readonly List<Rigidbody> _forcedBodies = new();
    // The bodies the transform writes since the last step may have moved (see SyncIn).
    private readonly List<TransformFollower> _movedFollowers = new();
    private readonly List<TransformFollower> _carriedFollowers = new();
    private readonly List<PhysicsBody> _bodiesToSync = new();
    private readonly Comparison<PhysicsBody> _bodyListOrder = CompareBodyListOrder;
    private readonly Func<Jitter2.Collision.IDynamicTreeProxy, Jitter2.Collision.IDynamicTreeProxy, bool> _treeFilter;
    private readonly PhysicsThreadPolicy _threadPolicy = new();
    // Counts re-parentings, so bodies know when their cached depth in the hierarchy is out of date.
    private int _hierarchyChanges;
    private float _fixedDeltaTime;
    private int? _threads;
    private bool _disposed;

    private PhysicsWorld(World world)
    {
        _world = world;
        _fixedDeltaTime = world.Time.FixedDeltaTime;
        Native = new JitterWorld();
        Native.SubstepCount = 4;
        Native.SolverIterations = (2, 1);
        Native.Gravity = new JVector(0f, -9.81f, 0f);
        Triggers = new TriggerTracker();
        Filter = new CollisionFilter(Triggers);
        _treeFilter = Filter.TreeFilter;
        _writeTask = WriteTask;
        Native.PostStep += WriteBackOnWorkersAfterStep;
        Native.DynamicTree.Filter = _treeFilter;
        Native.BroadPhaseFilter = Filter;
        Native.NarrowPhaseFilter = Filter;
        Native.SolveMode = Jitter2.SolveMode.Deterministic;
        Contacts = new ContactTracker(this);
        Events = new PhysicsEventQueue(world);
        Native.ConstraintRemoved += OnConstraintRemoved;
        world.Scene.ParentChanged += OnParentChanged;
    }

    static PhysicsWorld IEngineSystemFactory<PhysicsWorld>.Create(World world) => new(world);

    internal static PhysicsWorld Require(World world) => world.RequireSystem<PhysicsWorld>();

    internal JitterWorld Native { get; }

    internal TriggerTracker Triggers { get; }

    internal ContactTracker Contacts { get; }

    internal CollisionFilter Filter { get; }

    internal PhysicsEventQueue Events { get; }

    internal Scene Scene => _world.Scene;

    /// <summary>The transform writes that may have moved a body since the last step (bodies follow their origins).</summary>
    internal TransformMoveLog MoveLog { get; } = new();

    public Vector3 Gravity
    {
        get => Native.Gravity.ToNumerics();
        set
        {
            PhysicsConvert.ThrowIfNotFinite(value, nameof(value));
            Native.Gravity = value.ToJ();
        }
    }

    /// <summary>Substeps per fixed step (4 by default: driven ragdolls stand firm with 4, sag with 1).</summary>
    public int SubstepCount
    {
        get => Native.SubstepCount;
        set => Native.SubstepCount = value;
    }

    /// <summary>Solver and relaxation iterations per substep ((2, 1) by default, paired with 4 substeps).</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => Native.SolverIterations;
        set => Native.SolverIterations = value;
    }

    /// <summary>
    /// Solves contacts and joints in a fixed order (Jitter2's deterministic mode), so the same scene
    /// and inputs give the same poses on any thread count. On by default; off trades replay for the
    /// regular solver's speed.
    /// </summary>
    public bool Deterministic
    {
        get => Native.SolveMode == Jitter2.SolveMode.Deterministic;
        set => Native.SolveMode = value ? Jitter2.SolveMode.Deterministic : Jitter2.SolveMode.Regular;
    }

    /// <summary>
    /// Threads for each step, the calling one included: null (the default) lets the world choose from
    /// the scene's size each step; a number fixes it (1 steps on the calling thread only).
    /// </summary>
    public int? Threads
    {
        get => _threads;
        set
        {
            if (value is < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "At least one thread.");
            }

            _threads = value;
            // The pool is sized for the new count (or the policy's held choice) now, not in the next step.
            var threads = value ?? _threadPolicy.HeldThreads;
            if (threads > 1)
            {
                ReserveCarriedLists();
                TryResizeWorkerPool(threads);
            }
        }
    }

    /// <summary>Never-colliding pairs are kept out of the broadphase's pair set (on by default); off, every rule runs per step as a reference for tests.</summary>
    internal bool FilterPairsAtEntry
    {
        get => !Filter.AllRulesPerStep;
        set
        {
            Filter.AllRulesPerStep = !value;
            Native.DynamicTree.Filter = _treeFilter;
        }
    }

    /// <summary>The size of the scene at the last step, in the thread policy's work units.</summary>
    public int LastStepWork { get; private set; }

    /// <summary>Threads the last step ran on.</summary>
    public int LastStepThreads { get; private set; } = 1;

    /// <summary>Bodies at rest fall asleep (after a second below Jitter2's thresholds) and cost nearly nothing.</summary>
    public bool AllowSleeping
    {
        get => Native.AllowDeactivation;
        set => Native.AllowDeactivation = value;
    }

    /// <summary>The fixed step the physics runs at (damping is converted with it).</summary>
    public float FixedDeltaTime => _fixedDeltaTime;

    public int BodyCount => _bodies.Count;

    /// <summary>Rigidbodies currently simulated (not asleep).</summary>
    public int AwakeBodyCount
    {
        get
        {
            var awake = 0;
            foreach (var body in _bodies)
            {
                if (body.Native.IsActive)
                {
                    awake++;
                }
            }

            return awake;
        }
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        ThrowIfBadLayer(layerA, nameof(layerA));
        ThrowIfBadLayer(layerB, nameof(layerB));
        if (!Filter.SetIgnoreLayerCollision(layerA, layerB, ignore))
        {
            return;
        }

        // Setting the tree's filter rebuilds its pair set under the new matrix (rare: scene set-up).
        Native.DynamicTree.Filter = _treeFilter;
        if (ignore)
        {
            EndFilteredPairs(layerA);
        }

        WakeAll();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        ThrowIfBadLayer(layerA, nameof(layerA));
        ThrowIfBadLayer(layerB, nameof(layerB));
        return Filter.GetIgnoreLayerCollision(layerA, layerB);
    }

    /// <summary>Stops (or restores) contacts and trigger events between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        Filter.SetIgnoreCollision(a, b, ignore);
        if (ignore)
        {
            Contacts.EndFiltered(a, Events, Filter);
        }
        else
        {
            RefreshPairs(a);
        }

        a.Body?.Native.SetActivationState(true);
        b.Body?.Native.SetActivationState(true);
    }

    public bool GetIgnoreCollision(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return Filter.GetIgnoreCollision(a, b);
    }

    /// <summary>How long each stage of the last step took.</summary>
    public PhysicsStageTimes StageTimes { get; } = new();

    /// <summary>One physics step: sync in, step Jitter2, write poses back, deliver events.</summary>
    public void FixedStep(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f)
        {
            return;
        }

        if (deltaTime != _fixedDeltaTime)
        {
            _fixedDeltaTime = deltaTime;
            foreach (var body in _bodies)
            {
                body.Owner?.ApplyDamping();
            }
        }

        var times = StageTimes;
        times.Start();
        FlushPending();
        times.Lap(PhysicsStepStage.Flush);
        SyncIn(deltaTime);
        times.Lap(PhysicsStepStage.SyncIn);
        // Sensors meet on the poses the narrow phase is about to test.
        ReportSensorOverlaps();
        times.Lap(PhysicsStepStage.Sensors);
        Contacts.BeforeStep();
        // Laps Jitter2's step and the write-back.
        StepNative(deltaTime);
        ReportKinematicTriggerOverlaps();
        times.Lap(PhysicsStepStage.KinematicTriggers);
        Triggers.AfterStep(Events);
        times.Lap(PhysicsStepStage.Triggers);
        Contacts.AfterStep(Events, anyAwake: Native.RigidBodies.ActiveCount > 0);
        times.Lap(PhysicsStepStage.Contacts);
        CheckJointBreaks();
        times.Lap(PhysicsStepStage.JointBreaks);
        Events.Dispatch();
        times.Lap(PhysicsStepStage.Dispatch);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _world.Scene.ParentChanged -= OnParentChanged;
        // Their transforms outlive this world: they must not hand its bodies to another.
        ForgetOrigins(_bodies);
        ForgetOrigins(_staticBodies);
        Events.Clear();
        Triggers.Clear();
        Contacts.Clear();
        Native.Dispose();
    }

    /// <summary>
    /// Gives back the collection capacity Jitter2 keeps from bodies that are gone. Its pooled islands
    /// keep the storage of the largest island each ever held, so without this a run of levels keeps
    /// every level's peak. Call it after removing many bodies (a level torn down), not every step.
    /// </summary>
    public void ReleaseUnusedCapacity()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Native.Trim();
    }

    /// <summary>Rebuilds changed shapes and joints; queries call it too so they see this frame's changes.</summary>
    internal void FlushPending()
    {
        for (var i = 0; i < _dirtyShapeBodies.Count; i++)
        {
            var body = _dirtyShapeBodies[i];
            if (!body.IsRemoved && body.ShapesDirty)
            {
                body.RebuildShapes();
            }
        }

        _dirtyShapeBodies.Clear();
        for (var i = 0; i < _joints.Count; i++)
        {
            _joints[i].BuildIfNeeded();
        }
    }

    internal Rigidbody? FindOwner(PhysicsBody body) => body.Owner;

    internal void OnBodyShapesDirty(PhysicsBody body) => _dirtyShapeBodies.Add(body);

    internal void RememberShape(Collider collider) => _collidersByShape[collider.Shape!.ShapeId] = collider;

    internal void ForgetShape(Collider collider)
    {
        _collidersByShape.Remove(collider.Shape!.ShapeId);
        Contacts.MarkStale(collider);
    }

    internal bool TryGetCollider(ulong shapeId, out Collider collider) => _collidersByShape.TryGetValue(shapeId, out collider!);

    internal PhysicsBody AddRigidbody(Rigidbody rigidbody)
    {
        var body = new PhysicsBody(this, rigidbody.Transform, rigidbody);
        PhysicsBody.AddTo(_bodies, body);
        OnDynamicBodyAdded(body);
        body.MarkShapesDirty();
        return body;
    }

    /// <summary>Colliders below a newly enabled body that have no nearer body now ride on it.</summary>
    internal void AdoptColliders(Rigidbody rigidbody)
    {
        rigidbody.GameObject.GetComponentsInChildren(_colliderScratch);
        foreach (var collider in _colliderScratch)
        {
            if (collider.IsActiveAndEnabled && collider.Body != null && NearestBody(collider) != collider.Body)
            {
                MoveCollider(collider);
            }
        }

        _colliderScratch.Clear();
    }

    internal void RemoveRigidbody(Rigidbody rigidbody, PhysicsBody body)
    {
        PhysicsBody.SwapRemoveFrom(_bodies, body);
        OnDynamicBodyRemoved(body);
        _kinematicBodies.Remove(body);
        for (var i = _joints.Count - 1; i >= 0; i--)
        {
            _joints[i].OnBodyRemoved(body);
        }

        _colliderScratch.Clear();
        _colliderScratch.AddRange(body.Colliders);
        body.Remove();
        foreach (var collider in _colliderScratch)
        {
            collider.Body = null;
            if (IsBeingDestroyed(collider.Transform))
            {
                // It goes with the body (the scene destroys children after their parent): no stopover as a static body.
                EndPairs(collider);
                continue;
            }

            AttachCollider(collider);
        }

        _colliderScratch.Clear();
    }

    internal void AttachCollider(Collider collider)
    {
        var body = NearestBody(collider);
        if (body == null)
        {
            body = new PhysicsBody(this, collider.Transform, null);
            PhysicsBody.AddTo(_staticBodies, body);
        }

        collider.Body = body;
        body.Colliders.Add(collider);
        body.MarkShapesDirty();
    }

    internal void DetachCollider(Collider collider)
    {
        EndPairs(collider);
        RemoveFromBody(collider);
    }

    /// <summary>Re-parenting a transform can change which body the colliders at and below it ride on.</summary>
    private void OnParentChanged(Transform transform)
    {
        if (transform.HasFollowersAtOrBelow)
        {
            // Only bodies at or below it changed depth or the body above them (a part breaking off has none).
            _hierarchyChanges = _hierarchyChanges == int.MaxValue ? 0 : _hierarchyChanges + 1;
            OnWriteGroupsChanged();
        }

        transform.GameObject.GetComponentsInChildren(_movedColliders);
        for (var i = 0; i < _movedColliders.Count; i++)
        {
            var collider = _movedColliders[i];
            if (collider.IsActiveAndEnabled && collider.Physics == this)
            {
                ReattachCollider(collider);
            }
        }

        _movedColliders.Clear();
    }

    /// <summary>The collider's object moved in the hierarchy: it may ride on another body now.</summary>
    private void ReattachCollider(Collider collider)
    {
        if (collider.Body != null && NearestBody(collider) != collider.Body)
        {
            MoveCollider(collider);
        }
        else
        {
            collider.Body?.MarkShapesDirty();
        }
    }

    /// <summary>The collider's layer or self-collision group changed: its pairs follow from this step on.</summary>
    internal void OnColliderFilterChanged(Collider collider)
    {
        Contacts.EndFiltered(collider, Events, Filter);
        collider.Body?.MarkTreeLayersChanged();
        OnSensorLayerChanged(collider);
        RefreshPairs(collider);
        collider.Body?.Wake();
    }

    internal void ForgetIgnores(Collider collider) => Filter.Forget(collider);

    /// <summary>The body gathered forces for the next step.</summary>
    internal void QueueForces(Rigidbody rigidbody) => _forcedBodies.Add(rigidbody);

    internal void AddJoint(ConfigurableJoint joint) => _joints.Add(joint);

    internal void RemoveJoint(ConfigurableJoint joint) => _joints.Remove(joint);

    /// <summary>
    /// Re-enters the collider's shape into the dynamic tree so its pairs are filtered anew: pairs the
    /// filter used to reject join the pair set now (a body at rest would never re-enter on its own),
    /// and the tree drops those it rejects now when it next walks the set. A shape still to be built
    /// is filtered when it is added.
    /// </summary>
    private void RefreshPairs(Collider collider)
    {
        if (collider.Shape is { } shape && collider.Body is { IsRemoved: false, ShapesDirty: false } && Native.DynamicTree.Proxies.Contains(shape))
        {
            Native.DynamicTree.Update(shape);
        }
    }

    /// <summary>Steps Jitter2 on the thread count fixed or chosen by the policy, which hears how long the step took.</summary>
    private void StepNative(float deltaTime)
    {
        LastStepWork = PhysicsThreadPolicy.Work(Native);
        var threads = _threads ?? _threadPolicy.Next(LastStepWork, PhysicsThreadPolicy.MaxUsefulThreads);
        var start = Stopwatch.GetTimestamp();
        var resized = StepOn(threads, deltaTime);
        if (_threads == null && !resized)
        {
            _threadPolicy.Measured(LastStepThreads, LastStepWork, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    /// <summary>
    /// A world steps on the worker pool only while no other world is stepping; otherwise it steps alone
    /// on its own thread rather than wait. True when the pool was resized for the step (which makes it slow).
    /// </summary>
    private bool StepOn(int threads, float deltaTime)
    {
        if (threads > 1 && s_workerPool.TryEnterWriteLock(0))
        {
            try
            {
                var resize = ResizeWorkerPool(threads);

                LastStepThreads = threads;
                Triggers.ReportsFromWorkers = true;
                // Written back from Jitter2's last callback, while its workers are still awake.
                _writeBackThreads = threads;
                Native.Step(deltaTime, multiThread: true);
                StageTimes.Lap(PhysicsStepStage.Jitter);
                ThrowIfWorkersFailed();
                return resize;
            }
            finally
            {
                _writeBackThreads = 0;
                Triggers.ReportsFromWorkers = false;
                s_workerPool.ExitWriteLock();
            }
        }

        s_workerPool.EnterReadLock();
        try
        {
            LastStepThreads = 1;
            Native.Step(deltaTime, multiThread: false);
            StageTimes.Lap(PhysicsStepStage.Jitter);
            WriteBack(threads: 1);
            StageTimes.Lap(PhysicsStepStage.WriteBack);
            return false;
        }
        finally
        {
            s_workerPool.ExitReadLock();
        }
    }

    /// <summary>
    /// Sizes the worker pool when the thread count is set, not in the next step: a resize joins and
    /// starts every worker (milliseconds, and the new threads' objects). Skipped while any world holds
    /// the pool, whose next step resizes instead.
    /// </summary>
    private static void TryResizeWorkerPool(int threads)
    {
        if (s_workerPool.IsReadLockHeld || s_workerPool.IsWriteLockHeld || !s_workerPool.TryEnterWriteLock(0))
        {
            return;
        }

        try
        {
            ResizeWorkerPool(threads);
        }
        finally
        {
            s_workerPool.ExitWriteLock();
        }
    }

    /// <summary>
    /// Runs one collision test on every new worker: the first on a thread sets up Jitter2's per-thread
    /// solver, which would otherwise be allocated in the next steps. Each task holds its thread until
    /// all have started, so no thread takes two and every worker runs one.
    /// </summary>
    private static void PrimeWorkers(int threads)
    {
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        using var started = new CountdownEvent(threads);
        for (var i = 0; i < threads; i++)
        {
            pool.AddTask(PrimeWorker, started);
        }

        try
        {
            pool.Execute();
        }
        finally
        {
            pool.PauseWorkers();
        }
    }

    private static void PrimeWorker(CountdownEvent started)
    {
        var sphere = Jitter2.Collision.SupportPrimitives.CreateSphere(1f);
        Jitter2.Collision.NarrowPhase.MprEpa(sphere, sphere, JQuaternion.Identity, new JVector(1f, 0f, 0f), out _, out _, out _, out _);
        started.Signal();
        started.Wait(TimeSpan.FromSeconds(1));
    }

    /// <summary>Gives the worker pool <paramref name="threads"/> threads, primed (the write lock held); true when it had another count.</summary>
    private static bool ResizeWorkerPool(int threads)
    {
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        if (pool.ThreadCount == threads)
        {
            return false;
        }

        pool.ChangeThreadCount(threads);
        PrimeWorkers(threads);
        return true;
    }

    private void MoveCollider(Collider collider)
    {
        RemoveFromBody(collider);
        AttachCollider(collider);
    }

    private void EndPairs(Collider collider)
    {
        Triggers.EndAll(collider, Events);
        Contacts.EndAll(collider, Events);
    }

    private void RemoveFromBody(Collider collider)
    {
        var body = collider.Body;
        if (body == null)
        {
            return;
        }

        collider.Body = null;
        body.Colliders.Remove(collider);
        body.MarkTreeLayersChanged();
        if (collider.SensorShape != null)
        {
            body.RemoveSensor(collider);
        }

        if (collider.Shape != null)
        {
            ForgetShape(collider);
            if (!body.IsRemoved)
            {
                body.Native.RemoveShape(collider.Shape, MassInertiaUpdateMode.Preserve);
            }

            collider.Shape = null;
        }

        if (body.Owner == null)
        {
            PhysicsBody.SwapRemoveFrom(_staticBodies, body);
            body.Remove();
        }
        else if (!collider.IsTrigger)
        {
            body.MarkShapesDirty();
        }
    }

    private PhysicsBody? NearestBody(Collider collider)
    {
        for (var node = collider.Transform; node != null; node = node.Parent)
        {
            var rigidbody = node.GameObject.GetComponent<Rigidbody>();
            if (rigidbody?.Body is { IsRemoved: false } body)
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>
    /// Brings the bodies that transform writes may have moved up to date, then applies the gathered
    /// forces. Only the bodies the move log names are looked at, so bodies nothing moved (asleep or
    /// static) cost nothing; those with something to do are taken in the order of the body lists,
    /// statics first, as when every body was looked at.
    /// </summary>
    private void SyncIn(float deltaTime)
    {
        MoveLog.Drain(_movedFollowers, _carriedFollowers);
        for (var i = 0; i < _movedFollowers.Count; i++)
        {
            if (_movedFollowers[i] is PhysicsBody { IsRemoved: false, MayNeedSync: true } body)
            {
                body.OnlyCarried = false;
                _bodiesToSync.Add(body);
            }
        }

        // Bodies below written ones were written after them (parents first) unless they sleep.
        for (var i = 0; i < _carriedFollowers.Count; i++)
        {
            if (_carriedFollowers[i] is PhysicsBody { IsRemoved: false } body && body.SyncedStamp < _lastWriteStamp && body.MayNeedSync)
            {
                body.OnlyCarried = true;
                _bodiesToSync.Add(body);
            }
        }

        _movedFollowers.Clear();
        _carriedFollowers.Clear();
        if (_bodiesToSync.Count > 1)
        {
            _bodiesToSync.Sort(_bodyListOrder);
        }

        for (var i = 0; i < _bodiesToSync.Count; i++)
        {
            var body = _bodiesToSync[i];
            if (body.Owner == null)
            {
                SyncStaticBody(body);
            }
            else if (body.OriginMoved)
            {
                SyncMovedBody(body, deltaTime);
            }
            else if (body.HasChildColliders && body.ChildCollidersMoved())
            {
                body.RebuildShapes();
            }
        }

        _bodiesToSync.Clear();
        for (var i = 0; i < _forcedBodies.Count; i++)
        {
            _forcedBodies[i].FlushForces(deltaTime);
        }

        _forcedBodies.Clear();
    }

    private static void SyncStaticBody(PhysicsBody body)
    {
        if (!body.OriginMoved)
        {
            return;
        }

        if (body.Origin.LossyScale != body.SyncedScale)
        {
            body.RebuildShapes();
        }
        else
        {
            body.PlaceAtOrigin();
        }
    }

    /// <summary>Static bodies first, then dynamic ones, each in its list's order.</summary>
    private static int CompareBodyListOrder(PhysicsBody a, PhysicsBody b)
    {
        var order = (a.Owner != null).CompareTo(b.Owner != null);
        return order != 0 ? order : a.ListIndex.CompareTo(b.ListIndex);
    }

    private static void ForgetOrigins(List<PhysicsBody> bodies)
    {
        foreach (var body in bodies)
        {
            body.Origin.RemoveFollower(body);
        }
    }

    private static void SyncMovedBody(PhysicsBody body, float deltaTime)
    {
        if (body.Origin.LossyScale != body.SyncedScale || body.ChildCollidersMoved())
        {
            body.RebuildShapes();
            body.Wake();
        }
        else if (body.Owner!.IsKinematic)
        {
            DriveKinematicToOrigin(body, deltaTime);
        }
        else
        {
            body.PlaceAtOrigin();
            body.Wake();
        }
    }

    /// <summary>
    /// Gives a kinematic body the velocity that takes it to its moved transform in this step. A body whose
    /// transform is still within <see cref="StillKinematicTolerance"/> of it keeps still and is not woken: in
    /// Jitter2 a kinematic body with any velocity keeps its island awake, and the write-backs of a carrier
    /// settling to sleep nudge what it carries every step. What is left over is caught up once it grows.
    /// </summary>
    private static void DriveKinematicToOrigin(PhysicsBody body, float deltaTime)
    {
        var native = body.Native;
        var targetRotation = body.Origin.Rotation;
        var target = body.ComPositionFor(body.Origin.Position, targetRotation);
        var offset = target - native.Position.ToNumerics();

        var delta = targetRotation * Quaternion.Inverse(native.Orientation.ToNumerics());
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        var angle = sinHalf > 1e-7f ? 2f * MathF.Atan2(sinHalf, delta.W) : 0f;
        var (linearTolerance, angularTolerance) = StillKinematicTolerance(body, deltaTime);
        body.MarkSynced();
        if (offset.LengthSquared() <= linearTolerance * linearTolerance && angle <= angularTolerance)
        {
            return;
        }

        native.Velocity = (offset / deltaTime).ToJ();
        var angularVelocity = angle > 0f ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / deltaTime) : Vector3.Zero;
        native.AngularVelocity = angularVelocity.ToJ();
        body.Wake();
        body.MovedByTarget = true;
    }

    /// <summary>
    /// How far (units, radians) a kinematic body may be from its transform and still keep still. One moved by
    /// code follows it to within rounding; one only carried by the write-back of a body above moves when it
    /// would move faster than its sleep threshold: slower, Jitter2 would let its carrier sleep.
    /// </summary>
    private static (float Linear, float Angular) StillKinematicTolerance(PhysicsBody body, float deltaTime)
    {
        const float rounding = 1e-5f;
        if (!body.OnlyCarried)
        {
            return (rounding, rounding);
        }

        var (angular, linear) = body.Native.DeactivationThreshold;
        return (MathF.Max(rounding, linear * deltaTime), MathF.Max(rounding, angular * deltaTime));
    }

    private void EndFilteredPairs(int layer)
    {
        foreach (var body in _bodies)
        {
            foreach (var collider in body.Colliders)
            {
                if (collider.CachedLayer == layer)
                {
                    Contacts.EndFiltered(collider, Events, Filter);
                }
            }
        }
    }

    private void WakeAll()
    {
        foreach (var body in _bodies)
        {
            body.Native.SetActivationState(true);
        }
    }

    private void OnConstraintRemoved(Jitter2.Dynamics.Constraints.Constraint constraint)
    {
        if (constraint.Tag is ConfigurableJoint joint)
        {
            joint.OnConstraintRemoved(constraint);
        }
    }

    private static bool IsBeingDestroyed(Transform transform)
    {
        for (var node = transform; node != null; node = node.Parent)
        {
            if (node.GameObject.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    private static void ThrowIfBadLayer(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(name, layer, "Layers are 0..31.");
        }
    }
}
