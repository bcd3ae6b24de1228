/*
 * Turns the argument list into one immutable set of run options, or into a message saying what is
 * wrong. TryParse walks the arguments once from left to right; IsKnown and TakesValue decide which
 * names are accepted and which of them read a value, and each accepted option replaces the working
 * record with a changed copy. Rules that tie options together run after that walk, so the order on
 * the line does not matter. DifficultyReportRun starts its child plays with these same flags, so a
 * flag renamed here must be renamed there too.
 */
using System.Globalization;
using TubeDive.Game.Bot;

namespace TubeDive;

/// <summary>The executable's flags, parsed. <see cref="TryParse"/> never throws on bad input.</summary>
public sealed record CommandLine
{
    /// <summary>Frames rendered before a screenshot when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>
    /// The numbers in this text are typed in by hand: a change to DefaultScreenshotFrames or
    /// DifficultyReportRun.DefaultPlays has to be repeated here.
    /// </summary>
    public const string Usage =
        """
        Usage: TubeDive [options]

          --headless         run without a window, 1/60 s per frame, as fast as it goes
          --data-dir DIR     keep saves and the log in DIR
          --seed N           fix the random numbers
          --debug            turn on the debug shortcuts
          --autoplay         let the built-in bot play, headless or in the window
          --levels N         with --autoplay: stop after N finished levels, one line each
          --bot-skill SKILL  with --autoplay: perfect (the default), good or careless
          --report FILE      with --autoplay: play each level scene headless, write one CSV row
                             per play to FILE and print a table of medians (all three skills
                             unless --bot-skill is given; the seeds run from --seed, 1 unless given)
          --report-plays N   with --report: plays per scene and skill (20 unless given)
          --report-row       with --autoplay: print each finished level as a report row
          --frames N         stop after N frames
          --screenshot FILE  render --frames frames (60 unless given), write them as a PNG, exit
          --screenshot-at PHASE[+N]
                             with --screenshot: photograph the Nth frame (1st unless given) after
                             the game first enters PHASE (loading, main, run, ladder, jump, dive,
                             complete, fail, review, pause); --frames bounds the wait (36000)
          --start-scene EOL2 with --debug: open the dive at once, after the loading scene
          --dive-target N    with --start-scene: the depth the dive goes to (100 unless given)
          --perf-log FILE    write one line of frame times per frame to FILE (CSV); F3 shows them
          --demo NAME        open one of the engine's demo scenes instead of the game; "list"
                             prints their names
          --help             show this help
        """;

    public bool Headless { get; init; }

    /// <summary>
    /// Kept as typed: parsing refuses only an empty value and does not look at the disk. Null when
    /// the flag is absent.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>
    /// May be negative. Null when not given; the difficulty report then counts its seeds from 1.
    /// </summary>
    public int? Seed { get; init; }

    public bool Debug { get; init; }

    /// <summary>The built-in bot plays.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Finished levels after which an autoplay run stops; null plays on.</summary>
    public int? Levels { get; init; }

    /// <summary>Frames to run before stopping; null runs until the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// When this is set after a successful parse, Frames is set as well, because TryParse fills in
    /// a default.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The moment --screenshot photographs, named by a phase of play; null for frame --frames.</summary>
    public ShotMoment? ScreenshotAt { get; init; }

    /// <summary>A debug start: the scene to open straight after the loading scene (only the dive, "EOL2").</summary>
    public string? StartScene { get; init; }

    /// <summary>The demo scene to open instead of the game, or "list"; null plays the game.</summary>
    public string? Demo { get; init; }

    /// <summary>The dive's target depth for a debug start.</summary>
    public int? DiveTarget { get; init; }

    /// <summary>Where the frame-time log goes; null for none.</summary>
    public string? PerfLogPath { get; init; }

    /// <summary>
    /// When true, the other options hold their defaults, since nothing else on the line was read.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>How well the bot plays; null when not given (the perfect bot).</summary>
    public BotSkill? BotSkill { get; init; }

    /// <summary>The difficulty report's CSV file; null for a normal run.</summary>
    public string? ReportPath { get; init; }

    /// <summary>Plays per scene and skill in the report; null for the default.</summary>
    public int? ReportPlays { get; init; }

    /// <summary>Finished levels are printed as report rows (a play of the report).</summary>
    public bool ReportRow { get; init; }

