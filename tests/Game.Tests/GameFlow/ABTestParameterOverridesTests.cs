/*
 * Checks how a text of name=value pairs is written onto an ABTestParameters instance, from the
 * parser alone up to a game started with such a text. Three tests call Apply directly and compare
 * its returned count with the properties it changed; the last lets the game start and reads the
 * result from Main. Warnings are read back from the HeadlessTestWorld log, so that world is
 * created before Apply where a bad pair is expected.
 */
using Engine;

namespace Game.Tests.GameFlow;

public sealed class ABTestParameterOverridesTests
{
    [Fact]
    public void The_off_by_default_features_can_be_switched_on()
    {
        using var world = new HeadlessTestWorld();
        var parameters = new ABTestParameters(levelListCount: 1);

        // The text mixes the spellings the parser has to accept: comma and semicolon as
        // separators, a space after a comma, a name in lower case, and True beside true. Four
        // pairs applied give a count of 4.
        var applied = ABTestParameterOverrides.Apply(parameters, "ContinueTime=500, selectweapon=true;NewWeaponNeedReward=True,MyRoom=true");

        Assert.Equal(4, applied);
        Assert.Equal((500, true, true, true), (parameters.ContinueTime, parameters.SelectWeapon, parameters.NewWeaponNeedReward, parameters.MyRoom));
    }

    [Theory]
    [InlineData("NoSuchThing=1", "no parameter named \"NoSuchThing\"")]
    [InlineData("ContinueTime=-5", "bad value \"-5\" for ContinueTime")]
    [InlineData("MyRoom=yes", "bad value \"yes\" for MyRoom")]
    [InlineData("MyRoom", "bad value \"\" for MyRoom")]
    public void A_bad_pair_is_logged_and_skipped_while_the_others_apply(string badPair, string warning)
    {
        using var world = new HeadlessTestWorld();
        var parameters = new ABTestParameters(levelListCount: 1);

        // The valid pair stands after the bad one, so a count of 1 and a RetryBonus of 80 show
        // that parsing went on past the failure.
        var applied = ABTestParameterOverrides.Apply(parameters, badPair + ",RetryBonus=80");

        Assert.Equal(1, applied);
        Assert.Equal(80, parameters.RetryBonus);
        Assert.False(parameters.MyRoom);
        Assert.Equal(ABTestParameters.DEFAULT_CONTINUE_TIME, parameters.ContinueTime);
        Assert.Contains(world.Logged, entry => entry.Kind == LogKind.Warning && entry.Message.Contains(warning, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void No_overrides_keep_every_default(string? overrides)
    {
        var parameters = new ABTestParameters(levelListCount: 1);

        Assert.Equal(0, ABTestParameterOverrides.Apply(parameters, overrides));
        Assert.Equal((ABTestParameters.DEFAULT_CONTINUE_TIME, ABTestParameters.DEFAULT_SELECT_WEAPON, ABTestParameters.DEFAULT_USE_MY_ROOM), (parameters.ContinueTime, parameters.SelectWeapon, parameters.MyRoom));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("MyRoom=false", false)]
    public void The_setting_applies_unless_the_option_gives_overrides_of_its_own(string? option, bool myRoom)
    {
        // The setting turns MyRoom on. With a null option it takes effect; with "MyRoom=false" the
        // option wins and the result is false.
        var settings = new Dictionary<string, string> { [ABTestParameterOverrides.SettingName] = "MyRoom=true" };
        using var game = new PlayableGameWorld(overrides: option, settings: settings);
        game.WaitForState(Main.GameState.Playing);

        Assert.Equal(myRoom, game.Main.AbTestParameters!.MyRoom);
    }
}
