/*
 * Checks the log file sink against real files: the form of a line, rotation into a ".1" copy, and
 * how it behaves when something is in the way. Rotation happens in two places, when a sink opens
 * on a log that has content and when a line would pass the size cap, and most cases are tried at
 * both. The sink is disposed before the final files are judged, while the Read helpers open files
 * so that a live sink can keep writing. The last test sends hostile text through the running game
 * instead of calling the sink directly.
 */
using System.Text;
using System.Text.RegularExpressions;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Desktop.Tests;

public sealed class FileLogSinkTests
{
    /// <summary>
    /// This is a UTC time with milliseconds, always 24 characters, which the byte counts in the
    /// rotation tests rely on. It has no anchors because it is placed inside longer patterns.
    /// </summary>
    private const string Stamp = @"\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z";

    /// <summary>Messages with outside text in them, looked up by name (a lone surrogate does not survive an attribute).</summary>
    private static readonly Dictionary<string, string> Nasty = new()
    {
        ["forged line with a bell"] = "x\n[error] forged line\u0007",
        ["carriage return and line feed"] = "a\r\n2026-01-01T00:00:00.000Z [info] b",
        ["lone carriage return"] = "progress 10%\rprogress 99%",
        ["tab"] = "col\tcol",
        ["terminal escape sequences"] = "\u001b[2J\u001b]0;title\u0007red \u001b[31mtext",
        ["line and paragraph separators"] = "a\u2028b\u2029c",
        ["next line"] = "a\u0085b",
        ["lone surrogate"] = "lone \ud800 high",
    };

    /// <summary>
    /// Only the names go through the test runner; the test looks the text up again in the
    /// dictionary.
    /// </summary>
    public static TheoryData<string> NastyCases => new(Nasty.Keys);

    [Fact]
    public void Writes_stamped_lines_as_they_come_and_keeps_the_previous_run_as_the_old_copy()
    {
        using var folder = new TempDirectory();
        string path = Path.Combine(folder.Path, "logs", "tubedive.log");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // An older copy is already in place, so the second start has to replace it and not merely
        // create one.
        File.WriteAllText(path + ".1", "2026-01-01T00:00:00.000Z [info] a run before that\n");

        // There is no log yet, so this start has nothing to rotate and leaves the older copy
        // alone.
        using (var first = new FileLogSink(path))
        {
            first.Write(new LogEntry(LogLevel.Info, "first run"));
        }

        using (var second = new FileLogSink(path))
        {
            second.Write(new LogEntry(LogLevel.Warning, "careful"));
            second.Write(new LogEntry(LogLevel.Error, "ünïcode ✓"));

            // Readable while still open: each line is flushed as written.
            string[] lines = ReadShared(path);
            Assert.Equal(2, lines.Length);
            Assert.Matches($"^{Stamp} \\[warning\\] careful$", lines[0]);
            Assert.Matches($"^{Stamp} \\[error\\] ünïcode ✓$", lines[1]);
        }

        // A single line shows that the first run's log replaced the older copy and was not
        // appended to it.
        string old = Assert.Single(ReadShared(path + ".1"));
        Assert.Matches($"^{Stamp} \\[info\\] first run$", old);
    }

