using System.Globalization;
using System.Text;

namespace TubeDive.Game.Bot;

/// <summary>
/// The difficulty report's text: the CSV of every play, and a table of medians per scene and
/// skill (tubes at the road's end, tubes lost to obstacles, steps tipped, final count) with the
/// plays lost, and per skill the plays lost over all scenes and from the third scene on.
/// </summary>
public static class DifficultyReport
{
    /// <summary>The scene number from which the later scenes' losses are counted apart.</summary>
    public const int LaterScenesFrom = 3;

    /// <summary>The whole CSV file: the header and one row per play.</summary>
    public static string Csv(IEnumerable<PlayRecord> plays)
    {
        var csv = new StringBuilder(PlayRecord.Header).Append('\n');
        foreach (var play in plays)
        {
            csv.Append(play.ToCsv()).Append('\n');
        }

        return csv.ToString();
    }

    /// <summary>The summary table, scenes in name order, skills in the order given.</summary>
    public static string Summary(IReadOnlyList<PlayRecord> plays, IReadOnlyList<string> skills)
    {
        var text = new StringBuilder();
        text.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,-12} {1,-9} {2,5} {3,9} {4,9} {5,6} {6,8} {7,5}", "scene", "skill", "plays", "road end", "obstacle", "steps", "final", "lost"));
        var scenes = plays.Select(p => p.Scene).Distinct().OrderBy(SceneOrder).ThenBy(s => s, StringComparer.Ordinal).ToList();
        foreach (string scene in scenes)
        {
            foreach (string skill in skills)
            {
                var group = plays.Where(p => p.Scene == scene && p.Skill == skill).ToList();
                if (group.Count == 0)
                {
                    continue;
                }

                text.AppendLine(string.Format(
                    CultureInfo.InvariantCulture,
                    "{0,-12} {1,-9} {2,5} {3,9:0.#} {4,9:0.#} {5,6:0.#} {6,8:0.#} {7,5}",
                    scene,
                    skill,
                    group.Count,
                    Median(group.Select(p => (double)p.RoadEnd)),
                    Median(group.Select(p => (double)p.LostByKind.Sum())),
                    Median(group.Select(p => (double)p.StepsTipped)),
                    Median(group.Select(p => (double)p.Final)),
                    group.Count(p => p.Result != PlayRecord.Won)));
            }
        }

        text.AppendLine();
        foreach (string skill in skills)
        {
            var all = plays.Where(p => p.Skill == skill).ToList();
            if (all.Count == 0)
            {
                continue;
            }

            var later = all.Where(p => SceneOrder(p.Scene) >= LaterScenesFrom).ToList();
            int lost = all.Count(p => p.Result != PlayRecord.Won);
            int lostLater = later.Count(p => p.Result != PlayRecord.Won);
            text.AppendLine(string.Format(
                CultureInfo.InvariantCulture,
                "{0,-9} lost {1} of {2} plays ({3:0}%); from scene {4} on {5} of {6} ({7:0}%)",
                skill,
                lost,
                all.Count,
                Percent(lost, all.Count),
                LaterScenesFrom,
                lostLater,
                later.Count,
                Percent(lostLater, later.Count)));
        }

        return text.ToString();
    }

    /// <summary>The middle value; the mean of the two middle ones for an even count; 0 for none.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0)
        {
            return 0;
        }

        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    private static double Percent(int part, int whole) => whole == 0 ? 0 : 100.0 * part / whole;

    // "MapLevel_3" → 3; anything else sorts after the numbered scenes.
    private static int SceneOrder(string scene)
    {
        int underscore = scene.LastIndexOf('_');
        return underscore >= 0 && int.TryParse(scene.AsSpan(underscore + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : int.MaxValue;
    }
}
