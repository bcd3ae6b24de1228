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
    /// <summary>The most a kept file may hold; a fetch whose values would take more is refused.</summary>
    public const int MaxFileBytes = 1024 * 1024;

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

    /// <summary>
    /// The snapshot kept in <paramref name="path"/>, or null when there is none or it cannot be
    /// used. A damaged file (or one past <see cref="MaxFileBytes"/>) is kept aside as
    /// <c>path.corrupt-&lt;time&gt;</c>; every failure is one warning naming the file and what is wrong.
    /// </summary>
    public static RemoteConfigSnapshot? Load(string path)
    {
        ReadOutcome outcome;
        byte[] bytes;
        try
        {
            outcome = DurableFile.TryRead(path, MaxFileBytes, out bytes);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            Log.Warning($"Remote configuration file {path} cannot be read ({ex.Message}); it is not used");
            return null;
        }

        switch (outcome)
        {
            case ReadOutcome.Missing:
                return null;
            case ReadOutcome.NotAFile:
                Log.Warning($"Remote configuration file {path} cannot be read (it is a folder); it is not used");
                return null;
            case ReadOutcome.TooLarge:
                SetAside(path, $"larger than {MaxFileBytes / (1024 * 1024)} MiB, or not a plain file");
                return null;
        }

        RemoteConfigSnapshot? snapshot = Parse(bytes, out string problem);
        if (snapshot is null)
        {
            SetAside(path, problem);
        }

        return snapshot;
    }

    /// <summary>A snapshot as this class writes it, or null with what is wrong: anything else is damage.</summary>
    private static RemoteConfigSnapshot? Parse(byte[] bytes, out string problem)
    {
        using JsonDocument? doc = JsonInput.TryParse(bytes, default, out problem);
        if (doc is null)
        {
            return null;
        }

        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = $"it holds {JsonInput.KindName(root.ValueKind)}, not a JSON object";
            return null;
        }

        if (!root.TryGetProperty("fetched_at", out var at) || at.ValueKind != JsonValueKind.String
            || !DateTimeOffset.TryParse(at.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var fetchedAt))
        {
            problem = "it has no fetched_at time";
            return null;
        }

        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
        {
            problem = "it has no values object";
            return null;
        }

        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        int index = 0;
        try
        {
            foreach (var member in values.EnumerateObject())
            {
                index++;
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"value {index} is {JsonInput.KindName(member.Value.ValueKind)}, not a string";
                    return null;
                }

                map[member.Name] = member.Value.GetString()!;
            }
        }
        catch (InvalidOperationException)
        {
            // Names and values are read only here; a lone \u escape cannot be made into text.
            problem = $"value {index} holds half of a character (a lone \\u escape)";
            return null;
        }

        return new RemoteConfigSnapshot(fetchedAt, map);
    }

    private static void SetAside(string path, string problem)
    {
        string? aside = DurableFile.KeepAside(path, out string? failure);
        Log.Warning(aside is null
            ? $"Remote configuration file {path} is damaged ({problem}) and cannot be moved aside ({failure}); it is not used"
            : $"Remote configuration file {path} is damaged ({problem}); kept aside as {aside} and not used");
    }
}
