/*
 * Feeds LevelFileLoader damaged versions of one small good level and compares the whole refusal,
 * so the wording, the named field and which problem is reported first are all pinned. Damaged
 * makes the broken text by changing one place in Good, and Parse reads it straight from memory.
 * Damage that exists only on disk, such as size, encoding or a folder in the file's place, is
 * written to a temporary folder and read with LoadFile. Other tests load good levels, among them
 * one at the limits, so that a loader refusing everything would not pass.
 */
using System.Text;
using System.Text.Json.Nodes;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Content;

/// <summary>
/// Level files damaged the way a careless edit, a bad export or a hostile file would damage
/// them: each is refused with the file, the field and the problem, and nothing is thrown.
/// </summary>
public sealed class DamagedLevelFileTests : IDisposable
{
    /// <summary>A small good level holding one of everything, so every list can be damaged.</summary>
    private const string Good = """
        {
          "name": "MapLevel_3",
          "start": { "x": 0, "z": 2 },
          "road": [ { "z": 0, "length": 422, "width": 9 }, { "z": 422, "length": 80, "width": 9 } ],
          "triggers": { "StartEOL1": 422, "AddTubesEOL1": 476, "EndEOL1": 488 },
          "ladders": [ { "z": 434, "height": 4.5 }, { "z": 442, "height": 7 }, { "z": 450, "height": 10.75 },
                       { "z": 458, "height": 14.5 }, { "z": 466, "height": 19.5 } ],
          "pickups": [ { "type": "PlasticMask", "x": 3, "z": 80 } ],
          "pickupRows": [ { "type": "BambooPipe", "x": -2, "z": 40, "count": 5, "spacing": 3, "drift": 0.5 } ],
          "pads": [ { "type": "BambooPipe", "x": 0, "z": 100, "width": 8, "depth": 2 } ],
          "obstacles": [ { "type": "SpinningPillar", "x": 0, "y": 0.4, "z": 150, "width": 4, "maxRemove": 2, "spinSpeed": 45 } ]
        }
        """;

    /// <summary>Marks the value a case puts in, written into the text as it stands (NaN is not JSON).</summary>
    private const string Marker = "@@damage@@";

    /// <summary>
    /// xUnit creates a new instance of the class for every case, so each case has a folder to
    /// itself and can reuse the name MapLevel_3.json.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tubedive-damaged-levels-").FullName;

