using System.Globalization;
using TubeDive.Engine.Cloud;

namespace TubeDive.AnalyticsWriter;

/// <summary>The events the writer logs: each carries a counter and a payload made from it, so a cut event shows.</summary>
public static class CrashEvent
{
    public const string Name = "CRASH_TEST";

    /// <summary>The user property that holds the counter of every fifth event.</summary>
    public const string UserProperty = "LAST_EVENT";

    /// <summary>The data folder, inside the writer's, where installation identifiers are made one after another.</summary>
    public const string FreshIdFolder = "fresh-ids";

    public static AnalyticsParameter[] Make(int counter)
    {
        string text = counter.ToString(CultureInfo.InvariantCulture);
        return new AnalyticsParameter[]
        {
            new("COUNTER", text),
            new("PAYLOAD", Payload(text)),
            new("TEXT", "Привет 世界 🐟 \"quoted\" \\ line\nbreak"),
        };
    }

    /// <summary>The payload that belongs with <paramref name="counter"/>.</summary>
    public static string Payload(string counter) => string.Concat(Enumerable.Repeat(counter + "-", 90 / (counter.Length + 1)));
}
