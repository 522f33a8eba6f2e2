/*
 * Fills a world with objects, draws it through the shared window, and checks the outcome either by
 * the renderer's draw-call count or by the pixels of a screenshot read back through PngImage. Each
 * test opens the window at its own size, creates a host, builds the scene and then runs frames;
 * the statistics and the picture are read only after that. Hosts are disposed by the tests, while
 * the window comes from the collection's fixture and serves the next test too.
 */
using Game.Demos;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>Draws through a real window in this process (Raylib allows one window, so these run one at a time).</summary>
[Collection(InProcessWindow.Name)]
public sealed class RenderDemoTests
{
    private readonly SharedWindow _window;

    public RenderDemoTests(SharedWindow window)
    {
        _window = window;
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(250)]
    public void A_body_of_many_parts_costs_one_draw(int parts)
    {
        var window = _window.Open(270, 480);
        using var host = window.CreateHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        // The camera clears to a solid colour, because the count of one below leaves no room for a
        // separate sky draw.
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearFlags = CameraClearFlags.SolidColor;
        cameraObject.Transform.Position = new Vector3(0f, 1f, -6f);
        var builder = new VoxelPartMeshBuilder();
        var transforms = new List<Transform>();
        Span<bool> outside = stackalloc bool[6];
        var root = new GameObject("Body");
        // The index given to the builder and the position in the transform list advance together,
        // so mesh part i follows transform i.
        for (var i = 0; i < parts; i++)
        {
            builder.AddPart(i, 0, 1, outside);
            var part = new GameObject($"Part {i}", root.Transform);
            // Parts form rows of ten, 0.2 apart: part 249 lands at x = 9 * 0.2 = 1.8 and y = 24 *
            // 0.2 = 4.8.
            part.Transform.LocalPosition = new Vector3(i % 10 * 0.2f, i / 10 * 0.2f, 0f);
            transforms.Add(part.Transform);
        }

        var body = root.AddComponent<BatchedBodyRenderer>();
        body.Mesh = builder.Build("Body");
        body.SharedMaterial = new Material(Shader.Voxel);
        body.SetParts(transforms);
        // Hiding a part must not change the count. With one part this hides the whole body, and
        // one draw is still expected.
        body.SetPartVisible(0, false);

        window.RunFrames(host, 2);

        Assert.Equal(1, window.Renderer.Stats.DrawCalls);
    }

    [SkippableFact]
    public void Demo_scene_screenshot_shows_stage_bodies_and_overlay()
    {
        // The unique name keeps runs sharing the temp folder apart. The delete at the end accepts
        // a missing file, so it also works when the test stops before the shot is written.
        var shot = Path.Combine(Path.GetTempPath(), "voxelbrawl-demo-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var window = _window.Open(540, 960);
            using var host = window.CreateHost(new WorldOptions { Seed = 7 });
            RenderDemoScene.Build(host.World, BodyDrawMode.Batched);
            host.World.GetOrAddSystem<RenderScene>().Quality.Active = RenderQuality.Low; // no shadow pass: only the view's draws count

            window.RunFrames(host, 10, shot);

            Assert.Equal(RenderDemoScene.BodyCount + 4, window.Renderer.Stats.DrawCalls); // bodies, floor, platform, debris, sky
            var image = PngImage.Load(shot);
            // A frame that was only cleared would hold a single colour, so the threshold demands a
            // picture with real content.
            Assert.True(image.DistinctColors() > 500, $"only {image.DistinctColors()} colours");
            // The overlay panel (near-white) covers the bottom; the sky (blue) the top.
            var panel = image.At(300, 760);
            var sky = image.At(270, 5);
            Assert.True(panel.R > 200 && panel.G > 200 && panel.B > 200, $"panel pixel {panel.R},{panel.G},{panel.B}");
            Assert.True(sky.B > sky.R, $"sky pixel {sky.R},{sky.G},{sky.B}");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [SkippableFact]
    public void Effects_add_one_draw_each_and_change_the_picture()
    {
        var plainShot = Path.Combine(Path.GetTempPath(), "voxelbrawl-plain-" + Guid.NewGuid().ToString("N") + ".png");
        var effectsShot = Path.Combine(Path.GetTempPath(), "voxelbrawl-effects-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var window = _window.Open(270, 480);
            // The plain host is disposed at the end of this block, before the second one is
            // created. Seed, window size, quality and frame count match in both runs, so the added
            // effects are the intended difference between the pictures.
            using (var plain = window.CreateHost(new WorldOptions { Seed = 7 }))
            {
                RenderDemoScene.Build(plain.World, BodyDrawMode.Batched);
                plain.World.GetOrAddSystem<RenderScene>().Quality.Active = RenderQuality.Low;
                window.RunFrames(plain, 10, plainShot);
            }

            using var host = window.CreateHost(new WorldOptions { Seed = 7 });
            RenderDemoScene.Build(host.World, BodyDrawMode.Batched);
            RenderDemoScene.AddEffects(host.World);
            host.World.GetOrAddSystem<RenderScene>().Quality.Active = RenderQuality.Low;

            window.RunFrames(host, 10, effectsShot);

            // Two particle systems, three flying parts with a trail each, one orbit line.
            Assert.Equal(RenderDemoScene.BodyCount + 4 + 2 + 3 + 3 + 1, window.Renderer.Stats.DrawCalls);
            var before = PngImage.Load(plainShot);
            var after = PngImage.Load(effectsShot);
            // Pixels are paired by index, which works because both shots have the same size. The
            // three channel differences are summed and must exceed 60: a shift of 20 in each
            // channel gives exactly 60 and does not count, which filters out faint differences.
            var changed = before.Pixels.Zip(after.Pixels).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) > 60);
            Assert.True(changed > 500, $"only {changed} pixels changed");
        }
        finally
        {
            File.Delete(plainShot);
            File.Delete(effectsShot);
        }
    }
}
