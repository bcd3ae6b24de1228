using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Content.Levels;

/// <summary>
/// Reads and checks a level file. A file that cannot be played comes back as an error naming
/// the file and the field ("MapLevel_3.json: road[2].width: …"), never as a half-built level.
/// </summary>
public static class LevelFileLoader
{
    private const float Tolerance = 0.01f;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static LevelLoadResult LoadFile(string path)
    {
        string file = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return LevelLoadResult.Failure($"{file}: cannot be read ({ex.Message})");
        }

        return Parse(file, text);
    }

    /// <summary>Reads level text; <paramref name="file"/> names it in errors and must be "MapLevel_N.json".</summary>
    public static LevelLoadResult Parse(string file, string text)
    {
        LevelLayout? layout;
        try
        {
            layout = JsonSerializer.Deserialize<LevelLayout>(text, Options);
        }
        catch (JsonException ex)
        {
            string where = !string.IsNullOrEmpty(ex.Path) && ex.Path != "$"
                ? ex.Path.TrimStart('$', '.')
                : ex.LineNumber.HasValue ? $"line {ex.LineNumber.Value + 1}" : "(file)";
            return LevelLoadResult.Failure($"{file}: {where}: {Explain(ex)}");
        }

        if (layout == null)
        {
            return LevelLoadResult.Failure($"{file}: (file): holds no level");
        }

        string? problem = Validate(file, layout);
        return problem == null ? LevelLoadResult.Success(layout) : LevelLoadResult.Failure($"{file}: {problem}");
    }

    private static string Explain(JsonException ex)
    {
        string message = ex.Message;

        // The reader's own text carries a second copy of the path and position; keep the first sentence.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private static string? Validate(string file, LevelLayout level)
    {
        string expectedName = Path.GetFileNameWithoutExtension(file);
        if (level.Name != expectedName)
        {
            return $"name: is \"{level.Name}\" but the file is {file}";
        }

        if (level.Road.Count == 0)
        {
            return "road: needs at least one piece";
        }

        for (int i = 0; i < level.Road.Count; i++)
        {
            var piece = level.Road[i];
            if (!(piece.Length > 0f))
            {
                return $"road[{i}].length: must be positive, got {F(piece.Length)}";
            }

            if (!(piece.Width >= 3f && piece.Width <= 20f))
            {
                return $"road[{i}].width: must be between 3 and 20, got {F(piece.Width)}";
            }

            if (i > 0 && MathF.Abs(piece.Z - level.Road[i - 1].EndZ) > Tolerance)
            {
                return $"road[{i}].z: must start where road[{i - 1}] ends ({F(level.Road[i - 1].EndZ)}), got {F(piece.Z)}";
            }
        }

        float roadEnd = level.Road[^1].EndZ;

        string? onRoad = CheckOnRoad(level, "start", level.Start.X, level.Start.Z, 0f);
        if (onRoad != null)
        {
            return onRoad;
        }

        var t = level.Triggers;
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

        if (t.EndEOL1 > roadEnd + Tolerance)
        {
            return $"triggers.EndEOL1: lies past the end of the road ({F(roadEnd)}), got {F(t.EndEOL1)}";
        }

        if (level.Ladders.Count != 5)
        {
            return $"ladders: needs exactly 5 steps, got {level.Ladders.Count}";
        }

        for (int i = 0; i < level.Ladders.Count; i++)
        {
            var step = level.Ladders[i];
            if (!(step.Z > t.StartEOL1 && step.Z < t.AddTubesEOL1))
            {
                return $"ladders[{i}].z: must lie between StartEOL1 ({F(t.StartEOL1)}) and AddTubesEOL1 ({F(t.AddTubesEOL1)}), got {F(step.Z)}";
            }

            if (!(step.Height > 0f))
            {
                return $"ladders[{i}].height: must be positive, got {F(step.Height)}";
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

        for (int i = 0; i < level.Pickups.Count; i++)
        {
            var p = level.Pickups[i];
            string? problem = CheckTubeKind($"pickups[{i}].type", p.Type) ?? CheckOnTrack(level, $"pickups[{i}]", p.X, p.Z);
            if (problem != null)
            {
                return problem;
            }
        }

        for (int i = 0; i < level.PickupRows.Count; i++)
        {
            var row = level.PickupRows[i];
            if (row.Count < 1)
            {
                return $"pickupRows[{i}].count: must be at least 1, got {row.Count}";
            }

            if (row.Count > 1 && !(row.Spacing > 0f))
            {
                return $"pickupRows[{i}].spacing: must be positive, got {F(row.Spacing)}";
            }

            string? problem = CheckTubeKind($"pickupRows[{i}].type", row.Type)
                ?? CheckOnTrack(level, $"pickupRows[{i}]", row.X, row.Z)
                ?? CheckOnTrack(level, $"pickupRows[{i}] (last pickup)", row.X + ((row.Count - 1) * row.Drift), row.Z + ((row.Count - 1) * row.Spacing));
            if (problem != null)
            {
                return problem;
            }
        }

        for (int i = 0; i < level.Pads.Count; i++)
        {
            var pad = level.Pads[i];
            if (!(pad.Width > 0f && pad.Depth > 0f))
            {
                return $"pads[{i}]: width and depth must be positive, got {F(pad.Width)} × {F(pad.Depth)}";
            }

            string? problem = CheckOnTrack(level, $"pads[{i}]", pad.X, pad.Z);
            if (problem != null)
            {
                return problem;
            }
        }

        for (int i = 0; i < level.Obstacles.Count; i++)
        {
            var o = level.Obstacles[i];
            if (!(o.Width > 0f && o.Height > 0f && o.Depth > 0f))
            {
                return $"obstacles[{i}]: width, height and depth must be positive, got {F(o.Width)} × {F(o.Height)} × {F(o.Depth)}";
            }

            if (o.MaxRemove < 1)
            {
                return $"obstacles[{i}].maxRemove: must be at least 1, got {o.MaxRemove}";
            }

            if (o.Y < 0f)
            {
                return $"obstacles[{i}].y: must not be below the road, got {F(o.Y)}";
            }

            string? problem = CheckOnTrack(level, $"obstacles[{i}]", o.X, o.Z);
            if (problem != null)
            {
                return problem;
            }
        }

        return null;
    }

    private static string? CheckTubeKind(string field, TubeType type) =>
        type is TubeType.BambooPipe or TubeType.PlasticMask ? null : $"{field}: must be BambooPipe or PlasticMask, got {type}";

    /// <summary>Track objects stand on the walked part of the road, from the start to "StartEOL1".</summary>
    private static string? CheckOnTrack(LevelLayout level, string field, float x, float z)
    {
        if (z < level.Start.Z - Tolerance || z > level.Triggers.StartEOL1 + Tolerance)
        {
            return $"{field}.z: must lie between the start ({F(level.Start.Z)}) and StartEOL1 ({F(level.Triggers.StartEOL1)}), got {F(z)}";
        }

        return CheckOnRoad(level, field, x, z, 0.5f);
    }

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

    private static string F(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