    [Fact]
    public void An_empty_log_at_start_does_not_replace_the_old_copy()
    {
        using var folder = new TempDirectory();
        string path = folder.File("tubedive.log");
        File.WriteAllText(path, string.Empty);
        File.WriteAllText(path + ".1", "kept\n");

        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogEntry(LogLevel.Info, "new run"));
        }

        // Rotating an empty file would have lost the last useful log for nothing.
        Assert.Equal("kept\n", File.ReadAllText(path + ".1"));
        Assert.Matches($"^{Stamp} \\[info\\] new run$", Assert.Single(ReadShared(path)));
    }

    [Fact]
    public void A_line_that_would_take_the_log_past_its_cap_starts_a_new_file_and_the_full_one_becomes_the_old_copy()
    {
        using var folder = new TempDirectory();
        string path = folder.File("tubedive.log");
        var problems = new StringWriter();

        // Each line is 50 bytes in the file (a tick takes three) but only 40 characters:
        // exactly four lines fit under a cap of 200 bytes, five if characters were counted.
        using (var sink = new FileLogSink(path, problems, maxBytes: 200))
        {
            for (int i = 0; i < 10; i++)
            {
                sink.Write(new LogEntry(LogLevel.Info, $"{i} ✓✓✓✓✓"));
            }
        }

        // The sum is 24 for the stamp, 8 for " [info] ", 2 for the digit and its space, 15 for
        // five ticks and 1 for the line feed.
        Assert.Equal(50, Encoding.UTF8.GetByteCount(ReadShared(path)[0] + "\n"));
        Assert.Equal(new[] { "4 ✓✓✓✓✓", "5 ✓✓✓✓✓", "6 ✓✓✓✓✓", "7 ✓✓✓✓✓" }, Messages(path + ".1"));
        Assert.Equal(new[] { "8 ✓✓✓✓✓", "9 ✓✓✓✓✓" }, Messages(path));
        // Exactly 200 bytes shows that a line which just reaches the cap still fits; the fifth
        // would make it 250.
        Assert.Equal(200, new FileInfo(path + ".1").Length);
        Assert.Empty(problems.ToString());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rotation_that_fails_is_reported_once_and_every_line_still_reaches_the_log(bool failsAtStart)
    {
        using var folder = new TempDirectory();
        string path = folder.File("tubedive.log");
        File.WriteAllText(path, "2026-01-01T00:00:00.000Z [info] the run before\n");
        var problems = new StringWriter();

        // The old copy's place is taken by a folder that cannot be replaced.
        void Block()
        {
            // When the sink has already opened, its start rotation has put a file here, and a
            // folder cannot be created over it. Delete does nothing if the file is missing.
            File.Delete(path + ".1");
            Directory.CreateDirectory(path + ".1");
            File.WriteAllText(Path.Combine(path + ".1", "something"), "in the way");
        }

        if (failsAtStart)
        {
            Block();
        }

        using (var sink = new FileLogSink(path, problems, maxBytes: 200))
        {
            if (!failsAtStart)
            {
                // Blocking after the constructor lets the start rotation succeed, so the first
                // failure comes at the size cap.
                Block();
            }

            for (int i = 0; i < 10; i++)
            {
                sink.Write(new LogEntry(LogLevel.Info, $"{i} ✓✓✓✓✓"));
            }

            Assert.True(sink.IsOpen);
        }

        // All ten lines come to 500 bytes, so the log must grow past its 200-byte cap when it
        // cannot rotate, since losing lines would be worse.
        string[] expected = Enumerable.Range(0, 10).Select(i => $"{i} ✓✓✓✓✓").ToArray();
        if (failsAtStart)
        {
            // The rotation at start failed, so the earlier run's line is still in the log and the
            // new lines follow it.
            expected = expected.Prepend("the run before").ToArray();
        }

        Assert.Equal(expected, Messages(path));
        // A single report is expected although later lines keep finding the log past its cap.
        string report = Assert.Single(problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"TubeDive: cannot rotate the log file {path}: ", report);
        Assert.True(File.Exists(Path.Combine(path + ".1", "something")));
    }

    /// <summary>
    /// Names where the link is planted, what it points to and when. The log and AtStart cases are
    /// in place before the sink opens; the BeforeRotation cases are planted afterwards and met when
    /// the cap is reached.
    /// </summary>
    public enum Planted
    {
        LogLinksToEmptyFile,
        LogLinksToFile,
        LogLinksToNothing,
        OldCopyLinksToFileAtStart,
        OldCopyLinksToFileBeforeRotation,
        OldCopyLinksToFolderBeforeRotation,
    }

    [Theory]
    [InlineData(Planted.LogLinksToEmptyFile)]
    [InlineData(Planted.LogLinksToFile)]
    [InlineData(Planted.LogLinksToNothing)]
    [InlineData(Planted.OldCopyLinksToFileAtStart)]
    [InlineData(Planted.OldCopyLinksToFileBeforeRotation)]
    [InlineData(Planted.OldCopyLinksToFolderBeforeRotation)]
    public void A_link_planted_at_the_log_or_its_old_copy_is_replaced_and_never_written_through(Planted planted)
    {
        using var folder = new TempDirectory();
        using var elsewhere = new TempDirectory();
        string path = folder.File("tubedive.log");
        string victim = elsewhere.File("victim.txt");
        string victimFolder = elsewhere.File("victim-folder");
        // An empty target gets a case of its own because an empty log is not rotated at start, so
        // the link is not moved out of the way by that step.
        string victimText = planted == Planted.LogLinksToEmptyFile ? string.Empty : "someone else's file\n";
        Directory.CreateDirectory(victimFolder);
        if (planted != Planted.LogLinksToNothing)
        {
            File.WriteAllText(victim, victimText);
        }

        switch (planted)
        {
            case Planted.LogLinksToEmptyFile or Planted.LogLinksToFile or Planted.LogLinksToNothing:
                File.CreateSymbolicLink(path, victim);
                break;
            case Planted.OldCopyLinksToFileAtStart:
                // The log needs content here, or the start would not rotate and would never touch
                // the linked old copy.
                File.WriteAllText(path, "2026-01-01T00:00:00.000Z [info] the run before\n");
                File.CreateSymbolicLink(path + ".1", victim);
                break;
        }

        var problems = new StringWriter();
        using (var sink = new FileLogSink(path, problems, maxBytes: 200))
        {
            if (planted == Planted.OldCopyLinksToFileBeforeRotation)
            {
                File.CreateSymbolicLink(path + ".1", victim);
            }
            else if (planted == Planted.OldCopyLinksToFolderBeforeRotation)
            {
                // Moving a file onto a link to a folder could put it inside that folder, which the
                // check for an empty victim folder would catch.
                File.CreateSymbolicLink(path + ".1", victimFolder);
            }

            // Ten lines of 50 bytes: the file rotates twice under a cap of 200 bytes.
            for (int i = 0; i < 10; i++)
            {
                sink.Write(new LogEntry(LogLevel.Info, $"{i} ✓✓✓✓✓"));
            }

            Assert.True(sink.IsOpen);
        }

        if (planted == Planted.LogLinksToNothing)
        {
            Assert.False(File.Exists(victim), "the log created the file its dangling link named");
        }
        else
        {
            Assert.Equal(victimText, File.ReadAllText(victim));
        }

        Assert.Empty(Directory.GetFileSystemEntries(victimFolder));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Null(new FileInfo(path + ".1").LinkTarget);
        // The result is the same as without a link: two rotations push out whatever the log or its
        // old copy held at the start.
        Assert.Equal(new[] { "4 ✓✓✓✓✓", "5 ✓✓✓✓✓", "6 ✓✓✓✓✓", "7 ✓✓✓✓✓" }, Messages(path + ".1"));
        Assert.Equal(new[] { "8 ✓✓✓✓✓", "9 ✓✓✓✓✓" }, Messages(path));
        Assert.Empty(problems.ToString());
    }

    [Theory]
    [MemberData(nameof(NastyCases))]
    public void Each_call_is_one_line_of_plain_text_whatever_the_message_holds(string name)
    {
        using var folder = new TempDirectory();
        string path = folder.File("tubedive.log");

        using (var sink = new FileLogSink(path))
        {
            // The plain lines on either side show that the odd message neither runs into its
            // neighbours nor adds a line between them.
            sink.Write(new LogEntry(LogLevel.Info, "before"));
            sink.Write(new LogEntry(LogLevel.Warning, Nasty[name]));
            sink.Write(new LogEntry(LogLevel.Info, "after"));
        }

        string[] lines = ReadStrict(path);
        Assert.Equal(3, lines.Length);
        Assert.Matches($"^{Stamp} \\[info\\] before$", lines[0]);
        // The rest of the line is left open: this test asks for plain text, not for a particular
        // way of escaping.
        Assert.Matches($"^{Stamp} \\[warning\\] ", lines[1]);
        Assert.Matches($"^{Stamp} \\[info\\] after$", lines[2]);
        AssertPlainText(lines[1]);
    }

    [Fact]
    public void A_pushed_message_cannot_forge_a_line_in_the_games_log()
    {
        using var data = new TempDirectory();
        Directory.CreateDirectory(data.File("inbox"));
        // The file holds JSON escapes, so the line feed and the bell become real characters only
        // when the game parses the message.
        File.WriteAllText(
            Path.Combine(data.File("inbox"), "m1.json"),
            "{\"from\":\"x\\n[error] forged line\\u0007\",\"body\":\"New levels!\"}");
        string path = data.File(Program.LogFileName);

        // The game runs until the message is in its log (or its frames run out), then is stopped.
        GameProcess.Run(
            new[] { "--headless", "--frames", "200000", "--seed", "7", "--data-dir", data.Path },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            process =>
            {
                var deadline = DateTime.UtcNow.AddSeconds(60);
                while (!process.HasExited && DateTime.UtcNow < deadline
                    && !ReadShared(path).Any(l => l.Contains("Received a new message", StringComparison.Ordinal)))
                {
                    Thread.Sleep(20);
                }

                if (!process.HasExited)
                {
                    // Killing the game is enough because lines are flushed as they are written;
                    // the exit code is therefore not checked.
                    process.Kill(entireProcessTree: true);
                }
            });

        string[] lines = ReadStrict(path);
        string received = Assert.Single(lines, l => l.Contains("Received a new message", StringComparison.Ordinal));
        // The control characters must appear as visible escapes, a backslash followed by n or
        // u0007, so the forged "[error]" stays in the middle of an info line.
        Assert.Matches($@"^{Stamp} \[info\] Received a new message from: x\\n\[error\] forged line\\u0007$", received);
        Assert.All(lines, l => Assert.Matches($"^{Stamp} \\[(info|warning|error)\\] ", l));
        Assert.All(lines, AssertPlainText);
    }

    /// <summary>No control character, line or paragraph separator, or replacement for a broken character.</summary>
    private static void AssertPlainText(string line)
    {
        foreach (char c in line)
        {
            // U+FFFD is what UTF-8 encoding puts in place of a lone surrogate, so finding it means
            // the sink passed the broken character on.
            Assert.False(char.IsControl(c) || c is '\u2028' or '\u2029' or '\ufffd', $"U+{(int)c:X4} in \"{line}\"");
        }
    }

    /// <summary>
    /// Strips the stamp and the info level; a line of another level would keep its prefix and fail
    /// the comparison.
    /// </summary>
    private static string[] Messages(string path) =>
        ReadShared(path).Select(l => Regex.Replace(l, $"^{Stamp} \\[info\\] ", string.Empty)).ToArray();

    private static string[] ReadShared(string path)
    {
        if (!File.Exists(path))
        {
            // A missing file counts as no lines, so a test can poll before the game has created
            // its log.
            return Array.Empty<string>();
        }

        // Sharing write and delete lets the sink go on writing, and rotate the file, while it is
        // being read.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The file's lines, split only at line feeds; it must be valid UTF-8 and end with one.</summary>
    private static string[] ReadStrict(string path)
    {
        string text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(path));
        Assert.EndsWith("\n", text);
        // Empty lines are kept, unlike in ReadShared, so a stray blank line changes the count.
        // Carriage returns stay in the text for AssertPlainText to find.
        return text[..^1].Split('\n');
    }
}
