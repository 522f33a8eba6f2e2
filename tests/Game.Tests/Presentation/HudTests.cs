using System.Numerics;
using Engine;
using Engine.Rendering;
using Utilities;

namespace Game.Tests.Presentation;

public class HudTests
{
    [Theory]
    [InlineData(0, false, "0")]
    [InlineData(-5, false, "-5")]
    [InlineData(1, true, "1")]
    [InlineData(123456, true, "123456")]
    public void SetUpMoneyShowsTheCounterOnlyForAPositiveAmount(int money, bool shown, string text)
    {
        using var hud = new HudWorld();
        hud.Ui.IsDisplayMoney = true;

        hud.Ui.SetUpMoney(money);

        Assert.Equal(shown, hud.Ui.MoneyRoot.GameObject.ActiveSelf);
        Assert.Equal(text, hud.Ui.MoneyText.Content);
    }

    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(9, "Level 10")]
    public void TheLevelNumberCountsFromOne(int index, string text)
    {
        using var hud = new HudWorld();
        hud.Ui.LevelIndex = index;
        Assert.Equal(text, hud.Ui.LevelIndexText.Content);
    }

    [Fact]
    public void TheMoneyCountsUpWithoutOvershootAndEndsOnTheTarget()
    {
        using var hud = new HudWorld(frameDuration: 1.0 / 60.0);
        hud.Ui.SetUpMoney(0);
        var routine = hud.Run(hud.Ui.ChangeMoneyCoroutine(10, 110, 1f));
        var seen = new List<int>();
        var start = hud.World.Time.Time;
        while (!routine.IsDone && seen.Count < 200)
        {
            hud.RunFrames(1);
            seen.Add(int.Parse(hud.Ui.MoneyText.Content));
        }

        Assert.True(routine.IsDone);
        Assert.True(hud.Ui.MoneyRoot.GameObject.ActiveSelf, "counting shows the counter even from 0");
        Assert.Equal(110, seen[^1]);
        Assert.All(seen, value => Assert.InRange(value, 10, 110));
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.InRange(hud.World.Time.Time - start, 1.0, 1.1);
        Assert.Contains(seen, value => value is > 10 and < 110);
    }

    [Fact]
    public void ARetryTapFiresTheWatcherOnExactlyOnePhysicsStep()
    {
        using var hud = new HudWorld();
        var probe = new GameObject(hud.World, "probe").AddComponent<RetryProbe>();
        probe.Ui = hud.Ui;

        hud.Tap(hud.Ui.RetryButton!);
        hud.RunFrames(20);

        Assert.Equal(1, probe.FiredSteps);
    }

    private sealed class RetryProbe : Component, IFixedUpdatable
    {
        public UIManager? Ui { get; set; }

        public int FiredSteps { get; private set; }

        public void FixedUpdate()
        {
            if (Ui!.IsClickedRetryButton)
            {
                FiredSteps++;
            }
        }
    }

    [Fact]
    public void ContinueAndNoThanksTapsSetTheirFlagsUntilReset()
    {
        using var hud = new HudWorld();
        hud.Ui.IsDisplayContinueButton = true;

        hud.Tap(hud.Ui.ContinueButton!);
        Assert.True(hud.Ui.IsClickedContinueButton);
        Assert.False(hud.Ui.IsClickedContinueNoThanksButton);
        hud.Tap(hud.Ui.ContinueNoThanksButton!);
        Assert.True(hud.Ui.IsClickedContinueNoThanksButton);

        hud.Ui.ResetClickedContinueButton();
        Assert.False(hud.Ui.IsClickedContinueButton);
        Assert.False(hud.Ui.IsClickedContinueNoThanksButton);
    }

    [Fact]
    public void TheContinueCountDownImageShowsTheGivenShareOfItsRing()
    {
        using var hud = new HudWorld();
        hud.Ui.ContinueCountDownImageValue = 0.25f;
        Assert.Equal(0.25f, hud.Ui.ContinueCountDownImage.FillAmount);
        Assert.Equal(Engine.UI.ImageType.Filled, hud.Ui.ContinueCountDownImage.Type);
        Assert.Equal(Engine.UI.FillMethod.Radial360, hud.Ui.ContinueCountDownImage.FillMethod);
    }

    [Fact]
    public void TheClearedBannerPopsAfterItsWaitAndStaysUntilTheNextLevelResetsIt()
    {
        using var hud = new HudWorld();
        var banner = hud.Ui.CompletedLevelAnimation;
        var start = hud.World.Time.Time;
        var routine = hud.Run(hud.Ui.CompletedLevel());

        hud.RunSeconds(0.4);
        Assert.False(banner.levelCompleteImg!.GameObject.ActiveSelf);
        hud.RunSeconds(0.2);
        Assert.True(banner.levelCompleteImg.GameObject.ActiveSelf);
        Assert.True(banner.IsPlayingAnim);
        Assert.True(hud.RunUntil(() => routine.IsDone, 400));
        Assert.InRange(hud.World.Time.Time - start, 2.98, 3.06);
        Assert.True(banner.levelCompleteImg.GameObject.ActiveSelf, "the banner stays after the routine");
        Assert.Equal(1f, banner.levelCompleteImg.Transform.LocalScale.X, 3);

        hud.Ui.Initialize(new InputController());
        Assert.False(banner.levelCompleteImg.GameObject.ActiveSelf);
        Assert.False(banner.IsPlayingAnim);
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 1.75f)]
    [InlineData(0.2f, 2f)]
    [InlineData(0.3f, 2f)]
    [InlineData(0.4f, 1.75f)]
    [InlineData(0.5f, 1f)]
    [InlineData(5f, 1f)]
    public void TheBannerGrowsToTwiceItsSizeHoldsAndSettles(float t, float scale)
    {
        using var hud = new HudWorld();
        Assert.Equal(scale, hud.Ui.FailedLevelAnimation.ScaleAt(t), 4);
    }

    [Theory]
    [InlineData(0.5f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(-0.1f, 0f, 0f, 1f, 1f, 0f)]
    [InlineData(0.99f, 0f, 0.5f, 1f, 1f, 1f)]
    [InlineData(1f, 0f, 0.5f, 1f, 1f, 0f)]
    public void ATableCurveEdgeOfNoWidthIsAStep(float v, float a, float b, float c, float d, float expected)
    {
        Assert.Equal(expected, MathUtilities.TableCurve(v, a, b, c, d), 5);
    }

    [Theory]
    [InlineData(999.99, 1, "999.9")]
    [InlineData(1000, 0, "1K")]
    [InlineData(1234, 1, "1.2K")]
    [InlineData(999, 0, "999")]
    [InlineData(2_500_000, 2, "2.5M")]
    [InlineData(5_000_000_000_000_000, 0, "5000T")]
    public void MoneyLabelsCutToTheirDecimalsWithAUnit(double value, int decimals, string label)
    {
        Assert.Equal(label, DollarUnitAdjustment.ConvertToLabelWithUnit(value, decimals));
    }

    [Fact]
    public void ThePlayerMarkerFollowsTheScreenXAndKeepsItsHeight()
    {
        using var hud = new HudWorld();
        var marker = hud.Ui.PlayerAnnotationImage.RectTransform;
        var height = marker.ScreenPosition.Y;

        hud.Ui.SetPlayerAnnotationPosition(new Vector3(123f, 700f, 5f));

        Assert.Equal(123f, marker.ScreenPosition.X, 2);
        Assert.Equal(height, marker.ScreenPosition.Y, 2);
    }

    [Fact]
    public void TheMoneyWorldPositionLiesOnTheCounterSeenFromTheMainCamera()
    {
        using var hud = new HudWorld();
        var cameraObject = new GameObject(hud.World, "Main camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(3f, 8f, -12f);
        cameraObject.Transform.Rotation = QuaternionMath.Euler(20f, 10f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        hud.RunFrames(1);

        var world = hud.Ui.GetMoneyWorldPosition();
        var onScreen = camera.WorldToScreenPoint(world);

        var counter = hud.Ui.MoneyRoot.ScreenPosition;
        Assert.Equal(counter.X, onScreen.X, 1);
        Assert.Equal(counter.Y, onScreen.Y, 1);
        Assert.Equal(UIManager.MoneyWorldDepth, onScreen.Z, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 2400)]
    public void TheBottomButtonsStayAboveTheBannerStripAtEveryWindowShape(int width, int height)
    {
        using var hud = new HudWorld();
        hud.World.Screen.SetSize(width, height);
        hud.RunFrames(1);
        // The banner is 150 units of the advertisement overlay's canvas, which blends width and height.
        var bannerPixels = UIManager.BannerHeight * MathF.Sqrt(width / 1080f * (height / 1920f));
        Span<Vector2> corners = stackalloc Vector2[4];

        foreach (var button in new[] { hud.Ui.ShowSelectWeaponUIButton, hud.Ui.ShowShopUIButton })
        {
            button.GetComponent<Engine.UI.RectTransform>()!.GetScreenCorners(corners);
            Assert.InRange(corners[0].Y, bannerPixels + 1f, height / 3f);
            Assert.InRange(corners[0].X, 0f, width);
            Assert.InRange(corners[2].X, 0f, width);
        }
    }

    [Fact]
    public void TheMuteToggleShowsItsStateAndCallsTheHandlerOnATap()
    {
        using var hud = new HudWorld();
        var taps = 0;
        hud.Ui.InitializeMutedToggleButton(() => taps++);
        var icon = hud.Ui.MuteButton.Transform.Children[0].GameObject.GetComponent<Engine.UI.Image>()!;

        hud.Ui.SetMutedEnabled(false);
        Assert.Same(HudSprites.SoundOff, icon.Sprite);
        hud.Ui.SetMutedEnabled(true);
        Assert.Same(HudSprites.SoundOn, icon.Sprite);
        hud.Tap(hud.Ui.MuteButton);
        Assert.Equal(1, taps);
    }
}
