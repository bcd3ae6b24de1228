using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Cloud;

/// <summary>How the local cloud-services package is set up.</summary>
public sealed class LocalCloudOptions
{
    /// <summary>The game's data directory; the package keeps its files under it.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The game's settings (remote-config source, collector URL, time-out, forced check failure).</summary>
    public GameSettings Settings { get; init; } = GameSettings.FromValues(new Dictionary<string, string>());

    /// <summary>Hands messaging events to the main thread; without it they are raised on the thread pool.</summary>
    public Action<Action>? Dispatch { get; init; }

    /// <summary>The clock for event time stamps, day files and the age of fetched values.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Events held in memory before the oldest are dropped.</summary>
    public int AnalyticsQueueCapacity { get; init; } = 1000;

    /// <summary>A batch is written at once when this many events wait.</summary>
    public int AnalyticsBatchSize { get; init; } = 100;

    /// <summary>How long the writer waits for more events before writing a smaller batch.</summary>
    public TimeSpan AnalyticsBatchDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The first wait before a failed upload is tried again; it doubles up to <see cref="MaxUploadRetryDelay"/>.</summary>
    public TimeSpan UploadRetryDelay { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan MaxUploadRetryDelay { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How often the inbox folder is looked at while someone listens for messages.</summary>
    public TimeSpan InboxPollInterval { get; init; } = TimeSpan.FromMilliseconds(250);
}
