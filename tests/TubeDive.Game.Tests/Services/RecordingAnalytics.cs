/*
 * Keeps logged events in call order so that a test can read them back, while user properties and
 * the collection switch are ignored and collection reports as enabled.
 */
using TubeDive.Engine.Cloud;

namespace TubeDive.Game.Tests.Services;

/// <summary>Analytics that only remember what they were given.</summary>
internal sealed class RecordingAnalytics : ICloudAnalytics
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    public bool CollectionEnabled => true;

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
    }

    public void SetUserProperty(string name, string? value)
    {
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Events.Add((name, parameters));
}
