/*
 * Builds the cloud services for a test from defaults it can override, and reads back files they
 * leave on disk. Batch, retry and poll delays are cut to milliseconds, so tests that wait on
 * background work end soon. The two readers spell out the package's folder layout themselves, so
 * they must change along with it.
 */
using TubeDive.Engine.Cloud;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Tests.Cloud;

/// <summary>The local package set up for a test: quick batches and retries, the test's clock and settings.</summary>
internal static class CloudPackage
{
    public static LocalCloudServices Create(
        string dataDirectory,
        IReadOnlyDictionary<string, string>? settings = null,
        TimeProvider? clock = null,
        Action<Action>? dispatch = null,
        int queueCapacity = 1000,
        int batchSize = 100,
        TimeSpan? batchDelay = null) =>
        new(new LocalCloudOptions
        {
            DataDirectory = dataDirectory,
            Settings = GameSettings.FromValues(settings ?? new Dictionary<string, string>()),
            Time = clock ?? TimeProvider.System,
            Dispatch = dispatch,
            AnalyticsQueueCapacity = queueCapacity,
            AnalyticsBatchSize = batchSize,
            AnalyticsBatchDelay = batchDelay ?? TimeSpan.FromMilliseconds(20),
            UploadRetryDelay = TimeSpan.FromMilliseconds(20),
            MaxUploadRetryDelay = TimeSpan.FromMilliseconds(200),
            InboxPollInterval = TimeSpan.FromMilliseconds(20),
        });

    /// <summary>
    /// The day is text as it stands in the file name: "2031-03-04" reads events-2031-03-04.jsonl.
    /// </summary>
    public static string[] EventLines(string dataDirectory, string day) =>
        File.ReadAllLines(Path.Combine(dataDirectory, "analytics", $"events-{day}.jsonl"));

    /// <summary>
    /// Trimmed because the package ends the file with a newline after the identifier.
    /// </summary>
    public static string InstallationId(string dataDirectory) =>
        File.ReadAllText(Path.Combine(dataDirectory, "cloud", "installation_id")).Trim();
}
