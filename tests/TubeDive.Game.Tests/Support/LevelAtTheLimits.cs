using System.Globalization;
using System.Text;
using TubeDive.Game.Content.Levels;

namespace TubeDive.Game.Tests.Support;

/// <summary>
/// A level file that takes every limit a level may reach: the longest road in the most pieces
/// at the widest width, the highest ladder steps, the most pickups, rows, pads and obstacles,
/// and every pad and obstacle of the largest size (random road blocks, the kind with the most
/// parts). It is what the loader must still accept and the builder must still build quickly.
/// </summary>
public static class LevelAtTheLimits
{
    /// <summary>Where the road ends for the walk and the ladder section begins.</summary>
    public const float StartEOL1 = LevelLimits.MaxRoadLength - 80f;

    public const float StartZ = 2f;

    /// <summary>Single pickups; rows of one pickup each make up the rest of the limit.</summary>
    public const int SinglePickups = LevelLimits.MaxPickups - LevelLimits.MaxPickupRows;

    public static string Json(string name = "MapLevel_1")
    {
        var json = new StringBuilder();
        json.Append("{\n  \"name\": \"").Append(name).Append("\",\n");
        json.Append("  \"start\": { \"x\": 0, \"z\": ").Append(N(StartZ)).Append(" },\n");

        float pieceLength = LevelLimits.MaxRoadLength / LevelLimits.MaxRoadPieces;
        json.Append("  \"road\": [\n");
        for (int i = 0; i < LevelLimits.MaxRoadPieces; i++)
        {
            Item(json, i, $"{{ \"x\": 0, \"z\": {N(i * pieceLength)}, \"length\": {N(pieceLength)}, \"width\": {N(LevelLimits.MaxRoadWidth)} }}");
        }

        json.Append("\n  ],\n");
        json.Append($"  \"triggers\": {{ \"StartEOL1\": {N(StartEOL1)}, \"AddTubesEOL1\": {N(StartEOL1 + 54f)}, \"EndEOL1\": {N(StartEOL1 + 66f)} }},\n");
        json.Append("  \"ladders\": [\n");
        for (int i = 0; i < LevelLimits.LadderSteps; i++)
        {
            float height = LevelLimits.MaxHeight * (i + 1) / LevelLimits.LadderSteps;
            Item(json, i, $"{{ \"z\": {N(StartEOL1 + 12f + (i * 8f))}, \"height\": {N(height)} }}");
        }

        json.Append("\n  ],\n");

        json.Append("  \"pickups\": [\n");
        for (int i = 0; i < SinglePickups; i++)
        {
            Item(json, i, $"{{ \"type\": \"{(i % 2 == 0 ? "BambooPipe" : "PlasticMask")}\", \"x\": {N((i % 7) - 3)}, \"y\": {N(LevelLimits.MaxHeight)}, \"z\": {N(Along(i, SinglePickups))} }}");
        }

        json.Append("\n  ],\n");
        json.Append("  \"pickupRows\": [\n");
        for (int i = 0; i < LevelLimits.MaxPickupRows; i++)
        {
            Item(json, i, $"{{ \"type\": \"BambooPipe\", \"x\": 1, \"z\": {N(Along(i, LevelLimits.MaxPickupRows))}, \"count\": 1, \"spacing\": 3, \"drift\": 0.5 }}");
        }

        json.Append("\n  ],\n");
        json.Append("  \"pads\": [\n");
        for (int i = 0; i < LevelLimits.MaxPads; i++)
        {
            Item(json, i, $"{{ \"type\": \"PlasticMask\", \"x\": 0, \"z\": {N(Along(i, LevelLimits.MaxPads))}, \"width\": {N(LevelLimits.MaxObjectSize)}, \"depth\": {N(LevelLimits.MaxObjectSize)} }}");
        }

        json.Append("\n  ],\n");
        json.Append("  \"obstacles\": [\n");
        float size = LevelLimits.MaxObjectSize;
        for (int i = 0; i < LevelLimits.MaxObstacles; i++)
        {
            Item(json, i, $"{{ \"type\": \"RoadBlock\", \"x\": 0, \"y\": {N(LevelLimits.MaxHeight)}, \"z\": {N(Along(i, LevelLimits.MaxObstacles))}, \"width\": {N(size)}, \"height\": {N(size)}, \"depth\": {N(size)}, \"maxRemove\": {LevelLimits.MaxRemove}, \"spinSpeed\": {N(LevelLimits.MaxSpinSpeed)}, \"randomVariant\": true }}");
        }

        json.Append("\n  ]\n}\n");
        return json.ToString();
    }

    /// <summary>The <paramref name="i"/>th of <paramref name="count"/> places spread over the walk.</summary>
    private static float Along(int i, int count) => StartZ + ((StartEOL1 - StartZ) * i / count);

    private static void Item(StringBuilder json, int index, string item) => json.Append(index == 0 ? "    " : ",\n    ").Append(item);

    private static string N(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
