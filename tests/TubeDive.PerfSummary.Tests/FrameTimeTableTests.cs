/*
 * Feeds frame-time logs, mostly built line by line in memory, to FrameTimeTable and compares the
 * figures with ones worked out by hand. Frame makes one log line and Read joins lines into a log,
 * so each test chooses its phases, times and faults exactly. The tests cover the grouping into
 * rows, the median and 99th percentile, logs lacking the phase column, broken lines and logs that
 * have to be refused. The last one goes through a real file written by the engine's FrameTimeLog,
 * which ties the reader to the writer's format.
 */
using System.Text;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.PerfSummary.Tests;

/// <summary>The per-phase table of a frame-time log: phases grouped right, known medians and 99th percentiles, bad lines skipped and said.</summary>
public sealed class FrameTimeTableTests
{
    /// <summary>
    /// Fourteen columns, in the same order in which Frame writes its values; the two have to be
    /// changed together.
    /// </summary>
    private const string Header = "frame,scene,update_ms,fixed_ms,submit_ms,gl_ms,ui_ms,present_ms,total_ms,fixed_steps,draw_calls,triangles,allocated_bytes,play_phase";

    // A line whose every timing column is `ms` except total_ms, which is `total`.
    private static string Frame(long frame, string scene, string phase, double ms, double total, long allocated = 0) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{frame},{scene},{ms},{ms},{ms},{ms},{ms},{ms},{total},1,40,1000,{allocated},{phase}");

    private static FrameTimeTable Read(IEnumerable<string> lines) => FrameTimeTable.Read(new StringReader(string.Join("\n", lines) + "\n"));

