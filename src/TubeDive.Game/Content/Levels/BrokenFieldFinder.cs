using System.Text;
using System.Text.Json;

namespace TubeDive.Game.Content.Levels;

/// <summary>
/// For level text the JSON reader gave up on: the path of the field whose value the text breaks
/// off in, so the message can name the field and not only the line.
/// </summary>
internal static class BrokenFieldFinder
{
    /// <summary>
    /// The field whose value the text breaks off in ("road[0].length" for a NaN written there),
    /// or null when the break is anywhere else: between fields, a name is no safe guess.
    /// </summary>
    public static string? FieldWhoseValueBreaks(string text)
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
                text.Append(text.Length == 0 ? "" : ".").Append(LevelProblemText.Shown(name));
            }
        }

        return text.ToString();
    }
}
