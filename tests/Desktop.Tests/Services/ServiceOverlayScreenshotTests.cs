/*
 * Draws each service window over the demo scene in the shared window and judges the picture by a
 * few sampled pixels. The test builds the scene and installs local services, Compose brings the
 * chosen window up through the same calls a game would make, two more frames are run to save the
 * picture, and Check compares colours at fixed places. Those places hold for a 540x960 window
 * only, so the size, the layouts and the sample points have to change together. A new Shot value
 * needs a case in both Compose and Check.
 */
using Game.Demos;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Velmo;
using Velmo.HyperCasual;

namespace Desktop.Tests.Services;

/// <summary>
/// The services' windows drawn over the demo scene in a real window. Set VOXELBRAWL_SHOT_DIR to keep
/// the pictures for a look; otherwise they go to a temporary file that is removed.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class ServiceOverlayScreenshotTests
{
    private readonly SharedWindow _window;

    public ServiceOverlayScreenshotTests(SharedWindow window)
    {
        _window = window;
    }

    /// <summary>
    /// Loading, the readiness check and showing have to name the same unit, so they share this id.
    /// </summary>
    private const string Unit = "0123456789abcdef";

    /// <summary>
    /// Public because the public test method takes it as a parameter; a narrower type would not
    /// compile.
    /// </summary>
    public enum Shot { Advertisement, NoConnectionWindow, ConsentDialog, ReviewDialogAndBanner, MediationDebugger }

    [SkippableTheory]
    [InlineData(Shot.Advertisement)]
    [InlineData(Shot.NoConnectionWindow)]
    [InlineData(Shot.ConsentDialog)]
    [InlineData(Shot.ReviewDialogAndBanner)]
    [InlineData(Shot.MediationDebugger)]
    public void The_overlay_draws_cleanly_over_the_game(Shot shot)
    {
        var keepIn = Environment.GetEnvironmentVariable("VOXELBRAWL_SHOT_DIR");
        // With the variable unset the name carries a GUID and the file goes to the temporary
        // folder; with a folder given it is the same on each run, such as
        // services-ConsentDialog-shot.png.
        var path = Path.Combine(string.IsNullOrEmpty(keepIn) ? Path.GetTempPath() : keepIn, $"services-{shot}-{(keepIn == null ? Guid.NewGuid().ToString("N") : "shot")}.png");
        try
        {
            var window = _window.Open(540, 960);
            using var host = window.CreateHost(new WorldOptions { Seed = 3 });
            // Frame counts below translate to time through this step: the 55 frames of the
            // advertisement case are 5.5 seconds.
            host.FrameDuration = 0.1;
            var world = host.World;
            RenderDemoScene.Build(world, BodyDrawMode.Batched);
            world.GetOrAddSystem<RenderScene>().Quality.Active = RenderQuality.Low;
            var services = PlatformServices.InstallLocal(world, new LocalServicesOptions
            {
                Settings = ServiceSettings.Empty,
                AdNetwork = new LocalAdNetworkOptions { FillRate = 1, CountryCode = "US" },
                // Offline, so the no-connection window has a reason to show; the advertisement is filled while online.
                Device = new DeviceOptions { ReachabilityProbe = () => shot == Shot.Advertisement ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable },
            });

            // Compose leaves the window up, and the two frames after it draw and save the picture,
            // so Check can load the file only after them.
            Compose(shot, host, services);
            window.RunFrames(host, 2, path);

            Check(shot, PngImage.Load(path));
        }
        finally
        {
            // The same test that chose the temporary folder, so pictures in a folder the caller
            // named are kept.
            if (string.IsNullOrEmpty(keepIn))
            {
                File.Delete(path);
            }
        }
    }

    /// <summary>
    /// Shared setup comes first in each case: the network gets its key, is started and is waited
    /// for, because the advertisement and banner calls below need it initialized. The canvas and
    /// the default prefabs are also in place before a window is instantiated.
    /// </summary>
    private static void Compose(Shot shot, HeadlessHost host, PlatformServices services)
    {
        var world = host.World;
        var network = (LocalAdNetwork)services.Ads;
        network.SetSdkKey("any-non-empty-key-works-here");
        network.InitializeSdk();
        Assert.True(host.RunUntil(() => network.IsInitialized, 30));
        var canvas = OverlayElements.CreateCanvas(world, "SystemService canvas", SystemService.OwnCanvasSortingOrder);
        ServicePrefabs.RegisterDefaults(world);
        switch (shot)
        {
            case Shot.Advertisement:
                network.LoadInterstitial(Unit);
                // Loading finishes over later frames, so the host has to run until the unit is
                // ready; showing straight after the load call would come too early.
                Assert.True(host.RunUntil(() => network.IsInterstitialReady(Unit), 60));
                network.ShowInterstitial(Unit);
                host.RunFrames(55); // past the five-second count-down: the close button is offered
                break;
            case Shot.NoConnectionWindow:
                var noConnection = NoConnectionWindow.Instantiate(world, canvas.Transform)!;
                noConnection.ManualStart(30);
                noConnection.Show();
                // This window is stepped by hand: 20 updates of 0.1 s, each with one frame of the
                // host at the same step, take both through two seconds.
                for (var i = 0; i < 20; i++)
                {
                    noConnection.ManualUpdate(0.1f);
                    host.RunFrames(1);
                }

                break;
            case Shot.ConsentDialog:
                var dialog = world.Instantiate(world.Resources.Load<Template>(GdprDialog.ResourcePath)!, canvas.Transform).GetComponent<GdprDialog>()!;
                dialog.ShowBlackScreen();
                // No frames are run here, so the dialog has to be visible within the two frames
                // the caller runs afterwards.
                dialog.StartRoutine(dialog.CoShow());
                break;
            case Shot.ReviewDialogAndBanner:
                network.CreateBanner(Unit, BannerPosition.BottomCenter);
                network.SetBannerBackgroundColor(Unit, new Vector4(1f, 1f, 1f, 0.8f));
                network.ShowBanner(Unit);
                var review = (LocalStoreReview)services.StoreReview;
                var request = review.RequestReviewFlow();
                // The request's result is read only once it is done; launching the review before
                // that would have nothing to pass on.
                Assert.True(host.RunUntil(() => request.IsDone, 20));
                review.LaunchReviewFlow(request.Result!);
                break;
            case Shot.MediationDebugger:
                network.LoadInterstitial(Unit);
                network.ShowMediationDebugger();
                break;
        }
    }

    /// <summary>
    /// Sample points count from the top left with y downward, so y 950 is near the bottom edge. The
    /// limits are loose bounds that tell light from dark, not exact colours.
    /// </summary>
    private static void Check(Shot shot, PngImage image)
    {
        // Catches a blank or nearly flat picture before single pixels are looked at.
        Assert.True(image.DistinctColors() > 50, $"only {image.DistinctColors()} colours");
        switch (shot)
        {
            case Shot.Advertisement:
                var corner = image.At(5, 950);
                Assert.True(corner.R < 40 && corner.G < 40 && corner.B < 50, $"backdrop {corner.R},{corner.G},{corner.B}");
                var close = image.At(490, 26); // the disc of the close button, above its cross
                Assert.True(close.R > 200 && close.G > 200, $"close button {close.R},{close.G},{close.B}");
                break;
            case Shot.NoConnectionWindow:
            case Shot.ConsentDialog:
                // Both cards cover the middle column but sit at different heights, hence one x and
                // two values of y.
                var card = image.At(270, shot == Shot.ConsentDialog ? 300 : 560);
                Assert.True(card.R > 230 && card.G > 230 && card.B > 230, $"card {card.R},{card.G},{card.B}");
                // The top left corner lies outside the card, so it shows the scene behind; a blue
                // of 160 or more would mean the sky is not darkened.
                var dimmed = image.At(10, 10);
                Assert.True(dimmed.B < 160, $"dimmed sky {dimmed.R},{dimmed.G},{dimmed.B}");
                break;
            case Shot.ReviewDialogAndBanner:
                var ratingCard = image.At(80, 610);
                Assert.True(ratingCard.R > 230 && ratingCard.G > 230 && ratingCard.B > 230, $"rating card {ratingCard.R},{ratingCard.G},{ratingCard.B}");
                // Five pixels from the left and bottom edges, so the sample hits the strip's
                // background and not the middle, where the banner is centred. Red and blue less
                // than 15 apart make it neutral.
                var strip = image.At(5, 955);
                // The translucent white strip, dimmed with everything else under the dialog: a light neutral grey.
                Assert.True(strip.R > 90 && Math.Abs(strip.R - strip.B) < 15, $"banner background {strip.R},{strip.G},{strip.B}");
                break;
            case Shot.MediationDebugger:
                var panel = image.At(100, 530); // the card between the last line and the close button
                Assert.True(panel.R < 60 && panel.G < 60 && panel.B < 70, $"debugger card {panel.R},{panel.G},{panel.B}");
                break;
        }
    }
}
