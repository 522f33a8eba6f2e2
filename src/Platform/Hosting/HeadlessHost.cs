namespace Engine;

/// <summary>
/// Runs a world without a window: a virtual clock advancing a fixed frame duration, a scripted
/// pointer, nothing drawn unless a renderer is given. Tests and benchmarks drive the real game
/// through it, and a run with the same seed and script replays exactly.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrameDuration = 1.0 / 60.0;

    public HeadlessHost(WorldOptions? options = null, double frameDuration = DefaultFrameDuration)
    {
        if (!double.IsFinite(frameDuration) || frameDuration <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frameDuration), frameDuration, "Frame duration must be positive.");
        }

        FrameDuration = frameDuration;
        World = new World(options);
        World.Pointer.Source = Pointer;
        World.Keyboard.Source = Keys;
        World.Gamepad.Source = Gamepad;
    }

    public World World { get; }

    public ScriptedPointer Pointer { get; } = new();

    public ScriptedKeys Keys { get; } = new();

    public ScriptedGamepad Gamepad { get; } = new();

    /// <summary>Virtual seconds each frame lasts.</summary>
    public double FrameDuration { get; set; }

    /// <summary>Optional drawing (a window test may render a headless-driven world).</summary>
    public IFrameRenderer? Renderer { get; set; }

    public void RunFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++)
        {
            World.RunFrame(FrameDuration, Renderer);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            World.RunFrame(FrameDuration, Renderer);
        }

        return condition();
    }

    public void Dispose() => World.Dispose();
}
