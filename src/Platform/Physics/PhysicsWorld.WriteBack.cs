using System.Numerics;
using System.Runtime.ExceptionServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Engine.Physics;

/// <summary>
/// Write-back: the poses of the awake bodies copied to their transforms after each step, parents before
/// children. While most bodies are awake it follows a write plan: every dynamic body in groups, the bodies
/// below one topmost body (a ragdoll, a loose box) together and parents first, kept until a re-parenting
/// or a body coming or going. Groups share no transform that is written, so on a step on the worker pool
/// each worker takes whole groups; the values written are the same on any thread count.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Smaller tasks than one per worker: groups differ in size (a ragdoll, a box), so idle workers take over the rest.
    private const int TasksPerWorker = 4;

    private readonly List<List<PhysicsBody>> _writesByDepth = new();
    private readonly List<PhysicsBody> _writePlan = new();
    private readonly List<int> _bodiesAtDepth = new();
    // Group g of the plan is _writePlan[_planGroupStarts[g] .. _planGroupStarts[g + 1]).
    private readonly List<int> _planGroupStarts = new();
    // The parents of the groups' topmost bodies, each once.
    private readonly List<Transform> _planParentsAbove = new();
    private readonly HashSet<Transform> _planParentsSeen = new();
    private readonly Comparison<PhysicsBody> _planOrder = ComparePlanOrder;
    private readonly Action<int> _writeTask;
    // Transforms a task wrote that carry sleeping followers along, per task: the move log is one list.
    private readonly List<List<Transform>> _carriedByTask = new();
    // The stamp of the last write-back: a body synced at or after it was not left behind by the writes above it.
    private long _lastWriteStamp;
    // Counts re-parentings and bodies coming and going: the plan and each body's cached group go out of date.
    private int _writeGroupChanges;
    private int _writePlanVersion = -1;
    // Set while a step runs on the workers: how many write back after it.
    private int _writeBackThreads;
    // How this write-back is cut into tasks, and the first failure among the workers.
    private int _workerTasks;
    private ExceptionDispatchInfo? _workerWriteFailure;

    /// <summary>Changes whenever the topmost body above some body may have changed.</summary>
    internal int WriteGroupsVersion => _writeGroupChanges;

    /// <summary>A re-parenting or a body coming or going that may change the topmost body above others.</summary>
    internal void OnWriteGroupsChanged() => _writeGroupChanges = _writeGroupChanges == int.MaxValue ? 0 : _writeGroupChanges + 1;

    /// <summary>
    /// A new dynamic body. One with bodies below it heads them now; one with none changes no other body's group,
    /// and a loose one (a part broken off) is its own group, added to the end of the plan.
    /// </summary>
    private void OnDynamicBodyAdded(PhysicsBody body)
    {
        if (body.Origin.HasFollowersBelow)
        {
            OnWriteGroupsChanged();
            return;
        }

        if (_writePlanVersion != _writeGroupChanges || body.WriteGroup(_writeGroupChanges) != body)
        {
            _writePlanVersion = -1;
            return;
        }

        body.PlanGroup = body.ListIndex;
        body.PlanDepth = body.DepthInHierarchy(_hierarchyChanges);
        _planGroupStarts[^1] = _writePlan.Count;
        _writePlan.Add(body);
        _planGroupStarts.Add(_writePlan.Count);
        AddParentAbove(body.Origin);
    }

    /// <summary>A dynamic body gone: the bodies below it (if any) have another group; it leaves the plan.</summary>
    private void OnDynamicBodyRemoved(PhysicsBody body)
    {
        if (body.Origin.HasFollowersBelow)
        {
            OnWriteGroupsChanged();
        }

        _writePlanVersion = -1;
    }

    /// <summary>Jitter2's last callback in a step; on a step on the workers, they are still awake here.</summary>
    private void WriteBackOnWorkersAfterStep(Jitter2.TimeStep step)
    {
        if (_writeBackThreads > 1)
        {
            StageTimes.Lap(PhysicsStepStage.Jitter);
            WriteBack(_writeBackThreads);
            StageTimes.Lap(PhysicsStepStage.WriteBack);
        }
    }

    private void ThrowIfWorkersFailed()
    {
        if (_workerWriteFailure is { } failure)
        {
            _workerWriteFailure = null;
            failure.Throw();
        }
    }

    /// <summary>Writes back on the calling thread, or on <paramref name="threads"/> workers when the pool is this world's for the step.</summary>
    private void WriteBack(int threads)
    {
        var stamp = Transform.TakeStamp();
        _lastWriteStamp = stamp;
        if (Native.RigidBodies.ActiveCount * 2 < _bodies.Count)
        {
            // Few awake: looking at those alone beats walking the plan past sleeping bodies.
            WriteAwakeByDepth(stamp);
            return;
        }

        UpdateWritePlan();
        var groups = _planGroupStarts.Count - 1;
        if (groups == 0)
        {
            return;
        }

        _workerTasks = threads > 1 ? Math.Min(threads * TasksPerWorker, groups) : 1;
        while (_carriedByTask.Count < _workerTasks)
        {
            _carriedByTask.Add(new List<Transform>());
        }

        if (_workerTasks <= 1)
        {
            WriteTask(0);
        }
        else
        {
            WriteTasksOnWorkers();
        }

        for (var task = 0; task < _workerTasks; task++)
        {
            var carried = _carriedByTask[task];
            for (var i = 0; i < carried.Count; i++)
            {
                MoveLog.AddCarried(carried[i]);
            }

            carried.Clear();
        }
    }

    private void WriteTasksOnWorkers()
    {
        // What lies above the groups is shared: its matrices are worked out here, so workers only read them.
        for (var i = 0; i < _planParentsAbove.Count; i++)
        {
            _planParentsAbove[i].PrepareForConcurrentReads();
        }

        var pool = JitterThreadPool.Instance;
        for (var task = 0; task < _workerTasks; task++)
        {
            pool.AddTask(_writeTask, task);
        }

        Transform.BeginConcurrentWrites();
        try
        {
            pool.Execute();
        }
        finally
        {
            Transform.EndConcurrentWrites();
        }
    }

    /// <summary>One task's share of the plan's groups; a failure is handed back to the stepping thread (a throw on a worker would end the process).</summary>
    private void WriteTask(int task)
    {
        try
        {
            var endGroup = FirstGroupOf(task + 1);
            for (var group = FirstGroupOf(task); group < endGroup; group++)
            {
                WriteGroup(_planGroupStarts[group], _planGroupStarts[group + 1], _lastWriteStamp, _carriedByTask[task]);
            }
        }
        catch (Exception exception) when (_workerTasks > 1)
        {
            Interlocked.CompareExchange(ref _workerWriteFailure, ExceptionDispatchInfo.Capture(exception), null);
        }
    }

    /// <summary>
    /// Writes the awake bodies of the plan's group at [<paramref name="start"/>, <paramref name="end"/>). A body
    /// asleep or kinematic (moved through its transform alone) below the group's top is not written, yet the
    /// writes above it may have moved it: its parent is logged as carrying it, so the next sync places it. Only
    /// that parent's subtree is walked then, not every written body's.
    /// </summary>
    private void WriteGroup(int start, int end, long stamp, List<Transform> carried)
    {
        var written = false;
        for (var i = start; i < end; i++)
        {
            var body = _writePlan[i];
            if (body.Native.IsActive)
            {
                WritePose(body, stamp);
                written = true;
            }

            // Parents come first, so nothing wrote above a body before the group's first write. The parent
            // lies in the top body's subtree (i > start), which only this group writes.
            if (written && i > start && (!body.Native.IsActive || body.Native.MotionType == MotionType.Kinematic)
                && body.Origin.Parent is { } parent && parent.ClaimCarriedLog())
            {
                carried.Add(parent);
            }
        }
    }

    /// <summary>The first group of a task: the group holding an even share of the bodies, or the next one.</summary>
    private int FirstGroupOf(int task)
    {
        var even = (int)((long)_writePlan.Count * task / _workerTasks);
        var group = _planGroupStarts.BinarySearch(even);
        return Math.Min(group >= 0 ? group : ~group, _planGroupStarts.Count - 1);
    }

    /// <summary>Every dynamic body, each group's together and parents first; made again only after a change to the groups.</summary>
    private void UpdateWritePlan()
    {
        if (_writePlanVersion == _writeGroupChanges)
        {
            return;
        }

        _writePlanVersion = _writeGroupChanges;
        _writePlan.Clear();
        _planGroupStarts.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Owner != null)
            {
                body.PlanGroup = body.WriteGroup(_writeGroupChanges).ListIndex;
                body.PlanDepth = body.DepthInHierarchy(_hierarchyChanges);
                _writePlan.Add(body);
            }
        }

        _writePlan.Sort(_planOrder);
        _planParentsAbove.Clear();
        _planParentsSeen.Clear();
        for (var i = 0; i < _writePlan.Count; i++)
        {
            if (i == 0 || _writePlan[i].PlanGroup != _writePlan[i - 1].PlanGroup)
            {
                _planGroupStarts.Add(i);
                AddParentAbove(_writePlan[i].Origin);
            }
        }

        _planGroupStarts.Add(_writePlan.Count);
        ReserveForOtherPaths();
    }

    /// <summary>
    /// Sizes what the other write paths use for this plan's bodies, so that switching to them (most bodies
    /// falling asleep, a step moving onto the workers) allocates nothing in the middle of a scene.
    /// </summary>
    private void ReserveForOtherPaths()
    {
        _bodiesAtDepth.Clear();
        for (var i = 0; i < _writePlan.Count; i++)
        {
            var depth = _writePlan[i].PlanDepth;
            while (_bodiesAtDepth.Count <= depth)
            {
                _bodiesAtDepth.Add(0);
            }

            _bodiesAtDepth[depth]++;
        }

        for (var depth = 0; depth < _bodiesAtDepth.Count; depth++)
        {
            WritesAtDepth(depth).EnsureCapacity(_bodiesAtDepth[depth]);
        }

        ReserveCarriedLists();
    }

    /// <summary>
    /// Carried writes are gathered only once a group has a body asleep, which can first happen at any step,
    /// so every task the write-back can be cut into has its list sized: for the most threads a step may take
    /// (the policy's most, or more when fixed), the one task on the calling thread for every body, a
    /// worker's for its share on the fewest workers plus the group that straddles its end.
    /// </summary>
    private void ReserveCarriedLists()
    {
        var tasks = Math.Max(_threads ?? 1, PhysicsThreadPolicy.MaxUsefulThreads) * TasksPerWorker;
        while (_carriedByTask.Count < tasks)
        {
            _carriedByTask.Add(new List<Transform>());
        }

        var largestGroup = 0;
        for (var group = 0; group + 1 < _planGroupStarts.Count; group++)
        {
            largestGroup = Math.Max(largestGroup, _planGroupStarts[group + 1] - _planGroupStarts[group]);
        }

        _carriedByTask[0].EnsureCapacity(_writePlan.Count);
        var workerShare = _writePlan.Count / (2 * TasksPerWorker) + largestGroup + 16;
        for (var task = 1; task < _carriedByTask.Count; task++)
        {
            _carriedByTask[task].EnsureCapacity(workerShare);
        }
    }

    private void AddParentAbove(Transform groupTop)
    {
        if (groupTop.Parent is { } above && _planParentsSeen.Add(above))
        {
            _planParentsAbove.Add(above);
        }
    }

    private static int ComparePlanOrder(PhysicsBody a, PhysicsBody b)
    {
        var order = a.PlanGroup.CompareTo(b.PlanGroup);
        return order != 0 ? order : a.PlanDepth.CompareTo(b.PlanDepth);
    }

    /// <summary>The awake bodies alone, put in order by depth in the hierarchy first.</summary>
    private void WriteAwakeByDepth(long stamp)
    {
        var active = Native.RigidBodies.Active;
        var deepest = -1;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not PhysicsBody { Owner: not null } body)
            {
                continue;
            }

            var depth = body.DepthInHierarchy(_hierarchyChanges);
            WritesAtDepth(depth).Add(body);
            deepest = Math.Max(deepest, depth);
        }

        for (var depth = 0; depth <= deepest; depth++)
        {
            var bodies = _writesByDepth[depth];
            for (var i = 0; i < bodies.Count; i++)
            {
                WritePose(bodies[i], stamp);
                if (bodies[i].Origin.ClaimCarriedLog())
                {
                    MoveLog.AddCarried(bodies[i].Origin);
                }
            }

            bodies.Clear();
        }
    }

    private List<PhysicsBody> WritesAtDepth(int depth)
    {
        while (_writesByDepth.Count <= depth)
        {
            _writesByDepth.Add(new List<PhysicsBody>());
        }

        return _writesByDepth[depth];
    }

    private static void WritePose(PhysicsBody body, long stamp)
    {
        var native = body.Native;
        var origin = body.Origin;
        if (body.MovedByTarget || (native.MotionType == MotionType.Kinematic && native.Velocity == JVector.Zero && native.AngularVelocity == JVector.Zero))
        {
            // A kinematic body follows its transform: it reached (or kept) the pose it was given. The write of
            // a body above may have moved that transform on since; then the next sync takes it there.
            native.Velocity = JVector.Zero;
            native.AngularVelocity = JVector.Zero;
            body.MovedByTarget = false;
            return;
        }

        var rotation = native.Orientation.ToNumerics();
        var position = native.Position.ToNumerics() - Vector3.Transform(body.CenterOfMass, rotation);
        // One local write (one dirty pass) instead of separate world position and rotation writes.
        var parent = origin.Parent;
        if (parent == null)
        {
            origin.SetPoseFromSimulation(position, rotation, position, rotation, stamp);
        }
        else if (parent.TryGetSimulatedPose(stamp, out var parentPosition, out var parentRotation))
        {
            // A body's parent is most often the body above it in the ragdoll, written just now: its
            // pose is known, so its matrices need not be worked out (nor inverted) here.
            var toParent = Quaternion.Inverse(parentRotation);
            origin.SetPoseFromSimulation(Vector3.Transform(position - parentPosition, toParent), toParent * rotation, position, rotation, stamp);
        }
        else
        {
            origin.SetPoseFromSimulation(parent.InverseTransformPoint(position), Quaternion.Inverse(parent.Rotation) * rotation, position, rotation, stamp);
        }

        body.MarkSynced();
    }
}
