using Engine.Physics;

namespace Bench;

/// <summary>The one place the benches set how a physics world steps (thread count, solver mode).</summary>
internal static class PhysicsSettings
{
    /// <summary>Whether the physics world can choose its thread count and run deterministically.</summary>
    public const bool HasThreadPolicyAndSolverModes = true;

    /// <summary>Fixes the thread count (0: let the world choose) and the solver mode.</summary>
    public static void Apply(PhysicsWorld physics, int threads, bool deterministic)
    {
        physics.Threads = threads == 0 ? null : threads;
        physics.Deterministic = deterministic;
    }

    public static int LastStepThreads(PhysicsWorld physics) => physics.LastStepThreads;
}
