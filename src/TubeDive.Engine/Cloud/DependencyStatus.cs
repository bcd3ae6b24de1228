namespace TubeDive.Engine.Cloud;

/// <summary>The outcome of the cloud-services dependency check: 0 means the package can run.</summary>
public enum DependencyStatus
{
    /// <summary>No check has finished yet.</summary>
    NotChecked = -1,

    /// <summary>The package can run.</summary>
    Available = 0,

    /// <summary>The data directory, where the package keeps its files, cannot be written.</summary>
    DataDirectoryNotWritable = 1,

    /// <summary>settings.json exists but cannot be read as a JSON object.</summary>
    SettingsUnreadable = 2,

    /// <summary>The settings ask the check to fail (for testing the game without its services).</summary>
    ForcedFailure = 3,
}
