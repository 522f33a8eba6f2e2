using System.Diagnostics;
using Engine;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Draws a world into the Raylib window each frame: the 3D scene from the main camera, then the
/// overlay. Can save the frame it just drew as a PNG.
/// </summary>
public sealed class DesktopRenderer : IFrameRenderer, IDisposable
{
    private readonly ShaderLibrary _shaders = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly FontLibrary _fonts = new();
    private readonly SceneDrawer _scene;
    private readonly UiDrawer _ui;
    private readonly RenderTarget _view = new(withDepth: true);
    private Bloom? _bloom;
    private string? _screenshotPath;

    public DesktopRenderer()
    {
        _scene = new SceneDrawer(_shaders, _meshes, _textures, Stats);
        _ui = new UiDrawer(_fonts, _textures);
    }

    public FrameStats Stats { get; } = new();

    /// <summary>Where the last requested screenshot went, once written.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Saves the next frame drawn to <paramref name="path"/> (PNG).</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _screenshotPath = path;
    }

    /// <summary>
    /// Waits for GL to finish the frame before the swap, so the rasteriser's work lands in this
    /// frame's swap time instead of in the next frame's calls. For measuring: it gives up the overlap
    /// of our CPU work with the rasteriser's.
    /// </summary>
    public bool FinishBeforeSwap { get; set; }

    public void Render(World world)
    {
        var started = Stopwatch.GetTimestamp();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        Stats.Reset();
        GlCallClock.Reset();
        GlCallClock.Enter();
        Raylib.BeginDrawing();
        GlCallClock.Exit();
        try
        {
            var scene = world.GetOrAddSystem<RenderScene>();
            var camera = scene.MainCamera;
            var background = ColorConversion.ToRaylib(camera?.BackgroundColor ?? Engine.Rendering.Color.Black);
            GlCallClock.Enter();
            Raylib.ClearBackground(background);
            GlCallClock.Exit();
            if (camera != null && !DrawOffscreen(scene, camera, world.Screen.Width, world.Screen.Height, background))
            {
                _scene.Draw(scene, camera, world.Screen.Width, world.Screen.Height);
            }

            _ui.Draw(world);
            if (_screenshotPath != null)
            {
                var path = _screenshotPath;
                _screenshotPath = null;
                TrySaveScreenshot(path);
            }
        }
        finally
        {
            GlCallClock.Enter();
            if (FinishBeforeSwap)
            {
                GlCallClock.Finish();
            }

            Raylib.EndDrawing();
            GlCallClock.Exit();
            _scene.EndFrame();
            _meshes.EndFrame();
            Stats.SetTimes(Stopwatch.GetTimestamp() - started, GlCallClock.Ticks);
            Stats.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        }
    }

    /// <summary>Why the last requested screenshot was not written (one line), or null.</summary>
    public string? ScreenshotFailure { get; private set; }

    /// <summary>A failed screenshot is a result for the caller to report, not an exception for the frame loop to log.</summary>
    private void TrySaveScreenshot(string path)
    {
        try
        {
            Screenshot.Save(path);
            LastScreenshot = path;
            ScreenshotFailure = null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ScreenshotFailure = exception.Message;
        }
    }

    /// <summary>The 3D view's own size when it was last drawn off-screen (render scale or bloom), else the window's.</summary>
    public (int Width, int Height) ViewSize { get; private set; }

    /// <summary>Bloom levels drawn last frame (0 when bloom was off).</summary>
    public int BloomLevels { get; private set; }

    /// <summary>
    /// With a render scale other than 1, or bloom, the 3D view goes into an off-screen target of
    /// the scaled size and is then stretched (bilinear) over the window, bloom added; false when the
    /// view should draw straight into the window (the cheap path) or the target could not be made.
    /// </summary>
    private bool DrawOffscreen(RenderScene scene, Camera camera, int width, int height, Raylib_cs.Color background)
    {
        var quality = scene.Quality;
        var scale = Math.Clamp(quality.Effective.RenderScale, 0.1f, 2f);
        BloomLevels = 0;
        ViewSize = (width, height);
        if (MathF.Abs(scale - 1f) < 1e-3f && !quality.IsBloomDrawn)
        {
            return false;
        }

        var viewWidth = Math.Max(1, (int)MathF.Round(width * scale));
        var viewHeight = Math.Max(1, (int)MathF.Round(height * scale));
        if (!_view.EnsureSize(viewWidth, viewHeight))
        {
            return false;
        }

        ViewSize = (viewWidth, viewHeight);
        GlCallClock.Enter();
        Raylib.BeginTextureMode(_view.Target);
        Raylib.ClearBackground(background);
        GlCallClock.Exit();
        _scene.Draw(scene, camera, viewWidth, viewHeight, _view.Target.Id);
        GlCallClock.Enter();
        Raylib.EndTextureMode();
        GlCallClock.Exit();

        var sceneTexture = _view.Target.Texture;
        // Bloom is a chain of full-screen GL passes with next to no work of ours: timed as GL whole.
        GlCallClock.Enter();
        try
        {
            if (quality.IsBloomDrawn)
            {
                _bloom ??= new Bloom();
                var bloom = _bloom.Render(sceneTexture, quality, Stats);
                BloomLevels = _bloom.LevelsUsed;
                if (BloomLevels > 0)
                {
                    _bloom.Composite(sceneTexture, bloom, quality, width, height);
                    return true;
                }
            }

            Raylib.DrawTexturePro(sceneTexture, new Rectangle(0, 0, viewWidth, -viewHeight), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
            return true;
        }
        finally
        {
            GlCallClock.Exit();
        }
    }

    public void Dispose()
    {
        _bloom?.Dispose();
        _view.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _shaders.Dispose();
    }
}
