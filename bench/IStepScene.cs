namespace Bench;

/// <summary>A scene a bench steps: built fresh for each round, stepped in blocks by its variants.</summary>
public interface IStepScene : IDisposable
{
    /// <summary>Readies the next step (a scripted hit); false when that step is not what the scene measures (nothing awake, no hit landed).</summary>
    bool Prepare();

    void Step();

    /// <summary>The count that labels the state measured (awake bodies, candidate pairs).</summary>
    int Load { get; }

    /// <summary>Threads the last step ran on.</summary>
    int ThreadsUsed { get; }
}

/// <summary>One way of stepping: which of the round's scenes, and its set-up before each block.</summary>
/// <param name="Threads">Threads asked for; 0 lets the physics world choose.</param>
public sealed record BenchVariant(string Name, int Threads, int SceneIndex, Action<IStepScene> Configure);