    [Fact]
    public void Each_phase_of_play_gets_its_median_p99_and_worst_frame_and_the_whole_run_its_own()
    {
        var lines = new List<string> { Header };
        // Runs on through the whole log. The first two screens take frames 1 to 6, so the run
        // begins at 7, which explains the 6 in the checks below.
        long frame = 0;

        // Screens: loading, main, then complete and fail around the rest; 10 frames of 1..10 ms.
        foreach ((string scene, string phase) in new[] { ("Loading", "loading"), ("MapLevel_1", "main") })
        {
            for (int i = 1; i <= 3; i++)
            {
                lines.Add(Frame(++frame, scene, phase, i, i));
            }
        }

        // Run: 200 frames, 1..200 ms: median 100.5, p99 the 198th value.
        for (int i = 1; i <= 200; i++)
        {
            // Only the run's 150th frame allocates, which gives a maximum of 4096 bytes and one
            // allocating frame.
            lines.Add(Frame(++frame, "MapLevel_1", "run", i, i, allocated: i == 150 ? 4096 : 0));
        }

        // Ladder and jump are one group: 5 frames of 2 ms and 4 of 4 ms, median 2, p99 4.
        for (int i = 0; i < 5; i++)
        {
            lines.Add(Frame(++frame, "MapLevel_1", "ladder", 2, 2));
        }

        for (int i = 0; i < 4; i++)
        {
            lines.Add(Frame(++frame, "MapLevel_1", "jump", 4, 4));
        }

        // Dive: 100 frames of 16 ms but one 90 ms hitch; p99 (the 99th of 100) is still 16.
        for (int i = 1; i <= 100; i++)
        {
            // The hitch is in total_ms alone. It is frame 6 + 200 + 9 + 37 = 252 of the log.
            lines.Add(Frame(++frame, "EOL2", "dive", 16, i == 37 ? 90 : 16));
        }

        foreach ((string scene, string phase) in new[] { ("EOL2", "complete"), ("MapLevel_2", "fail") })
        {
            for (int i = 4; i <= 5; i++)
            {
                lines.Add(Frame(++frame, scene, phase, i, i));
            }
        }

        FrameTimeTable table = Read(lines);

        Assert.Empty(table.Warnings);
        // The rows have a fixed order, not that of the log: the screens come last although the log
        // begins with them. Loading, main, complete and fail all fall into that one row.
        Assert.Equal(new[] { "run", "ladder", "dive", "screens" }, table.Rows.Select(r => r.Name));
        PhaseFigures run = table.Rows[0], ladder = table.Rows[1], dive = table.Rows[2], screens = table.Rows[3];
        // With 200 values the median is the mean of the 100th and 101st, (100 + 101) / 2 = 100.5,
        // and the p99 is the value at rank 0.99 * 200 = 198.
        Assert.Equal((200, 100.5, 198.0, 4096L, 1), (run.Frames, run.Column("total_ms").Median, run.Column("total_ms").P99, run.MaxAllocatedBytes, run.AllocatingFrames));
        Assert.Equal((100.5, 198.0), (run.Column("gl_ms").Median, run.Column("gl_ms").P99));
        Assert.Equal((200L, 200.0), (run.WorstFrame - 6, run.WorstTotalMs));
        // Nine values, five 2s and four 4s: the fifth is 2, and rank 0.99 * 9 = 8.91 rounds up to
        // the ninth, 4.
        Assert.Equal((9, 2.0, 4.0), (ladder.Frames, ladder.Column("update_ms").Median, ladder.Column("update_ms").P99));
        Assert.Equal((100, 16.0, 16.0, 90.0), (dive.Frames, dive.Column("total_ms").Median, dive.Column("total_ms").P99, dive.WorstTotalMs));
        Assert.Equal((6L + 200 + 9 + 37, "EOL2"), (dive.WorstFrame, dive.WorstScene));
        // The rate comes from the summed time and not from the median: 100 frames in 1674 ms are
        // about 59.7 per second, where 16 ms frames alone would give 62.5.
        Assert.Equal(1000.0 / ((16 * 99) + 90) * 100, dive.FramesPerSecond, 6);

        // 1,2,3,1,2,3,4,5,4,5: median 3, p99 5.
        Assert.Equal((10, 3.0, 5.0, 0L, 0), (screens.Frames, screens.Column("total_ms").Median, screens.Column("total_ms").P99, screens.MaxAllocatedBytes, screens.AllocatingFrames));
        // 6 + 200 + 9 + 100 + 4 frames make 319. The worst is the run's last, frame 206 with 200
        // ms, ahead of the dive's 90 ms hitch.
        Assert.Equal((319, 200.0, 200L - 6 + 6), (table.Whole.Frames, table.Whole.WorstTotalMs, table.Whole.WorstFrame - 6));

        string text = table.Format();
        // The spacing is part of the check, so changing a column width in Format breaks these
        // lines.
        Assert.Contains("\nrun           200", text);
        Assert.Contains("100.50/198.00", text);
        Assert.Contains("90.00 ms at frame 252 (EOL2)", text);
        Assert.Contains("\nwhole run     319", text);
    }

    /// <summary>
    /// The inputs are unsorted on purpose. For 3 and 1 the median is (1 + 3) / 2 = 2, and rank 0.99
    /// * 2 = 1.98 rounds up to the second value, 3.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 7 }, 7, 7)]
    [InlineData(new double[] { 3, 1 }, 2, 3)]
    [InlineData(new double[] { 5, 1, 4, 2, 3 }, 3, 5)]
    public void Small_sets_take_the_middle_for_the_median_and_the_worst_for_the_p99(double[] values, double median, double p99) =>
        Assert.Equal((median, p99), (ColumnFigures.Of(values).Median, ColumnFigures.Of(values).P99));

    [Fact]
    public void A_log_from_before_the_phase_column_is_grouped_by_scene_with_a_warning()
    {
        // Cuts the header at its last comma, which drops play_phase and leaves thirteen columns.
        string oldHeader = Header[..Header.LastIndexOf(',')];
        FrameTimeTable table = Read(new[]
        {
            oldHeader,
            "1,Loading,1,0,0,0,0,0,1,0,0,0,0",
            "2,MapLevel_4,1,0,0,0,0,0,2,0,0,0,0",
            "3,MapLevel_4,1,0,0,0,0,0,3,0,0,0,0",
            "4,EOL2,1,0,0,0,0,0,4,0,0,0,0",
        });

        // Without phases the scene name decides: MapLevel_4 counts as run, EOL2 as dive and
        // Loading as a screen.
        Assert.Equal(new[] { ("run", 2), ("dive", 1), ("screens", 1) }, table.Rows.Select(r => (r.Name, r.Frames)));
        Assert.Contains(table.Warnings, w => w.Contains("no play_phase column", StringComparison.Ordinal));
    }

