namespace TubeDive.Engine.Cloud;

/// <summary>An accepted event waiting to be written.</summary>
internal sealed record AnalyticsEvent(DateTimeOffset Timestamp, string Name, AnalyticsParameter[] Parameters);
