/*
 * Draws the overlay with known fill shares and samples single pixels on either side of where each
 * fill should end. PointIn turns a share of an element's rectangle into a screen point, Pixel
 * converts that point to the screenshot's top-down rows, and IsGold decides whether the fill
 * covers it. The bar is checked first, then the count-down ring from a second screenshot of the
 * same host.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Desktop.Tests.Rendering;

/// <summary>The game's overlay drawn through a real window: bar and ring fills show the share they are given.</summary>
[Collection(InProcessWindow.Name)]
public sealed class HudDrawingTests
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly SharedWindow _window;

    public HudDrawingTests(SharedWindow window)
    {
        _window = window;
    }

    /// <summary>Screen point (bottom-left origin) at a share of the element's rectangle.</summary>
    private static Vector2 PointIn(RectTransform rect, float u, float v)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        // Corners 0 and 2 are diagonal opposites, bottom left and top right. With corners (100,
        // 50) and (300, 90), the shares (0.15, 0.5) give (130, 70).
        return corners[0] + (corners[2] - corners[0]) * new Vector2(u, v);
    }

    /// <summary>
    /// Screen y grows upwards and image rows grow downwards, so y = 0 reads row 959. This holds
    /// only for shots taken at the window height used here.
    /// </summary>
    private static Raylib_cs.Color Pixel(PngImage image, Vector2 screenPoint) => image.At((int)screenPoint.X, Height - 1 - (int)screenPoint.Y);

    private static bool IsGold(Raylib_cs.Color c) => c.R > 200 && c.G > 150 && c.B < 120;

    [SkippableFact]
    public void the_boss_bar_and_the_count_down_ring_fill_their_share()
    {
        var shot = Path.Combine(Path.GetTempPath(), "voxelbrawl-hud-" + Guid.NewGuid().ToString("N") + ".png");
        var panelShot = Path.ChangeExtension(shot, ".panel.png");
        try
        {
            var window = _window.Open(Width, Height);
            using var host = window.CreateHost(new WorldOptions { Seed = 3 });
            GameScene.Build(host.World, new GameSceneOptions { WithGameOwners = false });
            var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            // No channel of this dark background comes near the red level IsGold asks for, so an
            // unfilled spot showing it cannot pass as filled.
            camera.BackgroundColor = Color.FromHex(0x203040);
            var hud = UIManager.Build(host.World);
            hud.BossProgressValue = 0.3f;
            window.RunFrames(host, 3, shot);
            var image = PngImage.Load(shot);

            var bar = hud.BossProgressImage.RectTransform;
            // With a share of 0.3 the fill ends between the two sampled points, 0.15 and 0.6.
            Assert.True(IsGold(Pixel(image, PointIn(bar, 0.15f, 0.5f))), "the bar is filled near its start");
            Assert.False(IsGold(Pixel(image, PointIn(bar, 0.6f, 0.5f))), "the bar is empty past its share");

            // The new values appear only in frames drawn after they are set, hence the second run
            // and second shot.
            hud.IsDisplayContinueButton = true;
            hud.ContinueCountDownImageValue = 0.25f;
            window.RunFrames(host, 3, panelShot);
            image = PngImage.Load(panelShot);

            // The ring fills clockwise from the top: a quarter covers its upper right only.
            var ring = hud.ContinueCountDownImage.RectTransform;
            // Measured clockwise from the top, this point lies at 45 degrees, inside the quarter
            // that ends at 90. The next two lie at 315 and 135 degrees, outside it.
            Assert.True(IsGold(Pixel(image, PointIn(ring, 0.8f, 0.8f))), "upper right of the ring is filled");
            Assert.False(IsGold(Pixel(image, PointIn(ring, 0.2f, 0.8f))), "upper left of the ring is not");
            Assert.False(IsGold(Pixel(image, PointIn(ring, 0.8f, 0.2f))), "lower right of the ring is not");
        }
        finally
        {
            File.Delete(shot);
            File.Delete(panelShot);
        }
    }
}