    [Fact]
    public void Lines_that_are_not_frames_are_skipped_and_counted_and_a_quoted_scene_keeps_its_comma()
    {
        // Three lines are bad: one with too few fields, one whose total is a word and one whose
        // total is not a number. The empty line is passed over without being counted.
        FrameTimeTable table = Read(new[]
        {
            Header,
            Frame(1, "\"Map, the second\"", "run", 1, 9),
            "2,MapLevel_1,1,1,1",
            Frame(3, "MapLevel_1", "run", 1, 5).Replace(",5,1,", ",five,1,", StringComparison.Ordinal),
            Frame(4, "MapLevel_1", "run", 1, double.NaN),
            string.Empty,
            Frame(5, "MapLevel_1", "run", 1, 7),
            Frame(6, "MapLevel_1", "warp", 1, 1),
        });

        // A phase the table does not know, "warp", gets a row under its own name instead of being
        // dropped.
        Assert.Equal(new[] { ("run", 2), ("warp", 1) }, table.Rows.Select(r => (r.Name, r.Frames)));
        Assert.Equal((1L, 9.0, "Map, the second"), (table.Rows[0].WorstFrame, table.Rows[0].WorstTotalMs, table.Rows[0].WorstScene));
        // Only the totals 9 and 7 are left in the run, so the median is 8; a skipped line that
        // slipped in would shift it.
        Assert.Equal(8.0, table.Rows[0].Column("total_ms").Median);
        string warning = Assert.Single(table.Warnings);
        Assert.StartsWith("skipped 3 line(s) that are not frames; the first at line 3: 5 fields where the header has 14", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// One case for each stage at which reading can stop: no header, a header lacking a needed
    /// column, no lines after it, and lines of which none is a frame.
    /// </summary>
    [Theory]
    [InlineData("", "the log is empty")]
    [InlineData("frame,scene,update_ms\n1,A,2\n", "the header has no fixed_ms column")]
    [InlineData(Header + "\n", "the log holds no frames")]
    [InlineData(Header + "\nnot,a,frame\n", "no frame could be read")]
    public void A_log_with_nothing_to_sum_up_is_refused_saying_why(string log, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => FrameTimeTable.Read(new StringReader(log)));
        Assert.StartsWith(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_the_engine_wrote_reads_back_frame_for_frame()
    {
        // The random name keeps test runs going on at the same time out of each other's file.
        string path = Path.Combine(Path.GetTempPath(), $"perf-summary-{Guid.NewGuid():N}.csv");
        try
        {
            // The block closes the log before the reader opens the file, so all ten lines have
            // been written out by then.
            using (var log = new FrameTimeLog(path))
            {
                for (int i = 1; i <= 10; i++)
                {
                    // The first scene's name holds a comma, so the writer has to quote it and the
                    // reader has to undo that.
                    var sample = new FrameSample { Frame = i, Scene = i <= 4 ? "Level, one" : "EOL2", TotalMs = i, PlayPhase = i <= 4 ? "run" : "dive" };
                    sample.Phases[FramePhase.GlCalls] = i / 2.0;
                    log.Write(sample);
                }
            }

            using var reader = new StreamReader(path, Encoding.UTF8);
            FrameTimeTable table = FrameTimeTable.Read(reader);

            Assert.Empty(table.Warnings);
            Assert.Equal(new[] { ("run", 4), ("dive", 6) }, table.Rows.Select(r => (r.Name, r.Frames)));
            // The run's gl_ms values are 0.5, 1, 1.5 and 2: median (1 + 1.5) / 2 = 1.25, and the
            // p99 is the largest, 2.
            Assert.Equal((1.25, 2.0, "Level, one"), (table.Rows[0].Column("gl_ms").Median, table.Rows[0].Column("gl_ms").P99, table.Rows[0].WorstScene));
            // The dive's totals run from 5 to 10, so the median is (7 + 8) / 2 = 7.5.
            Assert.Equal(7.5, table.Rows[1].Column("total_ms").Median);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
