/*
 * Turns the argument list of a run into one immutable record, or into a single error text. Parse
 * starts from Defaults and walks the arguments from left to right, replacing the record with a
 * changed copy for each option it accepts. TryValue fetches the argument after an option and moves
 * the shared loop index past it, while TryParseSize splits and checks a window size. The first
 * error ends the walk, and the one rule that spans several options is checked after the loop, when
 * all of them are known. No state is kept between calls.
 */
using System.Globalization;

namespace Engine;

/// <summary>The game's command-line options, parsed without side effects so bad input is reported, never guessed.</summary>
public sealed record CommandLineOptions(
    bool Headless,
    int? Frames,
    int Seed,
    string? DataDir,
    string? ScreenshotPath,
    int WindowWidth,
    int WindowHeight,
    bool ShowHelp)
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;
    /// <summary>
    /// Upper bound, inclusive, for either side of a --window size; the lower bound of 64 stands in
    /// TryParseSize.
    /// </summary>
    public const int MaximumWindowSide = 16384;

    /// <summary>The device reports no network (tests the no-connection window and ad back-off).</summary>
    public bool Offline { get; init; }

    /// <summary>The window size came from --window (so it wins over the remembered window).</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>A named demo scene to run instead of the game (see the usage for the names).</summary>
    public string? Demo { get; init; }

    /// <summary>The player bot plays the game (headless, or in the window to watch it).</summary>
    public bool Autoplay { get; init; }

    /// <summary>End the run once this many levels have ended (cleared or failed).</summary>
    public int? Levels { get; init; }

    /// <summary>
    /// With --headless, --autoplay and --levels: the bot plays the levels and the run prints one
    /// summary line (levels cleared and failed, exceptions logged, peak memory, managed heap).
    /// </summary>
    public bool Soak { get; init; }

    /// <summary>Developer overrides of the game's parameter defaults, "Name=value" pairs separated by commas.</summary>
    public string? ParameterOverrides { get; init; }

    /// <summary>The level to start on, counted from 1 (the battle demo).</summary>
    public int? Level { get; init; }

    /// <summary>The level list to take levels from, counted from 0 (the battle demo).</summary>
    public int? LevelList { get; init; }

    /// <summary>Print the hash of the world's state (<see cref="StateHash"/>) as the last line of the run.</summary>
    public bool PrintStateHash { get; init; }

    /// <summary>
    /// Hidden: write a growing record to the store and save it every frame, so a run can be killed
    /// in the middle of a save (the kill-during-save checks use it). Not in the usage.
    /// </summary>
    public bool SaveChurn { get; init; }

    /// <summary>
    /// Starting point of each parse. Sharing one instance works because the properties are
    /// init-only and "with" copies the record, so no parse can alter it. Options outside the
    /// constructor keep their type's default: false or null.
    /// </summary>
    public static CommandLineOptions Defaults { get; } = new(false, null, 0, null, null, DefaultWindowWidth, DefaultWindowHeight, false);

    /// <summary>
    /// Plain text, not derived from the constants or from the demo names handed to Parse, so a
    /// changed default, option or demo name has to be edited here as well.
    /// </summary>
    public static string Usage { get; } = string.Join(Environment.NewLine,
        "usage: voxelbrawl [options]",
        "  --headless          run without a window on a virtual clock",
        "  --frames N          stop after N frames (headless default: 600)",
        "  --seed N            seed of all game randomness (default 0)",
        "  --data-dir DIR      folder for saves and logs (default $XDG_DATA_HOME/voxelbrawl)",
        "  --screenshot PATH   save a PNG of the last frame drawn",
        "  --window WxH        window size in pixels (default: the remembered window, else 540x960)",
        "  --offline           report no network connection to the game",
        "  --autoplay          let the player bot play (headless, or watch it in the window)",
        "  --demo NAME         run a demo scene: render, ragdoll, voxels, battle, hud",
        "  --level N           battle demo: the level to fight, from 1 (default 1)",
        "  --list L            battle demo: the level list, from 0 (default 0)",
        "  --levels N          end the run after N levels have ended (cleared or failed)",
        "  --soak              with --headless --autoplay --levels N: print one summary line of",
        "                      levels, exceptions and memory (exit status 1 on an exception or a stall)",
        "  --ab LIST           override parameter defaults, e.g. ContinueTime=500,SelectWeapon=true,MyRoom=true",
        "  --state-hash        print a hash of every transform as the last line (compare replays)",
        "  --help              show this help",
        "",
        "keys: drag, WASD or arrows push (left stick on a gamepad); Space or A starts the fight;",
        "      Esc or Start opens the pause menu (resume, restart level, settings, quit);",
        "      in menus arrows or d-pad move, Enter or A select, Left/Right change, Esc or B go back;",
        "      F11 or Alt+Enter toggle fullscreen",
        "settings (pause menu, kept in preferences.json in the data folder): master and effects volume,",
        "      sound effects on/off, quality (Auto, Low, Medium, High), fullscreen, vertical sync,",
        "      frame cap, screen shake, vibration, language");

    /// <summary>Parses <paramref name="args"/>; a demo name must be one of <paramref name="demoNames"/> when given.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args, IReadOnlyCollection<string>? demoNames = null)
    {
        // A null list is a caller's mistake and throws; what the user typed wrong comes back as
        // ParseResult.Error instead.
        ArgumentNullException.ThrowIfNull(args);
        // Each accepted option replaces this local copy, so a repeated option takes its last
        // value: "--seed 1 --seed 2" ends with seed 2.
        var options = Defaults;
        // TryValue also advances i, so an option with a value uses up two arguments in one turn.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? error = null;
            // Matching is exact and case-sensitive, and a value must be its own argument:
            // "--frames=60" is an unknown option.
            switch (arg)
            {
                // Help doesn't end the parse: later arguments are still checked, and "--help
                // --bogus" returns an error, not options with ShowHelp set.
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--offline":
                    options = options with { Offline = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--soak":
                    options = options with { Soak = true };
                    break;
                case "--levels":
                    if (TryValue(args, ref i, arg, out var levels, out error))
                    {
                        // NumberStyles.None admits digits only, so "-3", "+3" and " 3" fail, as
                        // does a number too large for an int. Zero parses and is then refused by
                        // the second test.
                        if (int.TryParse(levels, NumberStyles.None, CultureInfo.InvariantCulture, out var levelCount) && levelCount > 0)
                        {
                            options = options with { Levels = levelCount };
                        }
                        else
                        {
                            error = $"--levels needs a positive whole number, got '{levels}'";
                        }
                    }

                    break;
                case "--ab":
                    if (TryValue(args, ref i, arg, out var overrides, out error))
                    {
                        // Kept as raw text; the "Name=value" pairs aren't split or checked here,
                        // so a malformed list still parses.
                        options = options with { ParameterOverrides = overrides };
                    }

                    break;
                case "--state-hash":
                    options = options with { PrintStateHash = true };
                    break;
                case "--save-churn":
                    options = options with { SaveChurn = true };
                    break;
                case "--frames":
                    if (TryValue(args, ref i, arg, out var frames, out error))
                    {
                        // On success TryValue left error null, so only a bad number sets it here.
                        // "60" is accepted; "0", "1.5" and "1e3" are refused.
                        if (int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0)
                        {
                            options = options with { Frames = count };
                        }
                        else
                        {
                            error = $"--frames needs a positive whole number, got '{frames}'";
                        }
                    }

                    break;
                case "--seed":
                    if (TryValue(args, ref i, arg, out var seed, out error))
                    {
                        // The only number that may carry a sign: "-5" is a valid seed, and so is
                        // 0. Values outside the int range fail and are reported.
                        if (int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                        {
                            options = options with { Seed = value };
                        }
                        else
                        {
                            error = $"--seed needs a whole number, got '{seed}'";
                        }
                    }

                    break;
                case "--demo":
                    if (TryValue(args, ref i, arg, out var demo, out error))
                    {
                        // With no list of names any demo name passes. The null test comes first,
                        // so demoNames is known to be set when the error text joins it.
                        if (demoNames == null || demoNames.Contains(demo))
                        {
                            options = options with { Demo = demo };
                        }
                        else
                        {
                            error = $"--demo needs one of {string.Join(", ", demoNames)}, got '{demo}'";
                        }
                    }

                    break;
                case "--level":
                    if (TryValue(args, ref i, arg, out var level, out error))
                    {
                        // Levels count from 1, so "0" is refused, unlike in --list below.
                        if (int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number > 0)
                        {
                            options = options with { Level = number };
                        }
                        else
                        {
                            error = $"--level needs a positive whole number, got '{level}'";
                        }
                    }

                    break;
                case "--list":
                    if (TryValue(args, ref i, arg, out var list, out error))
                    {
                        // Lists count from 0, so no range test follows: a minus sign already fails
                        // to parse, and the result can't be negative.
                        if (int.TryParse(list, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                        {
                            options = options with { LevelList = index };
                        }
                        else
                        {
                            error = $"--list needs a whole number from 0, got '{list}'";
                        }
                    }

                    break;
                case "--data-dir":
                    if (TryValue(args, ref i, arg, out var dataDir, out error))
                    {
                        // Refuses a name made only of white space, which TryValue lets through.
                        // The trim serves the test alone; the folder is stored exactly as typed.
                        if (dataDir.Trim().Length > 0)
                        {
                            options = options with { DataDir = dataDir };
                        }
                        else
                        {
                            error = $"--data-dir needs a folder, got '{dataDir}'";
                        }
                    }

                    break;
                case "--screenshot":
                    if (TryValue(args, ref i, arg, out var screenshot, out error))
                    {
                        // The path isn't checked here, neither its folder nor its extension.
                        options = options with { ScreenshotPath = screenshot };
                    }

                    break;
                case "--window":
                    if (TryValue(args, ref i, arg, out var size, out error))
                    {
                        if (TryParseSize(size, out var width, out var height))
                        {
                            // Size and flag are set together, since the size alone can't tell
                            // "--window 540x960" from no option at all.
                            options = options with { WindowWidth = width, WindowHeight = height, WindowSizeGiven = true };
                        }
                        else
                        {
                            error = $"--window needs a size like 540x960, got '{size}'";
                        }
                    }

                    break;
                // Stray words land here too: in "--headless 60" the 60 is reported as an unknown
                // option.
                default:
                    error = $"unknown option '{arg}'";
                    break;
            }

            // The first error wins, and the options gathered so far are dropped with it.
            if (error != null)
            {
                return new ParseResult(null, error);
            }
        }

        // Checked after the loop so that the order of the options doesn't matter: "--soak --levels
        // 5 --autoplay --headless" passes, while leaving out "--levels 5" or adding a demo fails.
        if (options.Soak && (!options.Headless || !options.Autoplay || options.Levels == null || options.Demo != null))
        {
            return new ParseResult(null, "--soak needs --headless, --autoplay and --levels N, and no --demo");
        }

        // Exactly one half of the result is set on either way out: options with a null error, or
        // null options with a text.
        return new ParseResult(options, null);
    }

    /// <summary>
    /// On success index points at the value, so the loop's own increment moves on to the next
    /// option: for "--frames 60" it goes from 0 to 1 here, then to 2. On failure index stays put
    /// and error is set.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int index, string option, out string value, out string? error)
    {
        // The bounds test must come first, as the others read the next argument. A following "--"
        // marks another option, so "--frames --headless" reports a missing value rather than
        // taking "--headless" as one; a single dash passes, which "--seed -5" needs.
        if (index + 1 >= args.Count || args[index + 1].StartsWith("--", StringComparison.Ordinal) || args[index + 1].Length == 0)
        {
            value = string.Empty;
            error = $"{option} needs a value";
            return false;
        }

        index++;
        value = args[index];
        error = null;
        return true;
    }

    /// <summary>
    /// True only for two whole numbers joined by one x or X, each from 64 to 16384. The out values
    /// count only then: "800xabc" returns false with width already 800.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        // Both need a value up front, because the && chain may stop before either TryParse runs.
        width = height = 0;
        // "540x960" gives two parts; "540" gives one and "540x960x2" three, and both are refused.
        // "540x" gives an empty second part, which fails to parse.
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= MaximumWindowSide
            && height is >= 64 and <= MaximumWindowSide;
    }
}

/// <summary>Either parsed options or the reason they could not be parsed.</summary>
public sealed record ParseResult(CommandLineOptions? Options, string? Error);
