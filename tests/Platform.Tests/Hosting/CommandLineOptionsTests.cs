/*
 * Checks how command-line arguments are turned into options. Parse returns a result in which bad
 * input leaves Options null and sets Error, while good input does the opposite. The tests compare
 * whole option values or single properties with what was typed, and error texts word for word.
 * Some options depend on others, and those rules are tested apart from the order in which the
 * arguments come.
 */
using Engine;

namespace Platform.Tests.Hosting;

public class CommandLineOptionsTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var result = CommandLineOptions.Parse(Array.Empty<string>());

        Assert.Null(result.Error);
        // Options compare by value, so this covers their properties at once without listing them.
        Assert.Equal(CommandLineOptions.Defaults, result.Options);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var result = CommandLineOptions.Parse(new[]
        {
            "--headless", "--frames", "600", "--seed", "-7", "--data-dir", "/tmp/d x", "--screenshot", "out/shot.png", "--window", "720x1280",
        });

        // The seed -7 shows that a value may start with a single dash, while a following argument
        // with two dashes counts as a missing value. The folder contains a space and must stay one
        // argument.
        Assert.Equal(new CommandLineOptions(true, 600, -7, "/tmp/d x", "out/shot.png", 720, 1280, false) { WindowSizeGiven = true }, result.Options);
        // The flag separates a size the user typed from the default size, which the width and
        // height alone could not show.
        Assert.False(CommandLineOptions.Parse(new[] { "--headless" }).Options!.WindowSizeGiven);
    }

    [Fact]
    public void The_state_hash_switch_is_in_the_usage_and_the_save_churn_one_is_hidden()
    {
        var options = CommandLineOptions.Parse(new[] { "--state-hash", "--save-churn" }).Options!;

        Assert.True(options.PrintStateHash);
        Assert.True(options.SaveChurn);
        // The hidden switch still parses like any other. Only the help text leaves it out.
        Assert.Contains("--state-hash", CommandLineOptions.Usage);
        Assert.DoesNotContain("--save-churn", CommandLineOptions.Usage);
    }

    [Theory]
    [InlineData("  ")]
    [InlineData("\t")]
    public void A_blank_data_folder_is_refused_not_replaced_by_the_default(string blank)
    {
        // A folder that is only white space is an error, because falling back to the default would
        // write data where the user did not ask for it.
        var result = CommandLineOptions.Parse(new[] { "--data-dir", blank });

        Assert.Null(result.Options);
        Assert.Equal($"--data-dir needs a folder, got '{blank}'", result.Error);
    }

    /// <summary>
    /// The same text is expected whichever of the conditions fails, so the rows below share it.
    /// </summary>
    private const string SoakNeeds = "--soak needs --headless, --autoplay and --levels N, and no --demo";

    [Fact]
    public void A_soak_is_read_in_any_order_and_is_in_the_usage()
    {
        // The soak switch comes before the options it needs, so its conditions can only be judged
        // once all arguments have been read.
        var options = CommandLineOptions.Parse(new[] { "--soak", "--levels", "500", "--autoplay", "--headless" }).Options!;

        Assert.True(options.Soak);
        Assert.Equal(500, options.Levels);
        Assert.Contains("--soak", CommandLineOptions.Usage);
    }

    /// <summary>
    /// The soak rows break the rule in different ways: nothing else given, then headless, autoplay
    /// or levels left out, then all present but a demo added. The size 10x10 has the right form and
    /// is still refused, so the parser also checks how large the numbers are.
    /// </summary>
    [Theory]
    [InlineData("--frames=3", "unknown option '--frames=3'")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames 0", "--frames needs a positive whole number, got '0'")]
    [InlineData("--frames ten", "--frames needs a positive whole number, got 'ten'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--seed --headless", "--seed needs a value")]
    [InlineData("--seed 1.5", "--seed needs a whole number, got '1.5'")]
    [InlineData("--window 540", "--window needs a size like 540x960, got '540'")]
    [InlineData("--window 10x10", "--window needs a size like 540x960, got '10x10'")]
    [InlineData("--window -5x900", "--window needs a size like 540x960, got '-5x900'")]
    [InlineData("--soak", SoakNeeds)]
    [InlineData("--autoplay --levels 5 --soak", SoakNeeds)]
    [InlineData("--headless --levels 5 --soak", SoakNeeds)]
    [InlineData("--soak --headless --autoplay", SoakNeeds)]
    [InlineData("--headless --autoplay --levels 5 --soak --demo ragdoll", SoakNeeds)]
    [InlineData("--level 0", "--level needs a positive whole number, got '0'")]
    [InlineData("--level two", "--level needs a positive whole number, got 'two'")]
    [InlineData("--list -1", "--list needs a whole number from 0, got '-1'")]
    [InlineData("--levels 0", "--levels needs a positive whole number, got '0'")]
    [InlineData("--levels all", "--levels needs a positive whole number, got 'all'")]
    [InlineData("--ab", "--ab needs a value")]
    public void Bad_input_is_reported_not_guessed(string line, string expectedError)
    {
        // Splitting on spaces makes "--frames 0" two arguments, while "--frames=3" stays one and
        // is therefore unknown as a whole.
        var result = CommandLineOptions.Parse(line.Split(' '));

        Assert.Null(result.Options);
        Assert.Equal(expectedError, result.Error);
    }

    [Fact]
    public void The_battle_demo_reads_its_level_list_and_autoplay()
    {
        var options = CommandLineOptions.Parse(new[] { "--demo", "battle", "--level", "12", "--list", "1", "--autoplay" }).Options!;

        Assert.Equal((12, 1, true), (options.Level, options.LevelList, options.Autoplay));
        // The numbers default to null and not to 0 or 1, so the caller can tell an option left out
        // from one given. That matters for the list, where 0 is a valid choice.
        Assert.Equal((null, null, false), (CommandLineOptions.Defaults.Level, CommandLineOptions.Defaults.LevelList, CommandLineOptions.Defaults.Autoplay));
    }

    [Fact]
    public void The_game_reads_its_run_limit_and_parameter_overrides()
    {
        // The overrides are kept as one string, commas and equals signs included. Parsing here
        // does not split or check them.
        var options = CommandLineOptions.Parse(new[] { "--autoplay", "--levels", "3", "--ab", "MyRoom=true,ContinueTime=500" }).Options!;

        Assert.Equal((3, "MyRoom=true,ContinueTime=500", true), (options.Levels, options.ParameterOverrides, options.Autoplay));
        Assert.Equal((null, null), (CommandLineOptions.Defaults.Levels, CommandLineOptions.Defaults.ParameterOverrides));
    }

    [Theory]
    [InlineData("ragdoll", "ragdoll", null)]
    [InlineData("nope", null, "--demo needs one of render, ragdoll, got 'nope'")]
    public void A_demo_must_be_one_the_host_knows(string name, string? expectedDemo, string? expectedError)
    {
        // The names allowed for a demo come from the caller as the second argument. Without it, as
        // in the battle test above, the name is not checked against a list.
        var result = CommandLineOptions.Parse(new[] { "--demo", name }, new[] { "render", "ragdoll" });

        // Options is null when parsing fails, so the null-conditional read lets one pair of checks
        // serve both the good and the bad row.
        Assert.Equal(expectedDemo, result.Options?.Demo);
        Assert.Equal(expectedError, result.Error);
    }

    [Fact]
    public void Help_is_recognised()
    {
        Assert.True(CommandLineOptions.Parse(new[] { "--help" }).Options!.ShowHelp);
        Assert.Contains("--screenshot PATH", CommandLineOptions.Usage);
    }
}
