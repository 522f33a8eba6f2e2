/*
 * Checks the bloom level count as plain arithmetic, and the renderer by drawing one over-bright
 * square on black and reading single pixels back. Each window test opens the shared window at a
 * size, then calls Shoot, which builds a fresh world, applies the test's quality settings, runs a
 * few frames and returns the saved picture. Sizes are compared with the renderer's view size and
 * the picture's own, and brightness at fixed points around the centre. The window is reused from
 * test to test, so a size or setting left over from an earlier one would show up here.
 */
using System.Numerics;
using Desktop.Demo;
using Desktop.Rendering;
using Engine;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

public sealed class BloomLevelTests
{
    /// <summary>
    /// Halving stops before a side would reach 1, and skipped levels come off the count: 540 gives
    /// eight levels, so skipping 3 leaves 5 and skipping 16 still leaves 1. Halving 1 &lt;&lt; 20
    /// down to 2 would take 19 steps, so the expected 16 pins an upper limit.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 8)]   // 270, 135, 67, 33, 16, 8, 4, 2
    [InlineData(540, 960, 3, 5)]
    [InlineData(540, 960, 16, 1)]  // never fewer than one level
    [InlineData(3, 3, 0, 1)]
    [InlineData(1 << 20, 1 << 20, 0, 16)]
    public void LevelsHalveTheSmallerSideLessTheSkippedOnes(int width, int height, int skip, int expected)
    {
        Assert.Equal(expected, Bloom.LevelCount(width, height, skip));
    }
}

/// <summary>A glowing (colour above 1) unlit square on a black view, drawn through the real window.</summary>
[Collection(InProcessWindow.Name)]
public sealed class ResolutionAndBloomTests
{
    private const int Width = 270;
    private const int Height = 480;

    private readonly SharedWindow _window;

    public ResolutionAndBloomTests(SharedWindow window)
    {
        _window = window;
    }

    [SkippableFact]
    public void Bloom_glows_around_bright_pixels_and_skipping_iterations_tightens_it()
    {
        var window = _window.Open(Width, Height);

        // The three pictures differ only in bloom settings. By the halving rule the smaller side,
        // 270, has seven levels (135 down to 2), so skipping 6 leaves a single level for the tight
        // glow.
        var plain = Shoot(window, quality => { });
        var wide = Shoot(window, quality =>
        {
            quality.BloomEnabled = true;
            quality.BloomSkipIterations = 0;
        });
        var tight = Shoot(window, quality =>
        {
            quality.BloomEnabled = true;
            quality.BloomSkipIterations = 6;
        });

        // Just outside the square's edge, and far out from it.
        int nearX = Width / 2 + 52, farX = Width / 2 + 100, y = Height / 2; // the square is about 83 px wide
        // With the centre at x 135 and the square reaching about 41 px to each side, nearX (187)
        // lies some 10 px outside the edge and farX (235) nearly 60 px.
        Assert.True(plain.At(nearX, y).R < 5, $"plain view is black beside the square ({plain.At(nearX, y).R})");
        Assert.True(wide.At(nearX, y).R > plain.At(nearX, y).R + 10, $"no glow beside the square: {wide.At(nearX, y).R}");
        Assert.True(wide.At(farX, y).R > tight.At(farX, y).R, $"skipping levels should shorten the glow: {wide.At(farX, y).R} vs {tight.At(farX, y).R}");
        Assert.True(wide.At(Width / 2, y).G > 200, "the square itself still shows");
    }

    [SkippableTheory]
    [InlineData(0.5f, 135, 240)]
    [InlineData(1f, Width, Height)]
    public void Render_scale_sizes_the_view_and_the_window_stays_full(float scale, int viewWidth, int viewHeight)
    {
        var window = _window.Open(Width, Height);

        // Replaces the scale of 1 that Shoot sets before it calls this, so only the scale differs
        // from the other pictures.
        var image = Shoot(window, quality => quality.Active = quality.Active with { RenderScale = scale });

        Assert.Equal((viewWidth, viewHeight), window.Renderer.ViewSize);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        Assert.True(image.At(Width / 2, Height / 2).G > 200, "the square is drawn in the middle of the window");
        Assert.True(image.At(10, 10).G < 5, "the corner stays black");
    }

    [SkippableFact]
    public void The_shared_window_takes_each_size_it_is_opened_at_and_draws_edge_to_edge()
    {
        // Growing and shrinking, and in a different order than the tests happen to run in.
        foreach (var (width, height) in new[] { (160, 160), (540, 960), (270, 480), (540, 960) })
        {
            var window = _window.Open(width, height);

            // With the default three frames, a wrong first frame after the resize could be drawn
            // over before the picture is saved.
            var image = Shoot(window, quality => { }, frames: 1); // the very first frame at the new size

            Assert.Equal((width, height), (image.Width, image.Height));
            Assert.Equal((width, height), window.Renderer.ViewSize);
            // A viewport or projection left at the old size would put the square off the middle.
            Assert.True(image.At(width / 2, height / 2).G > 200, $"the square is in the middle of the {width}x{height} window");
            foreach (var (x, y) in new[] { (2, 2), (width - 3, 2), (2, height - 3), (width - 3, height - 3) })
            {
                Assert.True(image.At(x, y).G < 5, $"corner ({x},{y}) of the {width}x{height} window stays black");
            }
        }
    }

    /// <summary>
    /// The scene is built from scratch for each picture, and the host is disposed before the file
    /// is deleted.
    /// </summary>
    private static PngImage Shoot(RenderWindow window, Action<QualitySettings> configure, int frames = 3)
    {
        var shot = Path.Combine(Path.GetTempPath(), "voxelbrawl-bloom-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            using var host = window.CreateHost(new WorldOptions { Seed = 1 });
            var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;
            camera.Transform.Position = new Vector3(0f, 0f, -5f);
            var square = new GameObject("Bright square");
            // Flattened to a plate facing the camera, five units away, so it shows as a square.
            square.Transform.LocalScale = new Vector3(1f, 1f, 0.01f);
            square.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.CreateCube();
            square.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Unlit) { Color = new Color(2f, 2f, 2f) };
            var quality = host.World.GetOrAddSystem<RenderScene>().Quality;
            // Set before configure runs, so that a test's own choice wins; the other way round
            // this would undo it.
            quality.Active = RenderQuality.Low with { RenderScale = 1f };
            configure(quality);
            window.RunFrames(host, frames, shot);
            return PngImage.Load(shot);
        }
        finally
        {
            // Delete does nothing when the file is absent, so a failure before the picture is
            // written still surfaces as itself.
            File.Delete(shot);
        }
    }
}
