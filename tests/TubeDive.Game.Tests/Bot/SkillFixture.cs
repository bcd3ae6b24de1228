namespace TubeDive.Game.Tests.Bot;

/// <summary>
/// Short first levels that tell the skills apart: a row of pickups down the middle builds a
/// stack of ten, a floating obstacle hangs over the middle at stack height (it cannot touch the
/// character), and more pickups lie down the middle beyond it.
/// </summary>
public static class SkillFixture
{
    /// <summary>Tubes the floating obstacle takes from a stack of ten, cutting it at its height.</summary>
    public const int FloatingTake = 3;

    /// <summary>The level as described.</summary>
    public static string Json => Level(string.Empty);

    /// <summary>The same level with a road block across the whole road past the floating obstacle: no one gets past it.</summary>
    public static string DeadEnd =>
        Level(""", { "type": "RoadBlock", "x": 0, "y": 0, "z": 95, "width": 9, "height": 1.2, "depth": 1, "maxRemove": 1 }""");

    private static string Level(string moreObstacles) =>
        """
        {
          "name": "MapLevel_1",
          "start": { "x": 0, "z": 2 },
          "road": [ { "x": 0, "z": 0, "length": 200, "width": 9 } ],
          "triggers": { "StartEOL1": 140, "AddTubesEOL1": 194, "EndEOL1": 198 },
          "ladders": [
            { "z": 152, "height": 2.5 }, { "z": 160, "height": 3 }, { "z": 168, "height": 3.5 },
            { "z": 176, "height": 4 }, { "z": 184, "height": 4.5 }
          ],
          "pickups": [],
          "pickupRows": [
            { "type": "BambooPipe", "x": 0, "z": 10, "count": 10, "spacing": 3 },
            { "type": "BambooPipe", "x": 0, "z": 58, "count": 6, "spacing": 3 },
            { "type": "BambooPipe", "x": 0, "z": 80, "count": 5, "spacing": 3 },
            { "type": "BambooPipe", "x": 0, "z": 105, "count": 5, "spacing": 3 }
          ],
          "pads": [],
          "obstacles": [
            { "type": "FloatingObstacle", "x": 0, "y": 3, "z": 50, "width": 3, "height": 1, "depth": 1, "maxRemove": 3 }
        """ + moreObstacles + """
          ]
        }
        """;
}