    /// <summary>
    /// Recursive, since a case may leave files or subfolders behind. A symbolic link is removed
    /// itself, not followed to its target.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>(where, what goes there — or null to take the field out, the whole refusal after "MapLevel_3.json: ").</summary>
    public static TheoryData<string, string?, string> Damage => new()
    {
        // null where an object or a list goes
        { "start", "null", "start: must be an object, got null" },
        { "road", "null", "road: must be a list, got null" },
        { "road[1]", "null", "road[1]: must be an object, got null" },
        { "triggers", "null", "triggers: must be an object, got null" },
        { "ladders", "null", "ladders: must be a list, got null" },
        { "ladders[2]", "null", "ladders[2]: must be an object, got null" },
        { "pickups", "null", "pickups: must be a list, got null" },
        { "pickups[0]", "null", "pickups[0]: must be an object, got null" },
        { "pickupRows", "null", "pickupRows: must be a list, got null" },
        { "pickupRows[0]", "null", "pickupRows[0]: must be an object, got null" },
        { "pads", "null", "pads: must be a list, got null" },
        { "pads[0]", "null", "pads[0]: must be an object, got null" },
        { "obstacles", "null", "obstacles: must be a list, got null" },
        { "obstacles[0]", "null", "obstacles[0]: must be an object, got null" },
        { "name", "null", "name: must be a string, got null" },
        { "road[0].length", "null", "road[0].length: must be a number, got null" },
        { "pickups[0].type", "null", "pickups[0].type: must be BambooPipe or PlasticMask, got null" },

        // numbers that are not finite, or far too large
        { "road[0].length", "1e39", "road[0].length: must be at most 5000, got 1E+39" },
        { "road[0].length", "1e400", "road[0].length: must be a finite number" },
        { "road[0].length", "NaN", "road[0].length: 'N' is an invalid start of a value, on line 1" },
        { "ladders[4].height", "Infinity", "ladders[4].height: 'I' is an invalid start of a value, on line 1" },
        { "pickupRows[0].drift", "-Infinity", "pickupRows[0].drift: 'I' is invalid within a number, immediately after a sign character ('+' or '-'). Expected a digit ('0'-'9'), on line 1" },
        { "start.z", "2 3", "line 1: '3' is invalid after a value. Expected either ',', '}', or ']'." },
        { "pickups[0]", "[NaN]", "line 1: 'N' is an invalid start of a value." },
        { "road[0].length", "\"NaN\"", "road[0].length: must be a number, got a string" },
        { "road[0].length", "-5", "road[0].length: must be positive, got -5" },
        { "road[1].length", "4579", "road[1].length: makes the road 5001 long, at most 5000 allowed" },
        { "road[0].z", "-1e39", "road[0].z: must be between -10000 and 10000, got -1E+39" },
        { "road[0].x", "1e39", "road[0].x: must be between -10000 and 10000, got 1E+39" },
        { "road[0].width", "1e39", "road[0].width: must be between 3 and 20, got 1E+39" },
        { "start.z", "1e39", "start.z: must be between -10000 and 10000, got 1E+39" },
        { "triggers.EndEOL1", "1e39", "triggers.EndEOL1: must be between -10000 and 10000, got 1E+39" },
        { "ladders[4].height", "1e39", "ladders[4].height: must be at most 200, got 1E+39" },
        { "ladders[0].height", "0", "ladders[0].height: must be positive, got 0" },
        { "pickups[0].x", "1e39", "pickups[0].x: must be between -10000 and 10000, got 1E+39" },
        { "pickups[0].y", "1e39", "pickups[0].y: must be between 0 and 200, got 1E+39" },
        { "pickupRows[0].spacing", "1e39", "pickupRows[0].spacing: must be between 0 and 5000, got 1E+39" },
        { "pickupRows[0].drift", "1e39", "pickupRows[0].drift: must be between -20 and 20, got 1E+39" },
        { "pads[0].width", "1e39", "pads[0].width: must be at most 25, got 1E+39" },
        { "obstacles[0].width", "1e30", "obstacles[0].width: must be at most 25, got 1E+30" },
        { "obstacles[0].height", "1e39", "obstacles[0].height: must be at most 25, got 1E+39" },
        { "obstacles[0].y", "-1", "obstacles[0].y: must be between 0 and 200, got -1" },
        { "obstacles[0].spinSpeed", "1e39", "obstacles[0].spinSpeed: must be between -3600 and 3600, got 1E+39" },

        // counts: negative, broken, or past the limits
        { "pickupRows[0].count", "-3", "pickupRows[0].count: must be at least 1, got -3" },
        { "pickupRows[0].count", "2.5", "pickupRows[0].count: must be a whole number, got 2.5" },
        { "pickupRows[0].count", "100000", "pickupRows[0].count: must be at most 2000, got 100000" },
        { "pickupRows[0].count", "2000", "pickupRows[0].count: brings the level to 2001 pickups, at most 2000 allowed" },
        { "pickupRows[0].count", "1e39", "pickupRows[0].count: must be at most 2000, got 1E+39" },
        { "obstacles[0].maxRemove", "-1", "obstacles[0].maxRemove: must be at least 1, got -1" },
        { "obstacles[0].maxRemove", "\"2\"", "obstacles[0].maxRemove: must be a whole number, got a string" },
        { "ladders", "[]", "ladders: needs exactly 5 steps, got 0" },
        { "road", "[]", "road: needs at least one piece" },
        { "road", Many("{ \"z\": 0, \"length\": 1, \"width\": 9 }", 201), "road: holds 201 pieces, at most 200 allowed" },
        { "pickupRows", Many("{ \"type\": \"BambooPipe\", \"z\": 40, \"count\": 1 }", 1001), "pickupRows: holds 1001 rows, at most 1000 allowed" },
        { "pads", Many("{ \"type\": \"None\", \"z\": 40 }", 501), "pads: holds 501 pads, at most 500 allowed" },
        { "obstacles", Many("{ \"type\": \"RoadBlock\", \"z\": 40 }", 1001), "obstacles: holds 1001 obstacles, at most 1000 allowed" },

        // the wrong kind of value
        { "road[0].width", "\"wide\"", "road[0].width: must be a number, got a string" },
        { "start", "[]", "start: must be an object, got a list" },
        { "pickups", "{}", "pickups: must be a list, got an object" },
        { "obstacles[0].randomVariant", "1", "obstacles[0].randomVariant: must be true or false, got a number" },
        { "obstacles[0].type", "\"Wall\"", "obstacles[0].type: must be RoadBlock, SpinningPillar or FloatingObstacle, got \"Wall\"" },
        { "pickups[0].type", "\"None\"", "pickups[0].type: must be BambooPipe or PlasticMask, got \"None\"" },
        { "pickups[0].type", "3", "pickups[0].type: must be BambooPipe or PlasticMask, got a number" },
        { "name", "\"\\ud800\"", "name: is not valid text" },
        { "name", "\"MapLevel_3\\n\\u001b[2J\"", "name: is \"MapLevel_3??[2J\" but the file is MapLevel_3.json" },
        { "(file)", "[]", "(file): must be an object, got a list" },
        { "(file)", "null", "(file): must be an object, got null" },

        // missing, unknown or repeated fields
        { "triggers", null, "triggers: is missing" },
        { "road[0].length", null, "road[0].length: is missing" },
        { "triggers.AddTubesEOL1", null, "triggers.AddTubesEOL1: is missing" },
        { "ladders[3].height", null, "ladders[3].height: is missing" },
        { "pickups[0].z", null, "pickups[0].z: is missing" },
        { "pickupRows[0].count", null, "pickupRows[0].count: is missing" },
        { "pads[0].type", null, "pads[0].type: is missing" },
        { "obstacles[0].type", null, "obstacles[0].type: is missing" },
        { "road[0].lenght", "120", "road[0].lenght: is not a known field" },
        { "obstacles[0].maxRemove", "1, \"maxRemove\": 3", "obstacles[0].maxRemove: appears more than once" },
    };

