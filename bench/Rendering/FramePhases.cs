/*
 * Collects the timings of the measured frames, one series per phase, and prints them as a table or
 * adds them to a report. The calls have an order: Describe notes the scene, Add takes each frame,
 * Finish appends the outcome, and only then do Print and AddTo read the series. Warmup and
 * CompiledDuringFrames are set from outside and must be in place before AddTo. The phases overlap,
 * so their times must not be summed: outside and inside GL together make the whole frame, and
 * update and drawing break down the part outside.
 */
using Desktop.Rendering;
using Game;

namespace Bench.Rendering;

/// <summary>
/// The measured frames of the frame bench, each split into its phases: the whole frame, the part
/// outside GL, the game's update, our drawing code's CPU work and the time inside GL calls.
/// </summary>
internal sealed class FramePhases
{
    private const string Scene = "heaviest level, desktop frame";

    private readonly StepSamples _total;
    private readonly StepSamples _outsideGl;
    private readonly StepSamples _update;
    private readonly StepSamples _drawing;
    private readonly StepSamples _insideGl;
    /// <summary>
    /// Describe assigns this and Finish appends to it, so a later Describe would wipe the outcome.
    /// </summary>
    private string _setting = string.Empty;
    private readonly BenchStats _drawingBytes;
    private int _framesAfterEnd;

    public FramePhases(int frames)
    {
        _total = new StepSamples("whole frame", 1, frames);
        _outsideGl = new StepSamples("outside GL", 1, frames);
        // The leading spaces indent this phase and the drawing under "outside GL" in the printed
        // table; they are part of the variant name.
        _update = new StepSamples("  game update + fixed steps", 1, frames);
        _drawing = new StepSamples("  drawing, our CPU", 1, frames);
        _insideGl = new StepSamples("inside GL/Raylib + swap", 1, frames);
        _drawingBytes = new BenchStats("drawing bytes", frames);
    }

    public WarmupResult Warmup { get; set; }

    /// <summary>
    /// Known only once the measured pass has returned, hence a property and not a constructor
    /// argument.
    /// </summary>
    public long CompiledDuringFrames { get; set; }

    /// <summary>Notes what is on screen when the measured frames start.</summary>
    public void Describe(Level level, FrameStats stats, int renderers)
    {
        var parts = level.EnemyAIControllers.Sum(e => e.ControlCharacter.ControlDestructibleVoxelSkinnedMesh.VoxelParts.Count);
        var playerParts = level.PlayerController!.ControlCharacter.ControlDestructibleVoxelSkinnedMesh.VoxelParts.Count;
        _setting = $"{level.EnemyAIControllers.Count} enemies ({parts} voxel parts) and the player ({playerParts}), {renderers} renderers, draws {stats.DrawCalls}, triangles {stats.Triangles}";
    }

    /// <summary>
    /// Splits one frame by subtraction, so the stats must belong to the frame that was timed. For a
    /// 16 ms frame with 13 ms of rendering, 10 of them in GL, outside is 6, update 3 and inside 10;
    /// drawing is taken as the stats give it.
    /// </summary>
    public void Add(double totalMs, FrameStats stats, long bytes, bool fightOver)
    {
        var outside = totalMs - stats.GlMilliseconds;
        // Bytes and draw calls are the whole frame's in all five series; only the milliseconds
        // differ.
        Record(_total, totalMs, bytes, stats.DrawCalls);
        Record(_outsideGl, outside, bytes, stats.DrawCalls);
        Record(_update, totalMs - stats.RenderMilliseconds, bytes, stats.DrawCalls);
        Record(_drawing, stats.DrawingCpuMilliseconds, bytes, stats.DrawCalls);
        Record(_insideGl, stats.GlMilliseconds, bytes, stats.DrawCalls);
        // The drawing's own share of the allocations, kept apart because the series above hold the
        // frame's total.
        _drawingBytes.Add(stats.AllocatedBytes);
        if (fightOver)
        {
            _framesAfterEnd++;
        }
    }

    /// <summary>
    /// Call after the last Add, since the text depends on how many frames came after the fight had
    /// ended.
    /// </summary>
    public void Finish(Level level)
    {
        var standing = level.EnemyAIControllers.Count(e => !e.ControlCharacter.IsDead);
        _setting += $"; at the end {standing} enemies standing, player {(level.PlayerController!.ControlCharacter.IsDead ? "down" : "standing")}"
            + (_framesAfterEnd > 0 ? $", {_framesAfterEnd} measured frames after the fight's end" : ", fighting through every measured frame");
    }

    public void Print()
    {
        Console.WriteLine($"{Scene}: {_setting}");
        Console.WriteLine($"  {"phase (ms per frame)",-30} {"n",6} {"median",8} {"p90",8} {"max",8} {"mean",8}");
        foreach (var phase in new[] { _total, _outsideGl, _update, _drawing, _insideGl })
        {
            var ms = phase.Milliseconds;
            Console.WriteLine($"  {phase.Variant,-30} {ms.Count,6} {ms.Median,8:F3} {ms.P90,8:F3} {ms.Max,8:F3} {ms.Mean,8:F3}");
        }

        // Any phase would give the same figures here, as they all hold the frame's bytes.
        Console.WriteLine($"  {"bytes allocated per frame, all threads (mean)",-48} {_total.Bytes.Mean:F0}  max {_total.Bytes.Max:F0}");
        Console.WriteLine($"  {"  of which by the drawing (mean)",-48} {_drawingBytes.Mean:F0}  max {_drawingBytes.Max:F0}");
    }

    public void AddTo(BenchReport report)
    {
        foreach (var phase in new[] { _total, _outsideGl, _update, _drawing, _insideGl })
        {
            // The same warm-up and compile counts go on all phases, because they were measured
            // together in one pass.
            phase.Warmup = Warmup;
            phase.CompiledDuringSteps = CompiledDuringFrames;
            report.Add(Scene, phase, "draws");
        }
    }

    /// <summary>
    /// Adds one value to each of the three series, so their counts stay equal and entry i is the
    /// same frame throughout.
    /// </summary>
    private static void Record(StepSamples phase, double ms, long bytes, int draws)
    {
        phase.Milliseconds.Add(ms);
        phase.Bytes.Add(bytes);
        phase.Load.Add(draws);
    }
}
