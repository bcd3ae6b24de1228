using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Tests.Diagnostics;

public sealed class LogLineTests
{
    /// <summary>
    /// Messages with outside text in them and how each is written. The cases are looked up by
    /// name: a lone surrogate does not survive being stored in an attribute.
    /// </summary>
    private static readonly Dictionary<string, (string Message, string Line)> Nasty = new()
    {
        ["forged line with a bell"] = ("x\n[error] forged line\u0007", @"x\n[error] forged line\u0007"),
        ["carriage return and line feed"] = ("a\r\n[info] b", @"a\r\n[info] b"),
        ["lone carriage return"] = ("progress 10%\rprogress 99%", @"progress 10%\rprogress 99%"),
        ["tab"] = ("col\tcol", @"col\tcol"),
        ["terminal escape sequences"] = ("\u001b[2J\u001b]0;title\u0007red \u001b[31mtext", @"\u001b[2J\u001b]0;title\u0007red \u001b[31mtext"),
        ["line and paragraph separators"] = ("a\u2028b\u2029c", @"a\u2028b\u2029c"),
        ["next line"] = ("a\u0085b", @"a\u0085b"),
        ["nul, delete and another C1 control"] = ("\0\u007f\u009b", @"\u0000\u007f\u009b"),
        ["lone high surrogate"] = ("lone \ud800 high", @"lone \ud800 high"),
        ["lone low surrogate at the start"] = ("\udc00 low", @"\udc00 low"),
        ["surrogates in the wrong order"] = ("\udc00\ud83d", @"\udc00\ud83d"),
        ["high surrogate at the end"] = ("cut \ud83d", @"cut \ud83d"),
        ["a pair beside a lone one"] = ("🎮\ud800🎮", @"🎮\ud800🎮"),
    };

    public static TheoryData<string> NastyCases => new(Nasty.Keys);

    [Theory]
    [MemberData(nameof(NastyCases))]
    public void Line_breaks_controls_and_broken_characters_are_written_as_escapes(string name)
    {
        var (message, line) = Nasty[name];

        Assert.Equal(line, LogLine.Escape(message));
    }

    [Theory]
    [InlineData("clamp x: 4")]
    [InlineData(@"C:\saves\new\tubedive.log and a \n typed by hand")]
    [InlineData("Привет, 中文, ünïcode ✓ and 🎮")]
    [InlineData("")]
    public void Plain_messages_are_written_unchanged(string message)
    {
        Assert.Same(message, LogLine.Escape(message));
    }

    [Fact]
    public void The_console_sink_writes_one_line_per_call_whatever_the_message()
    {
        var output = new StringWriter { NewLine = "\n" };
        var sink = new ConsoleLogSink(output);

        foreach (var (message, _) in Nasty.Values)
        {
            sink.Write(new LogEntry(LogLevel.Warning, message));
        }

        sink.Write(new LogEntry(LogLevel.Info, "clamp x: 4"));

        string[] lines = output.ToString().Split('\n');
        Assert.Equal(Nasty.Count + 2, lines.Length);
        Assert.Equal(string.Empty, lines[^1]);
        Assert.Equal("[info] clamp x: 4", lines[^2]);
        Assert.Equal(Nasty.Values.Select(v => "[warning] " + v.Line), lines[..^2]);
    }

    [Fact]
    public void A_capture_keeps_the_message_as_the_game_gave_it()
    {
        using var capture = Log.Capture();

        Log.Info("x\n[error] forged line\u0007");

        Assert.Equal("x\n[error] forged line\u0007", Assert.Single(capture.Entries).Message);
    }
}
