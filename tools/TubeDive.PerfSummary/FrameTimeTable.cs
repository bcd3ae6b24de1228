using System.Globalization;
using System.Text;

namespace TubeDive.PerfSummary;

/// <summary>
/// The frame-time log summed up per phase of play (run, ladder, dive, screens) and for the
/// whole run: frames, the mean frame rate, each timing column's median and 99th percentile,
/// how many frames allocated and the most one did, and the worst frame.
/// </summary>
public sealed class FrameTimeTable
{
    /// <summary>The groups, in the order they are printed; a phase name the table does not know gets its own row after them.</summary>
    public static readonly string[] Groups = { "run", "ladder", "dive", "screens" };

    /// <summary>The timing columns summed up, as the log names them.</summary>
    public static readonly string[] TimingColumns = { "update_ms", "fixed_ms", "submit_ms", "gl_ms", "ui_ms", "present_ms", "total_ms" };

    private readonly List<PhaseFigures> _rows;

    private FrameTimeTable(List<PhaseFigures> rows, PhaseFigures whole, IReadOnlyList<string> warnings)
    {
        _rows = rows;
        Whole = whole;
        Warnings = warnings;
    }

    /// <summary>One row per group that has frames, in <see cref="Groups"/> order, then any other phases.</summary>
    public IReadOnlyList<PhaseFigures> Rows => _rows;

    public PhaseFigures Whole { get; }

    /// <summary>What was wrong with the log (lines skipped, a missing column); the rest is still summed up.</summary>
    public IReadOnlyList<string> Warnings { get; }

    /// <summary>The group a phase of play belongs to.</summary>
    public static string GroupOf(string phase) => phase switch
    {
        "run" => "run",
        "ladder" or "jump" => "ladder",
        "dive" => "dive",
        "loading" or "main" or "complete" or "fail" or "review" or "pause" => "screens",
        _ => phase,
    };

    /// <summary>
    /// The group of a line of a log written before the phase column: the loading scene is a
    /// screen, the dive scene the dive, and all of a level scene (menu and ladder too) the run.
    /// </summary>
    public static string GroupOfScene(string scene) => scene switch
    {
        "Loading" or "" => "screens",
        "EOL2" => "dive",
        _ => "run",
    };

    /// <summary>Reads a log; throws <see cref="InvalidDataException"/> when it has no header or no frame that can be read.</summary>
    public static FrameTimeTable Read(TextReader reader)
    {
        var warnings = new List<string>();
        string? header = reader.ReadLine();
        if (header == null)
        {
            throw new InvalidDataException("the log is empty: no header line");
        }

        List<string> names = CsvLine.Split(header);
        int frameColumn = names.IndexOf("frame");
        int sceneColumn = names.IndexOf("scene");
        int phaseColumn = names.IndexOf("play_phase");
        int allocatedColumn = names.IndexOf("allocated_bytes");
        var timing = new int[TimingColumns.Length];
        for (int i = 0; i < TimingColumns.Length; i++)
        {
            timing[i] = names.IndexOf(TimingColumns[i]);
            if (timing[i] < 0)
            {
                throw new InvalidDataException($"the header has no {TimingColumns[i]} column: '{header}'");
            }
        }

        if (frameColumn < 0 || sceneColumn < 0)
        {
            throw new InvalidDataException($"the header has no frame or scene column: '{header}'");
        }

        if (phaseColumn < 0)
        {
            warnings.Add("the log has no play_phase column: phases come from the scene, so a level's menu and ladder count as its run");
        }

        var groups = new Dictionary<string, PhaseFigures.Builder>(StringComparer.Ordinal);
        var whole = new PhaseFigures.Builder("whole run");
        int skipped = 0;
        string? firstSkip = null;
        int lineNumber = 1;
        var values = new double[TimingColumns.Length];
        for (string? line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            lineNumber++;
            if (line.Length == 0)
            {
                continue;
            }

            List<string> fields = CsvLine.Split(line);
            string? problem = ReadFrame(fields, names.Count, frameColumn, timing, allocatedColumn, values, out long frame, out long allocated);
            if (problem != null)
            {
                skipped++;
                firstSkip ??= $"line {lineNumber}: {problem}";
                continue;
            }

            string scene = fields[sceneColumn];
            string phase = phaseColumn >= 0 ? fields[phaseColumn] : string.Empty;
            string group = phase.Length > 0 ? GroupOf(phase) : GroupOfScene(scene);
            if (!groups.TryGetValue(group, out PhaseFigures.Builder? builder))
            {
                builder = new PhaseFigures.Builder(group);
                groups.Add(group, builder);
            }

            builder.Add(frame, scene, values, allocated);
            whole.Add(frame, scene, values, allocated);
        }

        if (skipped > 0)
        {
            warnings.Add(string.Create(CultureInfo.InvariantCulture, $"skipped {skipped} line(s) that are not frames; the first at {firstSkip}"));
        }

        if (whole.Count == 0)
        {
            throw new InvalidDataException(skipped > 0 ? $"no frame could be read ({warnings[^1]})" : "the log holds no frames");
        }

        var rows = new List<PhaseFigures>();
        foreach (string group in Groups)
        {
            if (groups.Remove(group, out PhaseFigures.Builder? builder))
            {
                rows.Add(builder.Build());
            }
        }

        foreach (string other in groups.Keys.Order(StringComparer.Ordinal))
        {
            rows.Add(groups[other].Build());
        }

        return new FrameTimeTable(rows, whole.Build(), warnings);
    }

