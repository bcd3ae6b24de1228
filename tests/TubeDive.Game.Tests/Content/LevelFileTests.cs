/*
 * Tests how level files become layouts and how a rejected file is reported. The shipped levels are
 * read from disk and checked for length, width and a walkable road. The parsing cases start from
 * one valid text, Minimal, and the failing ones swap a fragment of it before calling the loader,
 * so their expected messages depend on its numbers. The loader answers with a result instead of
 * throwing: Ok with a Layout, or not Ok with an Error that begins with the file name.
 */
using TubeDive.Game.Content;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Flow;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Content;

public sealed class LevelFileTests
{
    private const string Minimal = """
        {
          "name": "MapLevel_1",
          "start": { "x": 0, "z": 2 },
          "road": [ { "z": 0, "length": 422, "width": 9 }, { "z": 422, "length": 80, "width": 9 } ],
          "triggers": { "StartEOL1": 422, "AddTubesEOL1": 476, "EndEOL1": 488 },
          "ladders": [ { "z": 434, "height": 4.5 }, { "z": 442, "height": 7 }, { "z": 450, "height": 10.75 },
                       { "z": 458, "height": 14.5 }, { "z": 466, "height": 19.5 } ],
          "pickupRows": [ { "type": "BambooPipe", "x": -2, "z": 40, "count": 5, "spacing": 3, "drift": 0.5 } ],
          "pickups": [ { "type": "PlasticMask", "x": 3, "z": 80 } ],
          "obstacles": [ { "type": "RoadBlock", "x": 2, "z": 150, "maxRemove": 2 } ]
        }
        """;

