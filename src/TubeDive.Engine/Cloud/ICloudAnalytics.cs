namespace TubeDive.Engine.Cloud;

/// <summary>Analytics events and user properties.</summary>
public interface ICloudAnalytics
{
    /// <summary>Whether events are recorded; off until switched on.</summary>
    bool CollectionEnabled { get; }

    /// <summary>Switches recording on or off; events logged while it is off are not recorded.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Sets a user property (kept across runs); a null value removes it.</summary>
    void SetUserProperty(string name, string? value);

    /// <summary>
    /// Queues an event. Never blocks and never throws for bad input: an event whose name is
    /// outside the limits is dropped, and so is a parameter whose name or value is, each with a warning.
    /// </summary>
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