    /// <summary>The table as printed: one line per phase, then the whole run.</summary>
    public string Format()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{"phase",-10}{"frames",7}{"fps",7}");
        foreach (string column in TimingColumns)
        {
            text.Append(CultureInfo.InvariantCulture, $"{column[..^3],14}");
        }

        text.Append(CultureInfo.InvariantCulture, $"{"allocating",12}{"alloc max",11}  worst frame\n");
        text.Append(' ', 10 + 7 + 7);
        foreach (string _ in TimingColumns)
        {
            text.Append(CultureInfo.InvariantCulture, $"{"median/p99",14}");
        }

        text.Append('\n');
        foreach (PhaseFigures row in _rows)
        {
            AppendRow(text, row);
        }

        AppendRow(text, Whole);
        return text.ToString();
    }

    private static void AppendRow(StringBuilder text, PhaseFigures row)
    {
        text.Append(CultureInfo.InvariantCulture, $"{row.Name,-10}{row.Frames,7}{row.FramesPerSecond,7:0.0}");
        foreach (ColumnFigures column in row.Columns)
        {
            text.Append(CultureInfo.InvariantCulture, $"{$"{column.Median:0.00}/{column.P99:0.00}",14}");
        }

        text.Append(CultureInfo.InvariantCulture, $"{row.AllocatingFrames,12}{row.MaxAllocatedBytes,11}  {row.WorstTotalMs:0.00} ms at frame {row.WorstFrame} ({row.WorstScene})\n");
    }

    private static string? ReadFrame(List<string> fields, int columns, int frameColumn, int[] timing, int allocatedColumn, double[] values, out long frame, out long allocated)
    {
        frame = 0;
        allocated = 0;
        if (fields.Count != columns)
        {
            return string.Create(CultureInfo.InvariantCulture, $"{fields.Count} fields where the header has {columns}");
        }

        if (!long.TryParse(fields[frameColumn], NumberStyles.None, CultureInfo.InvariantCulture, out frame))
        {
            return $"frame '{fields[frameColumn]}' is not a frame number";
        }

        for (int i = 0; i < timing.Length; i++)
        {
            string field = fields[timing[i]];
            if (!double.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !double.IsFinite(values[i]) || values[i] < 0)
            {
                return $"{TimingColumns[i]} '{field}' is not a time";
            }
        }

        if (allocatedColumn >= 0 && !long.TryParse(fields[allocatedColumn], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out allocated))
        {
            return $"allocated_bytes '{fields[allocatedColumn]}' is not a number";
        }

        return null;
    }
}
