using TubeDive.Engine.Cloud;
using TubeDive.Engine.Diagnostics;
using TubeDive.Game.Utils;

namespace TubeDive.Game.Services;

/// <summary>
/// Holds the remote configuration the game uses: how often the in-app review prompt is
/// offered (<c>show_in_app_review</c>, 5 until a value arrives). <see cref="FetchData"/> sets
/// the default, fetches (always, when the game runs with --debug; otherwise the package may
/// serve values up to its cache age) and activates; the result is published atomically, as
/// it arrives on the thread pool while the main thread reads it.
/// </summary>
public sealed class RemoteConfigController : Singleton<RemoteConfigController>
{
    /// <summary>The remote key of the review-prompt frequency.</summary>
    public const string SHOW_IN_APP_REVIEW = "show_in_app_review";

    /// <summary>The review prompt is offered every this many level ends unless the remote value says otherwise.</summary>
    public const int DEFAULT_SHOW_IN_APP_REVIEW = 5;

    private bool isInitializing;
    private long numToShowInAppReview = DEFAULT_SHOW_IN_APP_REVIEW;

    /// <summary>True once the first activation of fetched values has completed.</summary>
    public bool IsInitializing => Volatile.Read(ref isInitializing);

    /// <summary>The review-prompt frequency; 0 means never.</summary>
    public long NumToShowInAppReview => Interlocked.Read(ref numToShowInAppReview);

    /// <summary>Sets the defaults, fetches, then activates; returns at once.</summary>
    public void FetchData()
    {
        ICloudRemoteConfig remoteConfig = Host.Cloud.RemoteConfig;
        _ = remoteConfig.SetDefaultsAsync(new Dictionary<string, object> { [SHOW_IN_APP_REVIEW] = DEFAULT_SHOW_IN_APP_REVIEW });
        Task fetch = Host.DebugMode ? remoteConfig.FetchAsync(TimeSpan.Zero) : remoteConfig.FetchAsync();
        fetch.ContinueWith(
                done =>
                {
                    _ = done.Exception;
                    return remoteConfig.ActivateAsync();
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default)
            .Unwrap()
            .ContinueWith(
                activated =>
                {
                    _ = activated.Exception;
                    try
                    {
                        // The value first, then the flag: whoever sees the flag sees the value.
                        Interlocked.Exchange(ref numToShowInAppReview, remoteConfig.GetValue(SHOW_IN_APP_REVIEW).LongValue);
                        Volatile.Write(ref isInitializing, true);
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"Reading the remote configuration failed: {ex}");
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
    }

    /// <summary>The same as <see cref="FetchData"/>.</summary>
    public void InitializingRemoteConfig() => FetchData();
}
