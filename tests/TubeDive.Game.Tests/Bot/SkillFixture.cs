namespace TubeDive.Game.Tests.Bot;

/// <summary>
/// A short first level that tells the skills apart: a row of pickups down the middle builds a
/// stack of ten, a floating obstacle hangs over the middle at stack height (it cannot touch the
/// character), more pickups lie beyond it, and a second row down the middle leads straight into
/// a low road block that leaves room on both sides.
/// </summary>
public static class SkillFixture
{
    /// <summary>Tubes the floating obstacle takes from a stack of ten, cutting it at its height.</summary>
    public const int FloatingTake = 3;

    public const string Json =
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
            { "type": "FloatingObstacle", "x": 0, "y": 3, "z": 50, "width": 3, "height": 1, "depth": 1, "maxRemove": 3 },
            { "type": "RoadBlock", "x": 0, "y": 0, "z": 95, "width": 3, "height": 1.2, "depth": 1, "maxRemove": 1 }
          ]
        }
        """;
}
