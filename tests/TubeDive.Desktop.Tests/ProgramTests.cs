/*
 * Runs the game as a separate process with various command lines and judges it from outside: by
 * exit code, standard output, standard error and the files left in its data directory. Each test
 * that needs files makes its own temporary directory, so logs, inboxes and reports do not mix
 * between tests. Tests that need a damaged level break it in a GameCopy and pass that copy's
 * assembly to GameProcess.Run. Most exit code checks carry the whole run as their message, so a
 * failure shows what the game printed.
 */
using TubeDive.Desktop.Tests.Support;

namespace TubeDive.Desktop.Tests;

/// <summary>The executable run as a player would start it, without a window.</summary>
public sealed class ProgramTests
{
    /// <summary>
    /// Passed to every run here, so that a display on the machine running the tests does not change
    /// the outcome.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new()
    {
        ["DISPLAY"] = null,
        ["WAYLAND_DISPLAY"] = null,
    };

    [Fact]
    public void A_headless_run_stops_after_its_frames_and_logs_to_the_data_directory()
    {
        using var data = new TempDirectory();

        GameRun run = GameProcess.Run(new[] { "--headless", "--frames", "5", "--seed", "7", "--data-dir", data.Path }, NoDisplay);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"[info] TubeDive starting; data directory: {data.Path}", run.StandardError);
        string log = File.ReadAllText(data.File(Program.LogFileName));
        // The path is escaped because characters such as a dot have a meaning in a pattern.
        // Without the multiline option, ^ matches only at the start of the log, so this must be
        // its first line.
        Assert.Matches($@"^\d{{4}}-\d\d-\d\dT[\d:.]+Z \[info\] TubeDive starting; data directory: {System.Text.RegularExpressions.Regex.Escape(data.Path)}\n", log);
    }

    [Fact]
    public void A_debug_start_of_the_dive_opens_it_with_the_target_asked_for_and_runs_without_errors()
    {
        using var data = new TempDirectory();

        GameRun run = GameProcess.Run(
            new[] { "--debug", "--start-scene", "EOL2", "--dive-target", "300", "--headless", "--frames", "600", "--data-dir", data.Path },
            NoDisplay);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("[info] Debug start: the dive opens with a target of 300.", run.StandardError);
        // Checked apart from the exit code, so an error that is logged while the run still ends
        // with 0 fails the test.
        Assert.DoesNotContain("[error]", run.StandardError);
        Assert.DoesNotContain("Can not push. The event UpdateScore", run.StandardError);
    }

    [Fact]
    public void Without_a_display_the_window_is_not_opened_and_the_player_is_told_why()
    {
        using var data = new TempDirectory();

        // No --headless here: this run has to ask for a window to reach the refusal.
        GameRun run = GameProcess.Run(new[] { "--data-dir", data.Path }, NoDisplay);

        Assert.True(run.ExitCode == Program.FailureExitCode, run.ToString());
        Assert.Contains("no display; run with --headless", run.StandardError);
        // The reason must reach the log file as well as standard error.
        Assert.Contains("no display; run with --headless", File.ReadAllText(data.File(Program.LogFileName)));
    }

    [Fact]
    public void An_autoplay_run_reports_a_broken_level_plays_on_and_exits_with_a_failure()
    {
        using var game = new GameCopy();
        // Level 1 is the broken one so that the run has to get past it to reach level 2.
        game.BreakLevel(1);
        using var data = new TempDirectory();

        // A game that hangs on the broken level is killed at the guard and fails the test.
        GameRun run = GameProcess.Run(
            new[] { "--headless", "--autoplay", "--levels", "2", "--seed", "7", "--data-dir", data.Path },
            NoDisplay,
            gameAssembly: game.GameAssembly,
            hangGuard: TimeSpan.FromSeconds(60));

        // The exit code reports the broken level even though level 2 is won afterwards.
        Assert.True(run.ExitCode == Program.FailureExitCode, run.ToString());
        string[] lines = run.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The count is checked before indexing, so missing output shows the run instead of an
        // index error.
        Assert.True(lines.Length == 2, run.ToString());
        Assert.Equal("level 1 (MapLevel_1): broken, MapLevel_1.json: road[0].length: must be positive, got -5", lines[0]);
        Assert.StartsWith("level 2 (MapLevel_2): won, ", lines[1]);
        Assert.Contains("[error] Autoplay met 1 level(s) that cannot be played.", run.StandardError);
    }

    [Fact]
    public void An_autoplay_run_of_playable_levels_exits_with_0()
    {
        using var data = new TempDirectory();

        GameRun run = GameProcess.Run(new[] { "--headless", "--autoplay", "--levels", "1", "--seed", "7", "--data-dir", data.Path }, NoDisplay, hangGuard: TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 0, run.ToString());
        // Only the start is compared; the details after "won, " are left free.
        Assert.StartsWith("level 1 (MapLevel_1): won, ", run.StandardOutput);
    }

    [Fact]
    public void Unreadable_inbox_files_are_set_aside_and_the_game_starts_and_plays_on()
    {
        using var data = new TempDirectory();
        string inbox = data.File("inbox");
        Directory.CreateDirectory(inbox);
        // The escape is half of a surrogate pair, so the JSON is well formed in syntax but its
        // string is not valid Unicode.
        File.WriteAllText(Path.Combine(inbox, "a-surrogate.json"), "{\"from\":\"\\ud800\"}");
        // 0xC3 opens a two-byte UTF-8 sequence, and the quote after it cannot continue one. The
        // file is written as bytes because a string could not carry this.
        File.WriteAllBytes(Path.Combine(inbox, "b-bytes.json"), [(byte)'{', (byte)'"', (byte)'f', (byte)'"', (byte)':', (byte)'"', 0xC3, (byte)'"', (byte)'}']);
        foreach (string name in new[] { "a-surrogate.json", "b-bytes.json" })
        {
            // Written long ago: not a file still being written.
            File.SetLastWriteTimeUtc(Path.Combine(inbox, name), DateTime.UtcNow.AddMinutes(-1));
        }

        // Reading this link to its end would never finish, so a game that tried would run into the
        // hang guard.
        File.CreateSymbolicLink(Path.Combine(inbox, "c-endless.json"), "/dev/zero");
        // A proper message beside the three bad ones shows that rejecting those does not stop
        // delivery.
        File.WriteAllText(Path.Combine(inbox, "d-news.json"), "{\"from\":\"/topics/news\",\"title\":\"hello\"}");

        GameRun run = GameProcess.Run(new[] { "--headless", "--autoplay", "--levels", "2", "--seed", "7", "--data-dir", data.Path }, NoDisplay, hangGuard: TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 0, run.ToString());
        string[] levels = run.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(levels.Length == 2 && levels[1].StartsWith("level 2 ", StringComparison.Ordinal), run.ToString());
        foreach (string name in new[] { "a-surrogate.json", "b-bytes.json", "c-endless.json" })
        {
            // Exactly one warning per file: a file that was picked up and refused again would give
            // a second line and fail.
            Assert.Single(run.StandardError.Split('\n'), line => line.StartsWith($"[warning] Message file {name} is not a message", StringComparison.Ordinal));
            Assert.False(Path.Exists(Path.Combine(inbox, name)), $"{name} is still in the inbox\n{run}");
            // LinkTarget is read from the entry itself, so the link counts as set aside when it
            // was moved as a link.
            Assert.True(Path.Exists(Path.Combine(inbox, "rejected", name)) || new FileInfo(Path.Combine(inbox, "rejected", name)).LinkTarget != null, $"{name} was not set aside\n{run}");
        }

        Assert.Contains("[info] Received a new message from: /topics/news", run.StandardError);
        Assert.False(File.Exists(Path.Combine(inbox, "d-news.json")));
    }

    [Fact]
    public void A_perf_log_holds_one_line_per_frame_and_a_path_it_cannot_write_stops_the_start_with_a_reason()
    {
        using var data = new TempDirectory();
        string log = data.File("frames.csv");

        GameRun run = GameProcess.Run(new[] { "--headless", "--frames", "40", "--seed", "7", "--data-dir", data.Path, "--perf-log", log }, NoDisplay);

        Assert.True(run.ExitCode == 0, run.ToString());
        string[] lines = File.ReadAllLines(log);
        // One header and 40 frames make 41 lines, so the line index equals the frame number in the
        // loop below.
        Assert.Equal(41, lines.Length);
        Assert.Equal(Engine.Diagnostics.FrameTimeLog.Header, lines[0]);
        for (int frame = 1; frame <= 40; frame++)
        {
            string[] fields = lines[frame].Split(',');
            Assert.Equal(frame.ToString(System.Globalization.CultureInfo.InvariantCulture), fields[0]);
            // Parsed with the invariant culture, as a decimal comma would clash with the field
            // separator.
            Assert.True(double.Parse(fields[8], System.Globalization.CultureInfo.InvariantCulture) > 0, lines[frame]);
        }

        // The loading scene opens the main screen within these frames.
        Assert.Equal("Loading", lines[1].Split(',')[1]);
        Assert.NotEqual("Loading", lines[40].Split(',')[1]);

        // An ordinary file stands where a folder is needed, so the log cannot be created below it,
        // whatever rights the user running the tests has.
        string blocked = data.File("not-a-folder");
        File.WriteAllText(blocked, "x");
        GameRun refused = GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", data.Path, "--perf-log", Path.Combine(blocked, "frames.csv") }, NoDisplay);
        Assert.True(refused.ExitCode == 1, refused.ToString());
        Assert.Contains($"[error] Cannot write the frame-time log {Path.Combine(blocked, "frames.csv")}", refused.StandardError);
    }

    /// <summary>
    /// The seven scenes are each played by three skills, twice, which gives 42 rows. Level 3 is
    /// broken, and its 3 * 2 = 6 plays are the ones counted in the error message.
    /// </summary>
    [Fact]
    public void The_report_plays_every_scene_per_skill_from_its_own_save_and_keeps_the_rows_of_a_broken_level()
    {
        using var game = new GameCopy();
        game.BreakLevel(3);
        using var data = new TempDirectory();
        string report = data.File("out/report.csv");

        GameRun run = GameProcess.Run(
            new[] { "--autoplay", "--report", report, "--report-plays", "2", "--seed", "5", "--data-dir", data.Path },
            NoDisplay,
            gameAssembly: game.GameAssembly,
            hangGuard: TimeSpan.FromMinutes(3));

        // The broken level fails the run, after every play is written.
        Assert.True(run.ExitCode == Program.FailureExitCode, run.ToString());
        Assert.Contains("[error] The report met 6 play(s) of a level that cannot be played.", run.StandardError);
        string[] rows = File.ReadAllLines(report);
        Assert.Equal(TubeDive.Game.Bot.PlayRecord.Header, rows[0]);
        var plays = rows[1..].Select(row => row.Split(',')).ToList();
        Assert.Equal(7 * 3 * 2, plays.Count);
        foreach (int scene in Enumerable.Range(1, 7))
        {
            foreach (string skill in new[] { "perfect", "good", "careless" })
            {
                var these = plays.Where(p => p[0] == $"MapLevel_{scene}" && p[1] == skill).ToList();
                // Two plays from seed 5 use seeds 5 and 6. They are sorted as text, so a range
                // that crosses from 9 to 10 would come out in another order.
                Assert.Equal(new[] { "5", "6" }, these.Select(p => p[2]).Order());
                foreach (string result in these.Select(p => p[11]))
                {
                    // Level 3 must be broken for every skill. Elsewhere the perfect bot has to
                    // win, while the other two may win or lose.
                    Assert.Contains(result, scene == 3 ? new[] { "broken" } : skill == "perfect" ? new[] { "won" } : new[] { "won", "lost" });
                }
            }
        }

        // Fourteen is seven scenes times two plays. The perfect rows of the other scenes are all
        // won, so the two losses are level 3's broken plays, which the summary counts as lost.
        Assert.Contains("perfect   lost 2 of 14 plays", run.StandardOutput);
        Assert.Matches(@"MapLevel_1 +perfect +2 +\d", run.StandardOutput);
        // The broken plays count as done here too, so the total stays complete.
        Assert.Contains("42 of 42 plays in ", run.StandardOutput);
    }

    /// <summary>
    /// The rows are an option without its value, an option followed by another where a number
    /// belongs, and --levels without the --autoplay it accompanies in the other runs here.
    /// </summary>
    [Theory]
    [InlineData("--perf-log")]
    [InlineData("--frames", "--headless")]
    [InlineData("--levels", "3")]
    public void A_bad_command_line_prints_the_usage_and_exits_with_2(params string[] args)
    {
        GameRun run = GameProcess.Run(args, NoDisplay);

        Assert.True(run.ExitCode == Program.UsageExitCode, run.ToString());
        Assert.StartsWith("TubeDive: ", run.StandardError);
        Assert.Contains(CommandLine.Usage, run.StandardError);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_with_0()
    {
        GameRun run = GameProcess.Run(new[] { "--help" }, NoDisplay);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Usage that was asked for goes to standard output; after a bad command line it goes to
        // standard error.
        Assert.Contains(CommandLine.Usage, run.StandardOutput);
    }
}