    /// <summary>
    /// Some expected figures are sums with the rest of the good level. A second road piece of 4579
    /// after the first one's 422 makes 5001, and a row of 2000 pickups plus the single one in
    /// "pickups" makes 2001.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_level_is_refused_with_its_field_and_problem(string where, string? value, string expected)
    {
        var result = LevelFileLoader.Parse("MapLevel_3.json", Damaged(where, value));

        Assert.Null(result.Layout);
        // Comparing the full text, not a part of it, also shows that nothing is added to the
        // message and that the file name comes first.
        Assert.Equal("MapLevel_3.json: " + expected, result.Error);
    }

    /// <summary>
    /// Guards the fixture: if Good had a fault of its own, the damaged cases could be refused for
    /// that instead of for their damage.
    /// </summary>
    [Fact]
    public void The_good_fixture_loads()
    {
        var result = LevelFileLoader.Parse("MapLevel_3.json", Good);

        Assert.True(result.Ok, result.Error);
    }

    [Fact]
    public void A_hundred_thousand_pickups_are_refused_before_any_is_read()
    {
        // The text is over 3 MB, yet Parse answers with the number of pickups. The same text read
        // through LoadFile is refused for its size, in the test of files on disk.
        string text = Damaged("pickups", Many("{ \"type\": \"BambooPipe\", \"z\": 40 }", 100_000));

        var result = LevelFileLoader.Parse("MapLevel_3.json", text);

        // The message names the list and its full count, not a single entry, which shows that the
        // length is checked before the entries are.
        Assert.Equal("MapLevel_3.json: pickups: holds 100000 pickups, at most 2000 allowed", result.Error);
    }

    /// <summary>How a file on disk is damaged, and the refusal after its name.</summary>
    public static TheoryData<string, string> DamagedOnDisk => new()
    {
        { "over the cap", "(file): is larger than 1024 KiB, the most a level file may hold" },
        { "over the cap in spaces", "(file): is larger than 1024 KiB, the most a level file may hold" },
        { "a link to an endless device", "(file): is larger than 1024 KiB, the most a level file may hold" },
        { "not UTF-8", "(file): is not UTF-8 text" },
        { "a folder", "(file): cannot be read (it is a folder)" },
        { "empty", "(file): is empty" },
        { "NaN typed in", "road[1].length: 'N' is an invalid start of a value, on line 4" },
        { "cut short", "line 6: Expected start of a property name or value, but instead reached end of data." },
    };

