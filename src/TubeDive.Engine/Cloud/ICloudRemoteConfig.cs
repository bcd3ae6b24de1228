namespace TubeDive.Engine.Cloud;

/// <summary>
/// Remote configuration: in-app defaults, values fetched from the configured source, and the
/// activated values, which are current and kept for the next run.
/// </summary>
public interface ICloudRemoteConfig
{
    /// <summary>How old fetched values may be before a fetch goes to the source again, when the caller names no age.</summary>
    TimeSpan DefaultMinimumCacheAge { get; }

    /// <summary>Sets the in-app defaults (replacing earlier ones); they apply as soon as the call returns.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches with <see cref="DefaultMinimumCacheAge"/>.</summary>
    Task FetchAsync();

    /// <summary>
    /// Fetches from the source unless values fetched less than <paramref name="minimumCacheAge"/>
    /// ago are at hand. The task faults when the source cannot be read; the values then stay as they were.
    /// </summary>
    Task FetchAsync(TimeSpan minimumCacheAge);

    /// <summary>Makes the fetched values current and keeps them for the next run; true when anything changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The current value of <paramref name="key"/>: the activated one, else the default, else an empty value.</summary>
    RemoteConfigValue GetValue(string key);
}
