using System.Diagnostics;
using Desktop.Rendering;
using Engine;
using Engine.Rendering;
using Game.Demos;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The split of a frame's drawing time into GL calls and our own work. In the window's collection:
/// the GL clock is process-wide, and the window tests draw through it.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class FrameTimingTests
{
    private readonly SharedWindow _window;

    public FrameTimingTests(SharedWindow window)
    {
        _window = window;
    }

    [Fact]
    public void Nested_gl_brackets_count_once_and_a_reset_forgets_an_unclosed_one()
    {
        GlCallClock.Reset();
        var span = Stopwatch.StartNew();
        GlCallClock.Enter();
        GlCallClock.Enter();
        Thread.Sleep(2);
        GlCallClock.Exit();
        Assert.Equal(0, GlCallClock.Ticks); // the inner pair ends inside the outer one
        Thread.Sleep(2);
        GlCallClock.Exit();
        span.Stop();
        Assert.InRange(GlCallClock.Ticks, 1, span.ElapsedTicks);

        // A frame that threw between Enter and Exit must not leave the next frame's clock stuck open.
        GlCallClock.Enter();
        GlCallClock.Reset();
        GlCallClock.Enter();
        Thread.Sleep(1);
        GlCallClock.Exit();
        Assert.True(GlCallClock.Ticks > 0);
    }

    [SkippableFact]
    public void A_drawn_frame_reports_its_gl_time_within_its_render_time()
    {
        var window = _window.Open(270, 480);
        window.Renderer.FinishBeforeSwap = true;
        using var host = window.CreateHost(new WorldOptions { Seed = 1 });
        RenderDemoScene.Build(host.World, BodyDrawMode.Batched);
        window.RunFrames(host, 3);

        var stats = window.Renderer.Stats;
        Assert.True(stats.DrawCalls > 0);
        Assert.True(stats.GlMilliseconds > 0, "the draws and the swap were not timed");
        Assert.True(stats.GlMilliseconds <= stats.RenderMilliseconds, $"GL {stats.GlMilliseconds} ms exceeds the render's {stats.RenderMilliseconds} ms");
        Assert.True(stats.DrawingCpuMilliseconds > 0, "our own drawing work was not left over");
    }
}