    [Theory]
    [MemberData(nameof(DamagedOnDisk))]
    public void A_damaged_file_on_disk_is_refused_without_reading_it_whole(string damage, string expected)
    {
        // The name has to match the level's "name" field, because a mismatch is a refusal of its
        // own.
        string path = Path.Combine(_dir, "MapLevel_3.json");
        // The labels must equal those in DamagedOnDisk. A row added there without a branch here
        // writes no file, and the loader is then pointed at a path that does not exist.
        switch (damage)
        {
            case "over the cap":
                // A level that would be fine but for its size: 100,000 pickups.
                File.WriteAllText(path, Damaged("pickups", Many("{ \"type\": \"BambooPipe\", \"z\": 40 }", 100_000)));
                break;
            case "over the cap in spaces":
                // JSON allows blanks after the closing brace, so size is the one thing wrong: the
                // file exceeds the cap by exactly the length of Good.
                File.WriteAllText(path, Good + new string(' ', LevelLimits.MaxFileBytes));
                break;
            case "a link to an endless device":
                // The device delivers bytes without end and has no useful length to ask for, so
                // the loader must stop by counting what it reads. The case needs a system that has
                // this path and lets the test create links.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            // An @ occurs nowhere else in Good and encodes to a single byte, so it can mark the
            // spot in the text that becomes 0xFF once the text is bytes.
            case "not UTF-8":
                // A byte that never occurs in UTF-8, inside the level's name.
                File.WriteAllBytes(path, Encoding.UTF8.GetBytes(Good.Replace("MapLevel_3\"", "MapLevel_3@\"")).Select(b => b == (byte)'@' ? (byte)0xFF : b).ToArray());
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "empty":
                // Blanks and a line break count as empty, although the file does hold three bytes.
                File.WriteAllText(path, "  \n");
                break;
            case "NaN typed in":
                File.WriteAllText(path, Good.Replace("\"length\": 80", "\"length\": NaN", StringComparison.Ordinal));
                break;
            case "cut short":
                File.WriteAllText(path, Good[..Good.IndexOf("\"ladders\"", StringComparison.Ordinal)]);
                break;
        }

        var result = LevelFileLoader.LoadFile(path);

        Assert.Null(result.Layout);
        Assert.Equal("MapLevel_3.json: " + expected, result.Error);
    }

