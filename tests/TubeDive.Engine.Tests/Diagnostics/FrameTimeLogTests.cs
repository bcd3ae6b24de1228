/*
 * Writes frame samples through `FrameTimeLog` to CSV files in a temporary folder and reads the
 * text back. `Sample` builds a frame with fixed figures, so the expected columns can be spelled
 * out. The log is closed before its file is read, since lines may still be buffered while it is
 * open. The allocation test keeps it open and relies on the counters instead.
 */
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Diagnostics;

/// <summary>The frame-time log on real files: one CSV line a frame that reads back as written, allocation-free.</summary>
[Collection(AllocationCollection.Name)]
public sealed class FrameTimeLogTests : IDisposable
{
    /// <summary>
    /// One folder for each test case, because xUnit creates a new instance every time.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("perf-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static FrameSample Sample(long frame, string scene, string? playPhase = null)
    {
        var sample = new FrameSample { Frame = frame, Scene = scene, TotalMs = 16.5, FixedSteps = 1, DrawCalls = 42, Triangles = 123_456, AllocatedBytes = 0, PlayPhase = playPhase };
        for (int phase = 0; phase < PhaseTimes.Count; phase++)
        {
            // Quarter steps are exact in binary, so the six phases print as 0.25 up to 1.5 with no
            // rounding tail.
            sample.Phases[phase] = (phase + 1) * 0.25;
        }

        return sample;
    }

    [Fact]
    public void Each_frame_is_one_line_under_the_header_and_reads_back_as_written()
    {
        string path = Path.Combine(_folder, "frames.csv");
        using (var log = new FrameTimeLog(path))
        {
            log.Write(Sample(1, "MapLevel_3", "ladder"));
            log.Write(Sample(2, "EOL2"));
            // The header is not counted, although it makes the file three lines long.
            Assert.Equal(2, log.LinesWritten);
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.Equal(FrameTimeLog.Header, lines[0]);
        string[] fields = lines[1].Split(',');
        Assert.Equal(FrameTimeLog.Header.Split(',').Length, fields.Length);
        // The order is frame, scene, six phases, total, fixed steps, draw calls, triangles,
        // allocated bytes and play phase: 14 columns.
        Assert.Equal(new[] { "1", "MapLevel_3", "0.25", "0.5", "0.75", "1", "1.25", "1.5", "16.5", "1", "42", "123456", "0", "ladder" }, fields);

        // A frame nobody named a phase for keeps the column, empty.
        Assert.StartsWith("2,EOL2,", lines[2], StringComparison.Ordinal);
        // The 0 is the allocated bytes, and the comma after it opens the empty last column.
        Assert.EndsWith(",0,", lines[2], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Level, the hard one", "\"Level, the hard one\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("two\nlines", "\"two\nlines\"")]
    [InlineData("", "")]
    public void A_scene_name_that_would_break_the_columns_is_quoted(string scene, string written)
    {
        string path = Path.Combine(_folder, "quoted.csv");
        using (var log = new FrameTimeLog(path))
        {
            log.Write(Sample(7, scene));
        }

        string text = File.ReadAllText(path);
        // Compares the whole text, since a line break inside a quoted name would split the row in
        // `ReadAllLines`.
        Assert.StartsWith(FrameTimeLog.Header + "\n7," + written + ",0.25,", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_longest_names_in_both_text_columns_still_fit_the_line()
    {
        string quotes = new('"', 200);
        string path = Path.Combine(_folder, "long.csv");
        using (var log = new FrameTimeLog(path))
        {
            // The numbers are extreme too: 19 digits for `long.MaxValue` and 20 characters for
            // `long.MinValue`.
            FrameSample sample = Sample(long.MaxValue, quotes, quotes);
            sample.Triangles = long.MaxValue;
            sample.AllocatedBytes = long.MinValue;
            log.Write(sample);
        }

        string line = File.ReadAllLines(path)[1];
        // A name is cut to 64 characters, and each quote is then doubled, giving 128 between the
        // outer quotes.
        Assert.StartsWith(long.MaxValue + ",\"" + new string('"', 128) + "\",", line, StringComparison.Ordinal);
        Assert.EndsWith("," + long.MinValue + ",\"" + new string('"', 128) + "\"", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_log_replaces_the_last_runs_file_and_a_path_that_cannot_be_a_file_fails_at_once()
    {
        string path = Path.Combine(_folder, "frames.csv");
        File.WriteAllText(path, "old run\nold line\n");
        using (var log = new FrameTimeLog(path))
        {
            log.Write(Sample(1, "Main"));
        }

        Assert.Equal(2, File.ReadAllLines(path).Length);
        Assert.DoesNotContain("old", File.ReadAllText(path), StringComparison.Ordinal);

        // The parent is a regular file, so nothing can be created below it, and the constructor
        // has to throw before any frame is written.
        string underAFile = Path.Combine(path, "inside.csv");
        Assert.ThrowsAny<IOException>(() => new FrameTimeLog(underAFile));
    }

    [Fact]
    public void Writing_a_frame_allocates_nothing()
    {
        string path = Path.Combine(_folder, "steady.csv");
        using var log = new FrameTimeLog(path);
        FrameSample sample = Sample(1, "MapLevel_1");
        // Warm-up lines, so that first-use allocations fall before the counter is read.
        for (int i = 0; i < 200; i++)
        {
            sample.Frame = i;
            log.Write(sample);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            sample.Frame = i;
            // Totals from 0 to 369.63 vary the number of digits, so formatting is exercised on
            // more than one value.
            sample.TotalMs = i * 0.37;
            log.Write(sample);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1200, log.LinesWritten);
    }
}
