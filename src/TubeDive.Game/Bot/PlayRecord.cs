/*
 * Carries the result of one bot play from a finished level to a CSV row and back. From flattens a
 * level outcome into a record, ToCsv writes it as a row, and TryParse rebuilds a record from such
 * a row. The order of LevelLosses.Kinds ties them together: it sets the "lost_" columns of the
 * header, the slots of LostByKind and the cells read back. Rows are matched by position and never
 * against the header, so after a reordering of the kinds an old row still parses, with its counts
 * under the wrong kinds.
 */
using System.Globalization;
using System.Text;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Bot;

/// <summary>
/// One play of the difficulty report: a scene played once by a bot of one skill on one seed,
/// and how it went. Written as one CSV row (<see cref="Header"/>), read back with <see cref="TryParse"/>.
/// </summary>
public sealed record PlayRecord(
    string Scene,
    string Skill,
    int Seed,
    int RoadEnd,
    IReadOnlyList<int> LostByKind,
    int LostToWrongKind,
    string KilledBy,
    int StepsTipped,
    float Final,
    string Result,
    float Seconds)
{
    public const string Won = "won";
    public const string Lost = "lost";
    public const string Broken = "broken";

    /// <summary>The column names, one "lost_" column per kind of obstacle.</summary>
    public static string Header { get; } = BuildHeader();

    /// <summary>
    /// Ten fixed columns, four before the "lost_" block and six after it; with 5 kinds a row has 15
    /// cells. A column added to the header, ToCsv and TryParse must be counted here too, or
    /// TryParse refuses every row.
    /// </summary>
    private static int ColumnCount => 10 + LevelLosses.Kinds.Count;

    /// <summary>The record of <paramref name="outcome"/>, played by <paramref name="skill"/> on <paramref name="seed"/>.</summary>
    public static PlayRecord From(LevelOutcome outcome, string skill, int seed)
    {
        var losses = outcome.Losses;
        var byKind = new int[LevelLosses.Kinds.Count];
        for (int i = 0; i < byKind.Length; i++)
        {
            byKind[i] = losses.LostTo(LevelLosses.Kinds[i]);
        }

        // Only a lost play names a killer: the cell stays empty for a won or broken one, and reads
        // "other" when the losses name no kind.
        string killedBy = outcome.Won || outcome.Broken ? string.Empty : losses.KilledBy?.ToString() ?? "other";
        // Broken is tested first, so an outcome that is both broken and won counts as broken.
        string result = outcome.Broken ? Broken : outcome.Won ? Won : Lost;
        return new PlayRecord(outcome.SceneName, skill, seed, outcome.RoadEndCount, byKind, losses.WrongPickups, killedBy, outcome.StepsTipped, outcome.FinalCount, result, outcome.Seconds);
    }

    /// <summary>Tubes lost to obstacles of <paramref name="kind"/>.</summary>
    public int LostTo(ObstacleType kind)
    {
        // Bounded by both lists, as a record can be constructed with fewer counts than there are
        // kinds; a kind without a count gives 0.
        for (int i = 0; i < LevelLosses.Kinds.Count && i < LostByKind.Count; i++)
        {
            if (LevelLosses.Kinds[i] == kind)
            {
                return LostByKind[i];
            }
        }

        return 0;
    }

    /// <summary>The CSV row, in the columns of <see cref="Header"/>.</summary>
    public string ToCsv()
    {
        var row = new StringBuilder();
        // Text cells are written unquoted and TryParse splits at every comma, so scene and skill
        // must not contain one.
        row.Append(Scene).Append(',').Append(Skill).Append(',').Append(Seed.ToString(CultureInfo.InvariantCulture));
        row.Append(',').Append(RoadEnd.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < LevelLosses.Kinds.Count; i++)
        {
            // A missing count is written as 0, which keeps the later cells in their columns.
            row.Append(',').Append((i < LostByKind.Count ? LostByKind[i] : 0).ToString(CultureInfo.InvariantCulture));
        }

        row.Append(',').Append(LostToWrongKind.ToString(CultureInfo.InvariantCulture));
        row.Append(',').Append(KilledBy);
        row.Append(',').Append(StepsTipped.ToString(CultureInfo.InvariantCulture));
        // Rounded to at most two decimals, as seconds are to one: 83.26 seconds is written as
        // 83.3, and that is what reads back.
        row.Append(',').Append(Final.ToString("0.##", CultureInfo.InvariantCulture));
        row.Append(',').Append(Result);
        row.Append(',').Append(Seconds.ToString("0.0", CultureInfo.InvariantCulture));
        return row.ToString();
    }

    /// <summary>Reads a row written by <see cref="ToCsv"/>; on failure <paramref name="error"/> says what is wrong with it.</summary>
    public static bool TryParse(string line, out PlayRecord? record, out string error)
    {
        record = null;
        string[] cells = line.Trim().Split(',');
        // With the count checked here, the running index below cannot pass the end of the cells.
        if (cells.Length != ColumnCount)
        {
            error = $"a report row has {ColumnCount} cells, this one {cells.Length}: '{line}'";
            return false;
        }

        int c = 0;
        string scene = cells[c++];
        string skill = cells[c++];
        if (!Int(cells[c++], out int seed, "seed", out error) || !Int(cells[c++], out int roadEnd, "road end", out error))
        {
            return false;
        }

        var byKind = new int[LevelLosses.Kinds.Count];
        for (int i = 0; i < byKind.Length; i++)
        {
            if (!Int(cells[c++], out byKind[i], "lost_" + LevelLosses.Kinds[i], out error))
            {
                return false;
            }
        }

        if (!Int(cells[c++], out int wrong, "lost to the wrong kind", out error))
        {
            return false;
        }

        string killedBy = cells[c++];
        if (!Int(cells[c++], out int steps, "steps tipped", out error)
            || !Float(cells[c++], out float final, "final", out error))
        {
            return false;
        }

        string result = cells[c++];
        if (result is not (Won or Lost or Broken))
        {
            error = $"a report row's result is won, lost or broken, not '{result}'";
            return false;
        }

        if (!Float(cells[c], out float seconds, "seconds", out error))
        {
            return false;
        }

        // Record equality compares LostByKind by reference, so two records parsed from the same
        // row are not equal.
        record = new PlayRecord(scene, skill, seed, roadEnd, byKind, wrong, killedBy, steps, final, result, seconds);
        return true;
    }

    private static string BuildHeader()
    {
        var header = new StringBuilder("scene,skill,seed,road_end");
        foreach (var kind in LevelLosses.Kinds)
        {
            header.Append(",lost_").Append(kind);
        }

        header.Append(",lost_wrong_kind,killed_by,steps_tipped,final,result,seconds");
        return header.ToString();
    }

    private static bool Int(string cell, out int value, string column, out string error)
    {
        error = string.Empty;
        // Only a leading sign is allowed: "-3" parses, while " 3", "1,000" and a value too big for
        // an int fail.
        if (int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        error = $"a report row's {column} is not a whole number: '{cell}'";
        return false;
    }

    private static bool Float(string cell, out float value, string column, out string error)
    {
        error = string.Empty;
        // TryParse by itself accepts "NaN" and "Infinity"; the finite check turns them down.
        if (float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
        {
            return true;
        }

        error = $"a report row's {column} is not a number: '{cell}'";
        return false;
    }
}
