/*
 * Checks the text side of the difficulty report: one play written as a comma-separated row and
 * read back, and many plays condensed into a summary. Outcomes and records are built by hand, so
 * no game runs here. PlayRecord turns an outcome into a row and parses it again, while
 * DifficultyReport.Summary groups records by scene and skill and then adds a line of losses for
 * each skill.
 */
using TubeDive.Game.Bot;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Bot;

/// <summary>The report's rows and its table of medians.</summary>
public sealed class DifficultyReportTests
{
    [Fact]
    public void A_row_has_a_lost_column_per_obstacle_kind_and_reads_back_as_written()
    {
        Assert.Equal(
            "scene,skill,seed,road_end,lost_RoadBlock,lost_SpinningPillar,lost_FloatingObstacle,lost_wrong_kind,killed_by,steps_tipped,final,result,seconds",
            PlayRecord.Header);
        // The array follows the order of the lost columns: no tubes to road blocks, 4 to pillars,
        // 2 to floating obstacles. The 1 after it is the wrong pickup.
        var outcome = new LevelOutcome(5, "MapLevel_5", false, 31, 31f, 27.25f)
        {
            Losses = new LevelLosses(new[] { 0, 4, 2 }, 1, ObstacleType.SpinningPillar),
        };

        var record = PlayRecord.From(outcome, "careless", -3);
        string row = record.ToCsv();

        Assert.Equal("MapLevel_5,careless,-3,31,0,4,2,1,SpinningPillar,0,31,lost,27.3", row);
        Assert.True(PlayRecord.TryParse(row, out var back, out string error), error);
        // Compares text because writing rounds: 27.25 seconds went out as 27.3 and cannot come
        // back exactly.
        Assert.Equal(row, back!.ToCsv());
        Assert.Equal(4, back.LostTo(ObstacleType.SpinningPillar));
    }

    [Theory]
    [InlineData(true, null, "won", "")]
    [InlineData(false, null, "lost", "other")]
    [InlineData(false, "MapLevel_2.json: road[0].length: must be positive, got -5", "broken", "")]
    public void A_row_says_how_the_play_ended_and_what_knocked_the_character_down(bool won, string? error, string result, string killedBy)
    {
        // No losses are given, so a plain loss has no known cause and reads "other". An error
        // makes the result "broken" and leaves the cause empty, although won is false there too.
        var record = PlayRecord.From(new LevelOutcome(2, "MapLevel_2", won, 40, 90.5f, 30f, error), "good", 1);

        Assert.Equal(result, record.Result);
        Assert.Equal(killedBy, record.KilledBy);
    }

    [Theory]
    [InlineData("MapLevel_1,perfect,1,10,0,0,0,0,,5,20,won", "has 13 cells, this one 12")]
    [InlineData("MapLevel_1,perfect,one,10,0,0,0,0,,5,20,won,4.0", "seed is not a whole number: 'one'")]
    [InlineData("MapLevel_1,perfect,1,10,0,x,0,0,,5,20,won,4.0", "lost_SpinningPillar is not a whole number: 'x'")]
    [InlineData("MapLevel_1,perfect,1,10,0,0,0,0,,5,NaN,won,4.0", "final is not a number: 'NaN'")]
    [InlineData("MapLevel_1,perfect,1,10,0,0,0,0,,5,20,maybe,4.0", "result is won, lost or broken, not 'maybe'")]
    public void A_damaged_row_is_refused_saying_what_is_wrong(string row, string expected)
    {
        // Each row has a single fault, and the error must name the column or count at issue; the
        // first row lacks its seconds cell.
        Assert.False(PlayRecord.TryParse(row, out var record, out string error));
        Assert.Null(record);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_summary_gives_medians_per_scene_and_skill_and_the_losses_per_skill()
    {
        var plays = new List<PlayRecord>
        {
            Play("MapLevel_10", "perfect", 99, 5, "won"),
            Play("MapLevel_2", "good", 30, 3, "won"),
            Play("MapLevel_2", "good", 50, 4, "lost"),
            Play("MapLevel_1", "good", 10, 2, "won"),
            Play("MapLevel_1", "good", 30, 1, "won"),
            Play("MapLevel_1", "good", 20, 5, "broken"),
        };

        string[] lines = DifficultyReport.Summary(plays, new[] { "perfect", "good" }).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        // Scenes by number (10 after 2); the median of an even count is the mean of the middle two.
        Assert.Equal(new[] { "MapLevel_1 good 3 20 1 2 20 1", "MapLevel_2 good 2 40 1 3.5 40 1", "MapLevel_10 perfect 1 99 1 5 99 0" }, lines[1..4].Select(Squeeze));
        Assert.Equal("perfect lost 0 of 1 plays (0%); from scene 3 on 0 of 1 (0%)", Squeeze(lines[4]));
        // One lost and one broken play make 2 of 5. No good play is on scene 3 or later, and 0 of
        // 0 must print as 0%.
        Assert.Equal("good lost 2 of 5 plays (40%); from scene 3 on 0 of 0 (0%)", Squeeze(lines[5]));
    }

    /// <summary>
    /// The final count repeats roadEnd, so both medians come out equal in the expected lines, and
    /// every play loses one tube to a road block.
    /// </summary>
    private static PlayRecord Play(string scene, string skill, int roadEnd, int steps, string result) =>
        new(scene, skill, 1, roadEnd, new[] { 1, 0, 0 }, 0, string.Empty, steps, roadEnd, result, 10f);

    /// <summary>
    /// Collapses the padding between columns, so the expectations don't depend on column widths.
    /// </summary>
    private static string Squeeze(string line) => string.Join(' ', line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
}
