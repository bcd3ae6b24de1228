/*
 * Gives the analytics writer its day-file names and the bytes that go into them. The writer groups
 * events by DayFileName and then calls Format for each one, which stamps the time through
 * FormatTimestamp. Both time texts are made from UTC in the invariant culture, so the player's
 * time zone and language do not change them.
 */
using System.Globalization;
using System.Text.Json;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Cloud;

/// <summary>
/// The text of one event in a day file: one JSON object on one line,
/// <c>{"timestamp":"…Z","installation_id":"…","name":"…","parameters":[{"name":"…","value":"…"},…]}</c>,
/// non-ASCII kept as UTF-8.
/// </summary>
internal static class AnalyticsLine
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = Utf8JsonTextEncoder.Instance,
        Indented = false,
    };

    /// <summary>
    /// The UTC date picks the file: an event at 01:30 with offset +02:00 counts as 23:30 and goes
    /// into the previous day's file.
    /// </summary>
    public static string DayFileName(DateTimeOffset timestamp) =>
        "events-" + timestamp.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".jsonl";

    public static string FormatTimestamp(DateTimeOffset timestamp) =>
        timestamp.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>The event's line, without the line break.</summary>
    public static byte[] Format(AnalyticsEvent e, string installationId)
    {
        using var buffer = new MemoryStream();
        // Disposing the JSON writer flushes its last bytes into the buffer, so the array must be
        // taken after this block ends.
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("timestamp", FormatTimestamp(e.Timestamp));
            json.WriteString("installation_id", installationId);
            json.WriteString("name", e.Name);
            json.WriteStartArray("parameters");
            foreach (var p in e.Parameters)
            {
                json.WriteStartObject();
                json.WriteString("name", p.Name);
                json.WriteString("value", p.Value);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }
}
