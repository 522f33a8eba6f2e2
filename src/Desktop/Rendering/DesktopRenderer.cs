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

    public void Render(World world)
    {
        Stats.Reset();
        Raylib.BeginDrawing();
        try
        {
            var scene = RenderScene.Of(world);
            var camera = scene.MainCamera;
            Raylib.ClearBackground(ColorConversion.ToRaylib(camera?.BackgroundColor ?? Engine.Rendering.Color.Black));
            if (camera != null)
            {
                _scene.Draw(scene, camera, world.Screen.Width, world.Screen.Height);
            }

            _ui.Draw(world);
            if (_screenshotPath != null)
            {
                var path = _screenshotPath;
                _screenshotPath = null;
                Screenshot.Save(path);
                LastScreenshot = path;
            }
        }
        finally
        {
            Raylib.EndDrawing();
            _scene.EndFrame();
            _meshes.EndFrame();
        }
    }

    public void Dispose()
    {
        _scene.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _shaders.Dispose();
    }
}
