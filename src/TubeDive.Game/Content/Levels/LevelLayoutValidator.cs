/*
 * Runs a chain of checks joined by ??, so each one starts only if those before it returned null.
 * CheckRoad makes sure there is at least one piece, and the start and triggers are settled before
 * objects are measured against them. Pickups, rows, pads and obstacles all go through CheckOnTrack
 * for the walked stretch and then CheckOnRoad for the width. Faults come back as text rather than
 * exceptions, and LevelFileLoader.Parse puts the file name in front.
 */
using System.Globalization;

namespace TubeDive.Game.Content.Levels;

/// <summary>
/// How the fields of a level, each well formed on its own, fit together: the name matches the
/// file, the road joins up and stays within its length, the triggers and ladder steps come in
/// order, and every object stands on the walked part of the road. The first fault found is the
/// answer, as "field: problem".
/// </summary>
internal static class LevelLayoutValidator
{
    /// <summary>
    /// Slack for rounding in float positions: after a piece with EndZ 50, the next may start from
    /// about 49.99 to 50.01.
    /// </summary>
    private const float Tolerance = 0.01f;

    /// <summary>The first fault of <paramref name="level"/>, read from <paramref name="file"/>, or null.</summary>
    public static string? Validate(string file, LevelLayout level)
    {
        string expectedName = Path.GetFileNameWithoutExtension(file);
        // The comparison is case-sensitive: for "MapLevel_3.json" the name "MapLevel_3" passes and
        // "maplevel_3" fails.
        if (level.Name != expectedName)
        {
            return $"name: is \"{LevelProblemText.Shown(level.Name)}\" but the file is {file}";
        }

        // Later checks rely on the earlier ones having passed: a road to stand on, triggers in order.
        return CheckRoad(level)
            ?? CheckOnRoad(level, "start", level.Start.X, level.Start.Z, 0f)
            ?? CheckTriggers(level)
            ?? CheckLadders(level)
            ?? CheckAllOnTrack(level, "pickups", level.Pickups, static p => (p.X, p.Z))
            ?? CheckPickupRows(level)
            ?? CheckAllOnTrack(level, "pads", level.Pads, static p => (p.X, p.Z))
            ?? CheckAllOnTrack(level, "obstacles", level.Obstacles, static o => (o.X, o.Z));
    }

    private static string? CheckRoad(LevelLayout level)
    {
        // CheckTriggers takes Road[^1], which would throw on an empty list.
        if (level.Road.Count == 0)
        {
            return "road: needs at least one piece";
        }

        for (int i = 0; i < level.Road.Count; i++)
        {
            var piece = level.Road[i];
            if (i > 0 && MathF.Abs(piece.Z - level.Road[i - 1].EndZ) > Tolerance)
            {
                return $"road[{i}].z: must start where road[{i - 1}] ends ({F(level.Road[i - 1].EndZ)}), got {F(piece.Z)}";
            }

            // Measured from the start of the first piece to the end of this one, so the message
            // names the piece that crosses the limit.
            float length = piece.EndZ - level.Road[0].Z;
            if (length > LevelLimits.MaxRoadLength + Tolerance)
            {
                return $"road[{i}].length: makes the road {F(length)} long, at most {F(LevelLimits.MaxRoadLength)} allowed";
            }
        }

        return null;
    }

    private static string? CheckTriggers(LevelLayout level)
    {
        var t = level.Triggers;
        // Equal positions are refused too, here and in the next two tests, so the start and the
        // three triggers end up at four strictly rising places.
        if (!(t.StartEOL1 > level.Start.Z))
        {
            return $"triggers.StartEOL1: must lie past the start ({F(level.Start.Z)}), got {F(t.StartEOL1)}";
        }

        if (!(t.AddTubesEOL1 > t.StartEOL1))
        {
            return $"triggers.AddTubesEOL1: must lie past StartEOL1 ({F(t.StartEOL1)}), got {F(t.AddTubesEOL1)}";
        }

        if (!(t.EndEOL1 > t.AddTubesEOL1))
        {
            return $"triggers.EndEOL1: must lie past AddTubesEOL1 ({F(t.AddTubesEOL1)}), got {F(t.EndEOL1)}";
        }

        float roadEnd = level.Road[^1].EndZ;
        if (t.EndEOL1 > roadEnd + Tolerance)
        {
            return $"triggers.EndEOL1: lies past the end of the road ({F(roadEnd)}), got {F(t.EndEOL1)}";
        }

        return null;
    }

