using System.Globalization;
using System.Text;
using System.Text.Json;
using TubeDive.Engine.Storage;

namespace TubeDive.Game.Content.Levels;

/// <summary>
/// Reads and checks a level file. A file that cannot be played comes back as an error naming
/// the file and the field ("MapLevel_3.json: road[2].width: …"), never as a half-built level
/// and never as an exception: whatever the file holds, the game shows why and moves on.
/// </summary>
public static class LevelFileLoader
{
    private const float Tolerance = 0.01f;

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static LevelLoadResult LoadFile(string path)
    {
        string file = Path.GetFileName(path);
        ReadOutcome outcome;
        byte[] bytes;
        try
        {
            outcome = DurableFile.TryRead(path, LevelLimits.MaxFileBytes, out bytes);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            return LevelLoadResult.Failure($"{file}: (file): cannot be read ({ex.Message})");
        }

        switch (outcome)
        {
            case ReadOutcome.Missing:
                return LevelLoadResult.Failure($"{file}: (file): cannot be read (there is no such file)");
            case ReadOutcome.NotAFile:
                return LevelLoadResult.Failure($"{file}: (file): cannot be read (it is a folder)");
            case ReadOutcome.TooLarge:
                return LevelLoadResult.Failure($"{file}: (file): is larger than {LevelLimits.MaxFileBytes / 1024} KiB, the most a level file may hold");
        }

        string text;
        try
        {
            // An editor may start the file with a byte order mark; the text begins after it.
            ReadOnlySpan<byte> content = bytes;
            ReadOnlySpan<byte> mark = [0xEF, 0xBB, 0xBF];
            text = StrictUtf8.GetString(content.StartsWith(mark) ? content[mark.Length..] : content);
        }
        catch (DecoderFallbackException)
        {
            return LevelLoadResult.Failure($"{file}: (file): is not UTF-8 text");
        }

        return Parse(file, text);
    }

    /// <summary>Reads level text; <paramref name="file"/> names it in errors and must be "MapLevel_N.json".</summary>
    public static LevelLoadResult Parse(string file, string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return LevelLoadResult.Failure($"{file}: (file): is empty");
        }

        LevelLayout layout;
        try
        {
            using var document = JsonDocument.Parse(text, Options);
            layout = LevelLayoutReader.Read(document.RootElement);
        }
        catch (JsonException ex)
        {
            string line = ex.LineNumber.HasValue ? $"line {ex.LineNumber.Value + 1}" : "(file)";
            string? field = FieldWhoseValueBreaks(text);
            return LevelLoadResult.Failure(field == null
                ? $"{file}: {line}: {Explain(ex)}"
                : $"{file}: {field}: {Explain(ex).TrimEnd('.')}, on {line}");
        }
        catch (LevelFileProblem problem)
        {
            return LevelLoadResult.Failure($"{file}: {problem.Message}");
        }

        string? fault = Validate(file, layout);
        return fault == null ? LevelLoadResult.Success(layout) : LevelLoadResult.Failure($"{file}: {fault}");
    }

    private static string Explain(JsonException ex)
    {
        string message = ex.Message;

        // The reader's own text carries a second copy of the position; keep the first sentence.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// The field whose value the text breaks off in ("road[0].length" for a NaN written there),
    /// or null when the break is anywhere else: between fields, a name is no safe guess.
    /// </summary>
    private static string? FieldWhoseValueBreaks(string text)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });

        // One entry per open object or list: the field last named in it, or the next index.
        var path = new List<(string? Name, int Next)>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        path[^1] = (reader.GetString(), 0);
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        path.Add((null, 0));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        path.RemoveAt(path.Count - 1);
                        Advance(path);
                        break;
                    default:
                        Advance(path);
                        break;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            bool inValue = reader.TokenType == JsonTokenType.PropertyName;
            return inValue ? PathText(path) : null;
        }

        return null;

        static void Advance(List<(string? Name, int Next)> path)
        {
            if (path.Count > 0 && path[^1].Name == null)
            {
                path[^1] = (null, path[^1].Next + 1);
            }
        }
    }

    private static string PathText(List<(string? Name, int Next)> path)
    {
        var text = new StringBuilder();
        foreach (var (name, next) in path)
        {
            if (name == null)
            {
                text.Append('[').Append(next).Append(']');
            }
            else
            {
                text.Append(text.Length == 0 ? "" : ".").Append(LevelFieldReader.Shown(name));
            }
        }

        return text.ToString();
    }

    private static string? Validate(string file, LevelLayout level)
    {
        string expectedName = Path.GetFileNameWithoutExtension(file);
        if (level.Name != expectedName)
        {
            return $"name: is \"{LevelFieldReader.Shown(level.Name)}\" but the file is {file}";
        }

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

            float length = piece.EndZ - level.Road[0].Z;
            if (length > LevelLimits.MaxRoadLength + Tolerance)
            {
                return $"road[{i}].length: makes the road {F(length)} long, at most {F(LevelLimits.MaxRoadLength)} allowed";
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

        for (int i = 0; i < level.Pickups.Count; i++)
        {
            var p = level.Pickups[i];
            string? problem = CheckOnTrack(level, $"pickups[{i}]", p.X, p.Z);
            if (problem != null)
            {
                return problem;
            }
        }

        int pickups = level.Pickups.Count;
        for (int i = 0; i < level.PickupRows.Count; i++)
        {
            var row = level.PickupRows[i];
            pickups += row.Count;
            if (pickups > LevelLimits.MaxPickups)
            {
                return $"pickupRows[{i}].count: brings the level to {pickups} pickups, at most {LevelLimits.MaxPickups} allowed";
            }

            if (row.Count > 1 && !(row.Spacing > 0f))
            {
                return $"pickupRows[{i}].spacing: must be positive, got {F(row.Spacing)}";
            }

            string? problem = CheckOnTrack(level, $"pickupRows[{i}]", row.X, row.Z)
                ?? CheckOnTrack(level, $"pickupRows[{i}] (last pickup)", row.X + ((row.Count - 1) * row.Drift), row.Z + ((row.Count - 1) * row.Spacing));
            if (problem != null)
            {
                return problem;
            }
        }

        for (int i = 0; i < level.Pads.Count; i++)
        {
            var pad = level.Pads[i];
            string? problem = CheckOnTrack(level, $"pads[{i}]", pad.X, pad.Z);
            if (problem != null)
            {
                return problem;
            }
        }

        for (int i = 0; i < level.Obstacles.Count; i++)
        {
            var o = level.Obstacles[i];
            string? problem = CheckOnTrack(level, $"obstacles[{i}]", o.X, o.Z);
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