    [Fact]
    public void A_good_file_on_disk_loads_with_or_without_a_byte_order_mark()
    {
        string plain = Path.Combine(_dir, "MapLevel_3.json");
        File.WriteAllText(plain, Good, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        // The second file goes into a folder of its own because both must be called
        // MapLevel_3.json to match the level's name.
        var marked = Directory.CreateDirectory(Path.Combine(_dir, "marked"));
        // This encoding makes WriteAllText put the three bytes of the mark in front of the opening
        // brace, where a JSON reader would stumble unless they are skipped.
        File.WriteAllText(Path.Combine(marked.FullName, "MapLevel_3.json"), Good, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var unmarked = LevelFileLoader.LoadFile(plain);
        Assert.True(unmarked.Ok, unmarked.Error);
        var result = LevelFileLoader.LoadFile(Path.Combine(marked.FullName, "MapLevel_3.json"));
        Assert.True(result.Ok, result.Error);
    }

    [Fact]
    public void A_level_at_every_limit_loads_and_one_past_any_is_refused()
    {
        string atLimits = LevelAtTheLimits.Json("MapLevel_3");
        // Twice the byte count must still fit under the cap, so that a level within the other
        // limits is not refused merely for being written more loosely.
        Assert.True(Encoding.UTF8.GetByteCount(atLimits) * 2 < LevelLimits.MaxFileBytes, "the size cap leaves room for a level at every limit, written out in full");
        string path = Path.Combine(_dir, "MapLevel_3.json");
        File.WriteAllText(path, atLimits);

        var result = LevelFileLoader.LoadFile(path);

        Assert.True(result.Ok, result.Error);
        var layout = result.Layout!;
        Assert.Equal(LevelLimits.MaxPickups, layout.AllPickups().Count);
        Assert.Equal(LevelLimits.MaxObstacles, layout.Obstacles.Count);
        // The length runs from the start of the first piece to the end of the last one, so the
        // pieces have to be in road order.
        Assert.Equal(LevelLimits.MaxRoadLength, layout.Road[^1].EndZ - layout.Road[0].Z);

        // One more of anything is too many.
        var extra = LevelFileLoader.Parse("MapLevel_3.json", atLimits.Replace("\"pickups\": [\n", "\"pickups\": [\n    { \"type\": \"BambooPipe\", \"z\": 40 },\n"));
        // The extra pickup goes into "pickups", but the refusal names the last of the 1000 rows:
        // the single pickups are counted first, and the total passes 2000 only when that row is
        // added. Were the text searched for above not found, the level would stay as it was and
        // load, and this check would fail.
        Assert.Equal("MapLevel_3.json: pickupRows[999].count: brings the level to 2001 pickups, at most 2000 allowed", extra.Error);
    }

    /// <summary>The good level with <paramref name="where"/> set to the raw text <paramref name="value"/>, or taken out when null.</summary>
    private static string Damaged(string where, string? value)
    {
        // Here the value is the entire text, so such a case must supply one.
        if (where == "(file)")
        {
            return value!;
        }

        var root = JsonNode.Parse(Good)!;
        int dot = where.LastIndexOf('.');
        int bracket = where.LastIndexOf('[');
        // Whichever comes last decides what is damaged. In "road[1]" the bracket is at 4 and there
        // is no dot (-1), so a list entry is replaced; in "road[0].length" the dot at 7 follows
        // the bracket at 4, so it is a field. For "start" both are -1, which also means a field.
        if (bracket > dot)
        {
            var list = (JsonArray)Find(root, where[..bracket]);
            // The range drops both brackets, so "road[1]" gives 1.
            int index = int.Parse(where[(bracket + 1)..^1]);
            // Taking an entry out would move the later ones up and leave a valid but shorter list,
            // not a hole.
            Assert.True(value != null, "a list entry is replaced, not taken out");
            list[index] = Marker;
        }
        else
        {
            // A path without a dot names a field of the level itself; otherwise everything before
            // the last dot leads to the object that holds the field.
            var parent = dot < 0 ? (JsonObject)root : (JsonObject)Find(root, where[..dot]);
            string name = where[(dot + 1)..];
            if (value == null)
            {
                // Remove returns false for an unknown name, so a misspelt path fails here and does
                // not pass off the undamaged level as a case.
                Assert.True(parent.Remove(name), $"the good level has {where}");
            }
            else
            {
                // Setting a name that is absent adds it. Unknown fields such as "road[0].lenght"
                // depend on this, and so do optional ones that Good leaves out, such as
                // "pickups[0].y".
                parent[name] = Marker;
            }
        }

        string text = root.ToJsonString();
        // The marker was written as a JSON string, so its quotes are replaced along with it and
        // the value lands as raw text. That allows what a JsonNode could not hold: the value 1,
        // "maxRemove": 3 turns a single field into a repeated one.
        return value == null ? text : text.Replace("\"" + Marker + "\"", value, StringComparison.Ordinal);
    }

    /// <summary>
    /// Follows a path from the root, one dotted part at a time, with at most one index per part:
    /// "road[0]" takes the property "road" and then its first entry. The path must exist in Good,
    /// since the null-forgiving marks do no checking and a wrong name ends in an exception.
    /// </summary>
    private static JsonNode Find(JsonNode root, string path)
    {
        var node = root;
        foreach (string part in path.Split('.'))
        {
            int bracket = part.IndexOf('[');
            node = bracket < 0 ? node[part]! : node[part[..bracket]]![int.Parse(part[(bracket + 1)..^1])]!;
        }

        return node;
    }

    /// <summary>
    /// Builds the list as text, so Many("x", 3) gives [x,x,x]. The item is not checked here and
    /// must itself be valid JSON for the count to be what gets refused.
    /// </summary>
    private static string Many(string item, int count) => "[" + string.Join(",", Enumerable.Repeat(item, count)) + "]";
}
