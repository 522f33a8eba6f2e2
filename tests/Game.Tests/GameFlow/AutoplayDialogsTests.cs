/*
 * Starts the game with autoplay on, requests a store review and waits for its callback; the test
 * itself taps nothing, and the log shows that the dialog was dismissed and the routine ended
 * without error.
 */
namespace Game.Tests.GameFlow;

public sealed class AutoplayDialogsTests
{
    [Fact]
    public void The_bot_answers_the_store_rating_dialog_so_play_goes_on()
    {
        using var game = new PlayableGameWorld(autoplay: true);
        game.WaitForState(Main.GameState.Playing);
        var reviewEnded = false;

        Velmo.StoreReview.RequestReview(game.Main, () => reviewEnded = true);

        game.WaitUntil("the review routine has ended", () => reviewEnded, maxFrames: 600);
        Assert.True(game.HasLog("[LocalStoreReview] dismissed"));
        Assert.True(game.HasLog("CoAndroidReview end : NoError"));
    }
}
