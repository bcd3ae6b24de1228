namespace TubeDive.Engine.Cloud;

/// <summary>Where a remote-configuration value came from.</summary>
public enum RemoteConfigValueSource
{
    /// <summary>Neither activated nor a default: the value is empty (0 as a number).</summary>
    Static = 0,

    /// <summary>The in-app default.</summary>
    Default = 1,

    /// <summary>An activated value from the source.</summary>
    Remote = 2,
}
