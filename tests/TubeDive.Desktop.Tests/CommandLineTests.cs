/*
 * Pins down how the game's command line is read: which flags give which settings, and the exact
 * message for a line that is refused. Two theories drive CommandLine.TryParse, one with lines that
 * must parse and one with lines that must not. Both write a line as one string and cut it into
 * arguments with Split, so a row reads as it would be typed.
 */
namespace TubeDive.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Rows pair a line with the whole expected result, including values the parser fills in
    /// itself. A bare --screenshot sets Frames to DefaultScreenshotFrames, adding --screenshot-at
    /// makes that ShotMoment.DefaultFrameLimit, and an explicit --frames 30 or 9000 wins over both.
    /// A phase without +FRAMES means frame 1, so "ladder" gives ShotMoment("ladder", 1). Help drops
    /// the rest: "--frames 5 --help" leaves Frames unset, and "--bogus -h" is accepted despite the
    /// unknown option.
    /// </summary>
    public static TheoryData<string, CommandLine> GoodLines() => new()
    {
        { "", new CommandLine() },
        { "--headless", new CommandLine { Headless = true } },
        {
            "--headless --frames 5 --seed -3 --debug --data-dir /tmp/saves",
            new CommandLine { Headless = true, Frames = 5, Seed = -3, Debug = true, DataDirectory = "/tmp/saves" }
        },
        { "--seed 2147483647", new CommandLine { Seed = int.MaxValue } },
        { "--headless --autoplay", new CommandLine { Headless = true, Autoplay = true } },
        { "--autoplay --levels 3", new CommandLine { Autoplay = true, Levels = 3 } },
        {
            "--headless --autoplay --levels 2 --seed 1",
            new CommandLine { Headless = true, Autoplay = true, Levels = 2, Seed = 1 }
        },
        { "--levels=7 --autoplay --headless", new CommandLine { Headless = true, Autoplay = true, Levels = 7 } },
        { "--screenshot shot.png", new CommandLine { ScreenshotPath = "shot.png", Frames = CommandLine.DefaultScreenshotFrames } },
        { "--screenshot=out/shot.png --frames=30", new CommandLine { ScreenshotPath = "out/shot.png", Frames = 30 } },
        {
            "--screenshot s.png --screenshot-at dive+600",
            new CommandLine { ScreenshotPath = "s.png", ScreenshotAt = new ShotMoment("dive", 600), Frames = ShotMoment.DefaultFrameLimit }
        },
        {
            "--autoplay --screenshot-at=ladder --screenshot s.png --frames 9000",
            new CommandLine { Autoplay = true, ScreenshotPath = "s.png", ScreenshotAt = new ShotMoment("ladder", 1), Frames = 9000 }
        },
        { "--autoplay --bot-skill careless", new CommandLine { Autoplay = true, BotSkill = TubeDive.Game.Bot.BotSkill.Careless } },
        {
            "--autoplay --report out/report.csv --report-plays 3 --bot-skill good --seed 5",
            new CommandLine { Autoplay = true, ReportPath = "out/report.csv", ReportPlays = 3, BotSkill = TubeDive.Game.Bot.BotSkill.Good, Seed = 5 }
        },
        { "--headless --autoplay --levels 1 --report-row", new CommandLine { Headless = true, Autoplay = true, Levels = 1, ReportRow = true } },
        { "--demo fireworks --frames 30", new CommandLine { Demo = "fireworks", Frames = 30 } },
        { "--demo=list", new CommandLine { Demo = "list" } },
        { "--frames 5 --help", new CommandLine { Help = true } },
        { "--bogus -h", new CommandLine { Help = true } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Reads_the_flags_it_is_given(string line, CommandLine expected)
    {
        // The error is kept so that a failing row shows the parser's own message.
        bool ok = CommandLine.TryParse(Split(line), out CommandLine parsed, out string error);

        Assert.True(ok, error);
        // This compares whole objects by value, so a property that is set without being named in
        // the row fails the test too.
        Assert.Equal(expected, parsed);
    }

    /// <summary>
    /// The messages are compared in full, so rewording one in the parser means changing its row
    /// here. Some rows settle how a value is cut: "--data-dir --headless" counts as a missing
    /// value, while "--frames -5" takes -5 as the value and then refuses it for its range. "run+-3"
    /// is divided at the plus, which leaves '-3' as the frame count, and "run+" leaves an empty
    /// one. Names are case-sensitive, so 'Good' and 'Run+5' are refused. A seed too large for an
    /// int gets the same message as one that is no number.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--demo lasers", "--demo knows fireworks, rotation, lights, skeleton and list, not 'lasers'")]
    [InlineData("--demo rotation --autoplay", "--demo opens a demo scene, not the game, and cannot be used with --autoplay")]
    [InlineData("--headless --levels 2", "--levels counts the bot's levels and needs --autoplay")]
    [InlineData("--headless --autoplay --levels 0", "--levels needs a whole number of at least 1, not '0'")]
    [InlineData("--headless --autoplay --levels two", "--levels needs a whole number of at least 1, not 'two'")]
    [InlineData("--headless --autoplay --levels", "--levels needs a value")]
    [InlineData("--headless --autoplay --autoplay", "--autoplay is given more than once")]
    [InlineData("run", "unexpected argument 'run'")]
    [InlineData("--headless extra", "unexpected argument 'extra'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--frames=", "--frames needs a value")]
    [InlineData("--seed abc", "--seed needs a whole number, not 'abc'")]
    [InlineData("--seed 99999999999", "--seed needs a whole number, not '99999999999'")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--frames -5", "--frames needs a whole number of at least 1, not '-5'")]
    [InlineData("--frames 1.5", "--frames needs a whole number of at least 1, not '1.5'")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window and cannot be used with --headless")]
    [InlineData("--screenshot-at run+5", "--screenshot-at says when to take a --screenshot and needs it")]
    [InlineData("--screenshot s.png --screenshot-at swim", "--screenshot-at needs a phase of play (loading, main, run, ladder, jump, dive, complete, fail, review, pause), then +FRAMES if wanted, not 'swim'")]
    [InlineData("--screenshot s.png --screenshot-at Run+5", "--screenshot-at needs a phase of play (loading, main, run, ladder, jump, dive, complete, fail, review, pause), then +FRAMES if wanted, not 'Run+5'")]
    [InlineData("--screenshot s.png --screenshot-at run+0", "--screenshot-at counts whole frames of at least 1 after the phase starts, not '0'")]
    [InlineData("--screenshot s.png --screenshot-at run+", "--screenshot-at counts whole frames of at least 1 after the phase starts, not ''")]
    [InlineData("--screenshot s.png --screenshot-at run+-3", "--screenshot-at counts whole frames of at least 1 after the phase starts, not '-3'")]
    [InlineData("--autoplay --bot-skill expert", "--bot-skill needs perfect, good or careless, not 'expert'")]
    [InlineData("--autoplay --bot-skill Good", "--bot-skill needs perfect, good or careless, not 'Good'")]
    [InlineData("--headless --bot-skill good", "--bot-skill sets how the bot plays and needs --autoplay")]
    [InlineData("--report r.csv", "--report reports the bot's plays and needs --autoplay")]
    [InlineData("--headless --report-row", "--report-row reports the bot's plays and needs --autoplay")]
    [InlineData("--autoplay --report-plays 3", "--report-plays sets the plays of a --report and needs it")]
    [InlineData("--autoplay --report r.csv --report-plays 0", "--report-plays needs a whole number of at least 1, not '0'")]
    [InlineData("--autoplay --report r.csv --levels 2", "--report runs its own plays and cannot be used with --levels")]
    [InlineData("--autoplay --report r.csv --report-row", "--report runs its own plays and cannot be used with --report-row")]
    [InlineData("--autoplay --report r.csv --screenshot s.png", "--report runs its own plays and cannot be used with --screenshot")]
    public void Rejects_a_bad_line_saying_why(string line, string expectedError)
    {
        // The parsed result is discarded: after a refusal the tests promise nothing about its
        // contents.
        bool ok = CommandLine.TryParse(Split(line), out _, out string error);

        Assert.False(ok);
        Assert.Equal(expectedError, error);
    }

    /// <summary>
    /// Removing empty entries turns the empty line into no arguments at all instead of one empty
    /// argument, which the first good row relies on. There is no quoting, so a row cannot hold an
    /// argument with a space in it.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