    /// <summary>Reads <paramref name="args"/>; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLine commandLine, out string error)
    {
        // The caller's record stays at its defaults until the very end. A failed parse therefore
        // hands back plain defaults and an error, never half the options.
        commandLine = new CommandLine();
        error = string.Empty;
        // Holds names without their values, so "--seed 1 --seed=2" counts as a repeat. The
        // comparison is exact, and "--Seed" is an unknown option.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new CommandLine();

        // Asking for help wins over anything else on the line, even a mistake.
        if (args.Any(arg => arg is "--help" or "-h"))
        {
            // The scan above sees values too: "--data-dir -h" gives help, while "--data-dir=-h"
            // does not.
            commandLine = new CommandLine { Help = true };
            return true;
        }

        // An index rather than foreach, because an option may take the following argument as its
        // value and move the index past it.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Values are consumed together with their option further down, so an argument without
            // dashes that arrives here belongs to none: "--headless 5" stops at "5".
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unexpected argument '{arg}'";
                return false;
            }

            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            // Only the first equals sign splits, so "--data-dir=a=b" gives the value "a=b".
            // Without one IndexOf returns -1 and the whole argument is the name.
            if (equals > 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            // Has to come before the two switches below: their last arms stand for --debug and
            // --frames and would accept a name they do not know.
            if (!IsKnown(name))
            {
                error = $"unknown option '{name}'";
                return false;
            }

            if (!seen.Add(name))
            {
                error = $"{name} is given more than once";
                return false;
            }

            if (!TakesValue(name))
            {
                // Tests for null, not for empty: "--debug=" carries an empty value and is refused
                // too.
                if (inlineValue != null)
                {
                    error = $"{name} takes no value";
                    return false;
                }

                // The last arm is --debug. A new flag without a value needs an arm here as well as
                // a place in IsKnown, or it would turn debugging on.
                result = name switch
                {
                    "--headless" => result with { Headless = true },
                    "--autoplay" => result with { Autoplay = true },
                    "--report-row" => result with { ReportRow = true },
                    _ => result with { Debug = true },
                };
                continue;
            }

            string? value = inlineValue;
            // Only a double dash marks the next argument as another option, so "--seed -5" reads
            // -5. A value that itself begins with two dashes must be joined on, as in
            // "--data-dir=--x". An empty inline value is not null, so "--seed= 5" does not reach
            // for the 5.
            if (value == null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }

            // Catches both an option at the end of the line or followed by another option (null)
            // and an empty value such as "--seed=".
            if (string.IsNullOrEmpty(value))
            {
                error = $"{name} needs a value";
                return false;
            }

            switch (name)
            {
                case "--data-dir":
                    result = result with { DataDirectory = value };
                    break;
                case "--screenshot":
                    result = result with { ScreenshotPath = value };
                    break;
                case "--screenshot-at":
                    if (!ShotMoment.TryParse(value, out ShotMoment moment, out string momentError))
                    {
                        error = momentError;
                        return false;
                    }

                    result = result with { ScreenshotAt = moment };
                    break;
                case "--perf-log":
                    result = result with { PerfLogPath = value };
                    break;
                case "--report":
                    result = result with { ReportPath = value };
                    break;
                case "--bot-skill":
                    if (!Game.Bot.BotSkill.TryParse(value, out var skill))
                    {
                        error = $"--bot-skill needs {Game.Bot.BotSkill.Names}, not '{value}'";
                        return false;
                    }

                    result = result with { BotSkill = skill };
                    break;
                case "--report-plays":
                    // NumberStyles.None admits digits alone: "+5", " 5" and "1,000" fail, and so
                    // does 2147483648, which overflows an int. The second test then turns away 0.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int plays) || plays < 1)
                    {
                        error = $"--report-plays needs a whole number of at least 1, not '{value}'";
                        return false;
                    }

                    result = result with { ReportPlays = plays };
                    break;
                case "--start-scene":
                    // Case counts: "eol2" is refused.
                    if (value != "EOL2")
                    {
                        error = $"--start-scene can open only the dive, EOL2, not '{value}'";
                        return false;
                    }

                    result = result with { StartScene = value };
                    break;
                case "--demo":
                    if (value != "list" && Game.Demo.DemoScenes.IndexOf(value) < 0)
                    {
                        error = $"--demo knows {string.Join(", ", Game.Demo.DemoScenes.Names)} and list, not '{value}'";
                        return false;
                    }

                    result = result with { Demo = value };
                    break;
                case "--dive-target":
                    // No lower bound is tested because a minus sign already fails to parse; 0 is
                    // accepted.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int target))
                    {
                        error = $"--dive-target needs a whole number of 0 or more, not '{value}'";
                        return false;
                    }

                    result = result with { DiveTarget = target };
                    break;
                case "--seed":
                    // The one number that may carry a sign, so "-7" and "+7" both pass.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed needs a whole number, not '{value}'";
                        return false;
                    }

                    result = result with { Seed = seed };
                    break;
                case "--levels":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int levels) || levels < 1)
                    {
                        error = $"--levels needs a whole number of at least 1, not '{value}'";
                        return false;
                    }

                    result = result with { Levels = levels };
                    break;
                // Reached by --frames. An option added to TakesValue without a case of its own
                // would land here and set the frame count.
                default:
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{value}'";
                        return false;
                    }

                    result = result with { Frames = frames };
                    break;
            }
        }

        // From here on the options are checked against each other, and the first broken rule gives
        // the message. With the loop finished, "--levels 3 --autoplay" works in either order.
        if (result.Levels != null && !result.Autoplay)
        {
            error = "--levels counts the bot's levels and needs --autoplay";
            return false;
        }

        if (result.BotSkill != null && !result.Autoplay)
        {
            error = "--bot-skill sets how the bot plays and needs --autoplay";
            return false;
        }

        // With both report flags and no --autoplay, the message names --report.
        if ((result.ReportPath != null || result.ReportRow) && !result.Autoplay)
        {
            error = $"{(result.ReportPath != null ? "--report" : "--report-row")} reports the bot's plays and needs --autoplay";
            return false;
        }

        if (result.ReportPlays != null && result.ReportPath == null)
        {
            error = "--report-plays sets the plays of a --report and needs it";
            return false;
        }

        if (result.ReportPath != null)
        {
            // Names just the first clash in this order: with --levels and --frames both given, the
            // message says --levels. The report sets --levels, --frames and --report-row itself
            // for each child play. --seed, --bot-skill and --report-plays are absent because the
            // report reads them.
            string? clash = result.Levels != null ? "--levels"
                : result.Frames != null ? "--frames"
                : result.ScreenshotPath != null ? "--screenshot"
                : result.StartScene != null ? "--start-scene"
                : result.ReportRow ? "--report-row"
                : null;
            if (clash != null)
            {
                error = $"--report runs its own plays and cannot be used with {clash}";
                return false;
            }
        }

        if (result.Demo != null)
        {
            string? clash = result.Autoplay ? "--autoplay" : result.StartScene != null ? "--start-scene" : result.ReportPath != null ? "--report" : null;
            if (clash != null)
            {
                error = $"--demo opens a demo scene, not the game, and cannot be used with {clash}";
                return false;
            }
        }

        if (result.StartScene != null && !result.Debug)
        {
            error = "--start-scene is a debug start and needs --debug";
            return false;
        }

        // Together with the rule above this makes a chain: --dive-target needs --start-scene,
        // which needs --debug.
        if (result.DiveTarget != null && result.StartScene == null)
        {
            error = "--dive-target sets the depth of a --start-scene EOL2 dive and needs it";
            return false;
        }

        if (result.ScreenshotAt != null && result.ScreenshotPath == null)
        {
            error = "--screenshot-at says when to take a --screenshot and needs it";
            return false;
        }

        if (result.ScreenshotPath != null)
        {
            if (result.Headless)
            {
                error = "--screenshot needs a window and cannot be used with --headless";
                return false;
            }

            // An explicit --frames wins. Otherwise a shot tied to a phase gets ShotMoment's limit,
            // and a plain "--screenshot a.png" gets 60.
            result = result with { Frames = result.Frames ?? (result.ScreenshotAt != null ? ShotMoment.DefaultFrameLimit : DefaultScreenshotFrames) };
        }

        commandLine = result;
        return true;
    }

    /// <summary>
    /// Lists only the flags without a value; a name added to TakesValue becomes known through the
    /// call.
    /// </summary>
    private static bool IsKnown(string name) =>
        name is "--headless" or "--debug" or "--autoplay" or "--report-row" || TakesValue(name);

    private static bool TakesValue(string name) =>
        name is "--data-dir" or "--seed" or "--frames" or "--levels" or "--screenshot" or "--screenshot-at" or "--start-scene" or "--dive-target"
            or "--bot-skill" or "--report" or "--report-plays" or "--perf-log" or "--demo";
}
