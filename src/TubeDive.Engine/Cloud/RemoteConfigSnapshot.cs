using System.Globalization;
using System.Text.Json;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Cloud;

/// <summary>
/// A set of fetched values with the time of their fetch, as kept on disk:
/// <c>{"fetched_at":"…Z","values":{"key":"text",…}}</c>.
/// </summary>
internal sealed class RemoteConfigSnapshot
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = Utf8JsonTextEncoder.Instance };

    public RemoteConfigSnapshot(DateTimeOffset fetchedAt, IReadOnlyDictionary<string, string> values)
    {
        FetchedAt = fetchedAt;
        Values = values;
    }

    public DateTimeOffset FetchedAt { get; }

    public IReadOnlyDictionary<string, string> Values { get; }

    public bool SameAs(RemoteConfigSnapshot? other) =>
        other != null
        && other.FetchedAt == FetchedAt
        && other.Values.Count == Values.Count
        && Values.All(p => other.Values.TryGetValue(p.Key, out var v) && v == p.Value);

    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("fetched_at", AnalyticsLine.FormatTimestamp(FetchedAt));
            json.WriteStartObject("values");
            foreach (var (key, value) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteString(key, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>The snapshot kept in <paramref name="path"/>, or null when there is none or it is damaged (with a warning).</summary>
    public static RemoteConfigSnapshot? Load(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("fetched_at", out var at) && at.ValueKind == JsonValueKind.String
                && DateTimeOffset.TryParse(at.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var fetchedAt)
                && root.TryGetProperty("values", out var values) && values.ValueKind == JsonValueKind.Object)
            {
                var map = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var member in values.EnumerateObject())
                {
                    if (member.Value.ValueKind == JsonValueKind.String)
                    {
                        map[member.Name] = member.Value.GetString()!;
                    }
                }

                return new RemoteConfigSnapshot(fetchedAt, map);
            }

            Log.Warning($"Remote configuration file {path} is not of the expected shape; it is not used");
        }
        catch (Exception ex) when (ex is JsonException || CloudFiles.IsFileSystemFailure(ex))
        {
            Log.Warning($"Remote configuration file {path} cannot be read ({ex.Message}); it is not used");
        }

        return null;
    }
}
