namespace Desktop.Tests;

/// <summary>
/// The tests that use native Raylib state of this process (the window, the audio device) or run
/// beside it: one at a time, through one window for the whole run.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindow : ICollectionFixture<SharedWindow>
{
    public const string Name = "In-process window";
}