    private static string? CheckLadders(LevelLayout level)
    {
        var t = level.Triggers;
        // Steps have to rise strictly in both z and height: heights 1, 2, 2 fail at
        // ladders[2].height.
        for (int i = 0; i < level.Ladders.Count; i++)
        {
            var step = level.Ladders[i];
            if (!(step.Z > t.StartEOL1 && step.Z < t.AddTubesEOL1))
            {
                return $"ladders[{i}].z: must lie between StartEOL1 ({F(t.StartEOL1)}) and AddTubesEOL1 ({F(t.AddTubesEOL1)}), got {F(step.Z)}";
            }

            if (i > 0 && !(step.Z > level.Ladders[i - 1].Z))
            {
                return $"ladders[{i}].z: must lie past ladders[{i - 1}] ({F(level.Ladders[i - 1].Z)}), got {F(step.Z)}";
            }

            if (i > 0 && !(step.Height > level.Ladders[i - 1].Height))
            {
                return $"ladders[{i}].height: must be higher than ladders[{i - 1}] ({F(level.Ladders[i - 1].Height)}), got {F(step.Height)}";
            }
        }

        return null;
    }

    private static string? CheckPickupRows(LevelLayout level)
    {
        int pickups = level.Pickups.Count;
        for (int i = 0; i < level.PickupRows.Count; i++)
        {
            var row = level.PickupRows[i];
            // The total starts from the single pickups and grows row by row: 3 singles with rows
            // of 5 and 4 make 12. Stopping at the limit also bounds the list that AllPickups
            // writes out.
            pickups += row.Count;
            if (pickups > LevelLimits.MaxPickups)
            {
                return $"pickupRows[{i}].count: brings the level to {pickups} pickups, at most {LevelLimits.MaxPickups} allowed";
            }

            if (row.Count > 1 && !(row.Spacing > 0f))
            {
                return $"pickupRows[{i}].spacing: must be positive, got {F(row.Spacing)}";
            }

            // The last pickup sits Count - 1 steps from the first: z 10, count 5 and spacing 2 end
            // at 18, not 20. Spacing is not negative, so the z of those between stays within the
            // two ends. With a count of 1 both tests look at the same place.
            string? problem = CheckOnTrack(level, $"pickupRows[{i}]", row.X, row.Z)
                ?? CheckOnTrack(level, $"pickupRows[{i}] (last pickup)", row.X + ((row.Count - 1) * row.Drift), row.Z + ((row.Count - 1) * row.Spacing));
            if (problem != null)
            {
                return problem;
            }
        }

        return null;
    }

    /// <summary>Every one of <paramref name="items"/>, listed in the file as <paramref name="list"/>, stands on the track.</summary>
    private static string? CheckAllOnTrack<T>(LevelLayout level, string list, List<T> items, Func<T, (float X, float Z)> place)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var (x, z) = place(items[i]);
            string? problem = CheckOnTrack(level, $"{list}[{i}]", x, z);
            if (problem != null)
            {
                return problem;
            }
        }

        return null;
    }

    /// <summary>Track objects stand on the walked part of the road, from the start to "StartEOL1".</summary>
    private static string? CheckOnTrack(LevelLayout level, string field, float x, float z)
    {
        // Relies on CheckTriggers having passed: with StartEOL1 well before the start, no z would
        // fit.
        if (z < level.Start.Z - Tolerance || z > level.Triggers.StartEOL1 + Tolerance)
        {
            return $"{field}.z: must lie between the start ({F(level.Start.Z)}) and StartEOL1 ({F(level.Triggers.StartEOL1)}), got {F(z)}";
        }

        return CheckOnRoad(level, field, x, z, 0.5f);
    }

    /// <summary>
    /// Tests a single point and takes no account of an object's size. The margin widens the piece
    /// on both sides: the start gets 0 and track objects 0.5, so on a piece 6 wide centred on x 0,
    /// an object at 3.4 passes and one at 3.6 fails. Where two pieces meet, PieceAt returns the
    /// earlier one, and its width decides.
    /// </summary>
    private static string? CheckOnRoad(LevelLayout level, string field, float x, float z, float margin)
    {
        var piece = level.PieceAt(z);
        if (piece == null)
        {
            return $"{field}.z: is off the road, got {F(z)}";
        }

        float half = (piece.Width * 0.5f) + margin;
        if (MathF.Abs(x - piece.X) > half)
        {
            return $"{field}.x: is off the road piece ({F(piece.X - half)} to {F(piece.X + half)}), got {F(x)}";
        }

        return null;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same whatever the machine's language; at
    /// most three decimals are shown, so 12.3456 reads 12.346.
    /// </summary>
    private static string F(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