    public static TheoryData<int> LevelNumbers => new() { 1, 2, 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_shipped_level_loads_and_its_whole_road_is_walkable(int level)
    {
        var result = LevelFileLoader.LoadFile(ContentPaths.LevelFile(level));

        // Passing the loader's error as the assertion message makes a broken shipped file show its
        // own field and reason in the test output.
        Assert.True(result.Ok, result.Error);
        var layout = result.Layout!;
        Assert.Equal(SceneNames.MapLevel(level), layout.Name);

        // 35 to 60 seconds of walking at the walking speed.
        float seconds = layout.WalkLength / GameConfig.WALKING_SPEED;
        Assert.InRange(seconds, 35f, 60f);

        // Walking straight on from the start, every step until the jump has road under it
        // and the three ladder triggers lie on that path, in order.
        for (float z = layout.Start.Z; z <= layout.Triggers.EndEOL1; z += 0.5f)
        {
            var piece = layout.PieceAt(z);
            Assert.NotNull(piece);
            // The clamp is half a unit short of the road edge, so one unit more allows half a unit
            // beyond the edge: a nine-unit piece has a clamp of 4 and accepts a start line up to 5
            // from its centre.
            Assert.True(MathF.Abs(layout.Start.X - piece!.X) <= piece.SteeringClamp + 1f, $"the line x={layout.Start.X} leaves the road at z={z}");
        }

        Assert.True(layout.Triggers.StartEOL1 < layout.Triggers.AddTubesEOL1 && layout.Triggers.AddTubesEOL1 < layout.Triggers.EndEOL1);
    }

    [Fact]
    public void Later_levels_are_longer_or_narrower()
    {
        var first = LevelFileLoader.LoadFile(ContentPaths.LevelFile(1)).Layout!;
        var last = LevelFileLoader.LoadFile(ContentPaths.LevelFile(7)).Layout!;

        Assert.True(last.WalkLength > first.WalkLength);
        // Compares the narrowest piece of each level, so a single narrower stretch in the last
        // level is enough. Both this and the greater length are required, for levels 1 and 7 only.
        Assert.True(last.Road.Min(p => p.Width) < first.Road.Min(p => p.Width));
    }

    [Fact]
    public void A_nine_piece_gives_the_four_unit_clamp_and_rows_expand_in_order()
    {
        var layout = LevelFileLoader.Parse("MapLevel_1.json", Minimal).Layout!;

        Assert.Equal(4f, layout.Road[0].SteeringClamp);
        // Single pickups come first and the expanded rows after them, which is why the checks
        // below skip one entry, the PlasticMask. Pickup i of the row, counted from 0, lies at x =
        // -2 + 0.5 * i and z = 40 + 3 * i, so the last of the five is at (0, 52).
        var pickups = layout.AllPickups();
        Assert.Equal(6, pickups.Count);
        Assert.Equal(new[] { -2f, -1.5f, -1f, -0.5f, 0f }, pickups.Skip(1).Select(p => p.X));
        Assert.Equal(new[] { 40f, 43f, 46f, 49f, 52f }, pickups.Skip(1).Select(p => p.Z));
        Assert.Equal(5, layout.CountPickups(TubeType.BambooPipe));
        Assert.Equal(1, layout.CountPickups(TubeType.PlasticMask));
        Assert.Equal(1, layout.CountObstacles(ObstacleKind.RoadBlock));
    }

    [Fact]
    public void The_totals_come_from_the_files()
    {
        // A fresh directory for this run keeps the totals independent of the shipped levels; the
        // finally block removes it even when an assertion fails.
        string dir = Directory.CreateTempSubdirectory("tubedive-levels-").FullName;
        try
        {
            for (int n = 1; n <= 7; n++)
            {
                // The name inside the text must change along with the file name, because the
                // loader rejects a level whose name differs from its file.
                File.WriteAllText(Path.Combine(dir, SceneNames.MapLevel(n) + ".json"), Minimal.Replace("MapLevel_1", SceneNames.MapLevel(n)));
            }

            var totals = LevelLibrary.Load(dir).TrackingData();

            Assert.Equal(7, totals.levelDatas.Count);
            // The row's count of 5 goes into the BambooPipe total, so rows are counted by their
            // expanded pickups and not as one entry. The two zeros are for obstacle kinds that
            // Minimal does not place.
            Assert.All(totals.levelDatas, d => Assert.Equal((5, 1, 1, 0, 0), (d.totalBambooPipe, d.totalPlasticMask, d.totalRoadBlock, d.totalSpinningPillar, d.totalFloatingObstacle)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each case holds the text to find in Minimal, its replacement and the full message without
    /// the file name. The find text carries enough of its surroundings to hit one place only, as
    /// with the width that is followed by the piece at z = 422. Limits in the messages follow from
    /// Minimal: pickups and obstacles may lie half a unit beyond the road edge (-5 to 5 on nine
    /// units), the start may not (-4.5 to 4.5). With a drift of 2 the row's last pickup lands at -2
    /// + 4 * 2 = 6.
    /// </summary>
    [Theory]
    [InlineData("\"width\": 9 }, { \"z\": 422", "\"width\": 0 }, { \"z\": 422", "road[0].width: must be between 3 and 20, got 0")]
    [InlineData("{ \"z\": 422, \"length\": 80", "{ \"z\": 420, \"length\": 80", "road[1].z: must start where road[0] ends (422), got 420")]
    [InlineData("\"EndEOL1\": 488", "\"EndEOL1\": 470", "triggers.EndEOL1: must lie past AddTubesEOL1 (476), got 470")]
    [InlineData("{ \"z\": 442, \"height\": 7 }", "{ \"z\": 442, \"height\": 3 }", "ladders[1].height: must be higher than ladders[0] (4.5), got 3")]
    [InlineData("{ \"z\": 466, \"height\": 19.5 } ]", "{ \"z\": 466, \"height\": 19.5 }, { \"z\": 470, \"height\": 30 } ]", "ladders: needs exactly 5 steps, got 6")]
    [InlineData("\"x\": 3, \"z\": 80", "\"x\": 6, \"z\": 80", "pickups[0].x: is off the road piece (-5 to 5), got 6")]
    [InlineData("\"x\": 3, \"z\": 80", "\"x\": 3, \"z\": 450", "pickups[0].z: must lie between the start (2) and StartEOL1 (422), got 450")]
    [InlineData("\"maxRemove\": 2", "\"maxRemove\": 0", "obstacles[0].maxRemove: must be at least 1, got 0")]
    [InlineData("\"name\": \"MapLevel_1\"", "\"name\": \"MapLevel_2\"", "name: is \"MapLevel_2\" but the file is MapLevel_1.json")]
    [InlineData("\"start\": { \"x\": 0, \"z\": 2 }", "\"start\": { \"x\": 5, \"z\": 2 }", "start.x: is off the road piece (-4.5 to 4.5), got 5")]
    [InlineData("\"StartEOL1\": 422,", "\"StartEOL1\": 1,", "triggers.StartEOL1: must lie past the start (2), got 1")]
    [InlineData("{ \"z\": 434, \"height\": 4.5 }", "{ \"z\": 480, \"height\": 4.5 }", "ladders[0].z: must lie between StartEOL1 (422) and AddTubesEOL1 (476), got 480")]
    [InlineData("\"drift\": 0.5", "\"drift\": 2", "pickupRows[0] (last pickup).x: is off the road piece (-5 to 5), got 6")]
    [InlineData("\"obstacles\": [", "\"pads\": [ { \"type\": \"None\", \"x\": 0, \"z\": 460 } ], \"obstacles\": [", "pads[0].z: must lie between the start (2) and StartEOL1 (422), got 460")]
    [InlineData("\"start\": { \"x\": 0, \"z\": 2 }", "\"start\": { \"x\": 0, \"z\": -5 }", "start.z: is off the road, got -5")]
    [InlineData("\"x\": 2, \"z\": 150", "\"x\": -5.5, \"z\": 150", "obstacles[0].x: is off the road piece (-5 to 5), got -5.5")]
    public void A_malformed_level_names_its_file_and_field(string find, string replace, string expected)
    {
        // Replace returns the text unchanged when nothing matches, and Minimal is valid, so
        // without this check an outdated find text would look like a loader that accepts bad
        // input.
        Assert.Contains(find, Minimal);

        var result = LevelFileLoader.Parse("MapLevel_1.json", Minimal.Replace(find, replace));

        Assert.False(result.Ok);
        Assert.Equal("MapLevel_1.json: " + expected, result.Error);
    }

    [Fact]
    public void Of_several_misplaced_objects_the_message_names_the_first_in_checking_order()
    {
        // Pickups are checked before rows, rows before pads and pads before obstacles.
        string level = Minimal
            .Replace("\"x\": 2, \"z\": 150", "\"x\": 9, \"z\": 150")
            .Replace("\"obstacles\": [", "\"pads\": [ { \"type\": \"None\", \"x\": 9, \"z\": 100 } ], \"obstacles\": [")
            .Replace("\"drift\": 0.5", "\"drift\": 2");

        Assert.Equal("MapLevel_1.json: pickupRows[0] (last pickup).x: is off the road piece (-5 to 5), got 6", LevelFileLoader.Parse("MapLevel_1.json", level).Error);
        // Moving the single pickup to x = 7 adds a fault that is checked earlier, so it takes the
        // place of the row's message.
        Assert.Equal("MapLevel_1.json: pickups[0].x: is off the road piece (-5 to 5), got 7", LevelFileLoader.Parse("MapLevel_1.json", level.Replace("\"x\": 3, \"z\": 80", "\"x\": 7, \"z\": 80")).Error);
        // With the row back at its valid drift the pad is reported next, although the obstacle at
        // x = 9 is still wrong as well.
        Assert.Equal("MapLevel_1.json: pads[0].x: is off the road piece (-5 to 5), got 9", LevelFileLoader.Parse("MapLevel_1.json", level.Replace("\"drift\": 2", "\"drift\": 0.5")).Error);
    }

    /// <summary>
    /// These cases break the JSON or its shape: an unknown type name, a misspelt or missing
    /// property, text in place of a number and a stray quote. The last has no field to name, so the
    /// message gives the line, and the ladders stand on the sixth line of Minimal.
    /// </summary>
    [Theory]
    [InlineData("\"type\": \"PlasticMask\"", "\"type\": \"Rubber\"", "pickups[0].type")]
    [InlineData("\"width\": 9 }, { \"z\": 422", "\"widht\": 9 }, { \"z\": 422", "road[0]")]
    [InlineData("\"start\": { \"x\": 0, \"z\": 2 },", "", "start: is missing")]
    [InlineData("\"length\": 422", "\"length\": \"long\"", "road[0].length")]
    [InlineData("\"ladders\"", "\"ladders\" \"", "line 6: ")]
    public void Text_that_is_not_a_level_names_where_it_breaks(string find, string replace, string field)
    {
        Assert.Contains(find, Minimal);

        var result = LevelFileLoader.Parse("MapLevel_1.json", Minimal.Replace(find, replace));

        Assert.False(result.Ok);
        // Only the beginning is compared, so the test fixes where the error is placed and leaves
        // the rest of the wording free.
        Assert.StartsWith("MapLevel_1.json: " + field, result.Error);
    }

    [Fact]
    public void A_missing_file_is_an_error_not_a_crash()
    {
        // The new Guid makes sure that the directory does not exist. The expected message holds
        // the bare file name, so the path must not appear in it.
        var result = LevelFileLoader.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "MapLevel_4.json"));

        Assert.False(result.Ok);
        Assert.Equal("MapLevel_4.json: (file): cannot be read (there is no such file)", result.Error);
    }
}
