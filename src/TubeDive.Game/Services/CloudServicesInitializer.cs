using TubeDive.Engine.Cloud;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Services;

/// <summary>
/// Starts the cloud services when the game starts: checks that the package can run and, if
/// so, switches analytics collection on, fetches remote configuration, starts the push
/// listener and tags analytics with the installation identifier. Nothing waits for it: play
/// starts at once. The check's continuation runs on the thread pool, so what it writes is
/// published atomically. Its object lives across scene loads.
/// </summary>
public sealed class CloudServicesInitializer : Component
{
    /// <summary>The analytics user property that carries the installation identifier.</summary>
    public const string INSTALLATION_ID_PROPERTY = "installation_id";

    private static int dependencyStatus = (int)DependencyStatus.NotChecked;
    private static CloudServicesInitializer? current;

    /// <summary>Editor-set: the push listener to start.</summary>
    public PushNotifications? remoteNotification;

    private CloudApp? app;
    private ICloudAnalytics? analytics;

    /// <summary>The result of the last dependency check; 0 (<see cref="DependencyStatus.Available"/>) means the package can run.</summary>
    public static DependencyStatus DependencyStatus => (DependencyStatus)Volatile.Read(ref dependencyStatus);

    /// <summary>The package's application handle, kept once the check has passed.</summary>
    public CloudApp? App => Volatile.Read(ref app);

    private bool IsCurrent => ReferenceEquals(Volatile.Read(ref current), this) && IsAlive;

    protected override void Awake()
    {
        var other = current;
        if (other != null && other.IsAlive && !ReferenceEquals(other, this))
        {
            // The services start once per run; a second copy (a scene loaded again) bows out.
            Destroy(GameObject);
            return;
        }

        Volatile.Write(ref current, this);
        Volatile.Write(ref dependencyStatus, (int)DependencyStatus.NotChecked);
        analytics = Host.Cloud.Analytics;
        TrackingHelper.Analytics = analytics;
    }

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        var cloud = Host.Cloud;
        cloud.CheckAndFixDependenciesAsync().ContinueWith(
            task => OnDependenciesChecked(cloud, task),
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    protected override void OnDestroy()
    {
        Interlocked.CompareExchange(ref current, null, this);

        if (analytics != null)
        {
            TrackingHelper.Release(analytics);
        }
    }

    /// <summary>Runs on the thread pool once the check is done.</summary>
    private void OnDependenciesChecked(ICloudServices cloud, Task<DependencyStatus> check)
    {
        try
        {
            if (!check.IsCompletedSuccessfully)
            {
                Log.Warning($"The cloud services check did not complete: {check.Exception?.GetBaseException().Message}");
                return;
            }

            if (!IsCurrent)
            {
                // This start-up's game is gone (it stopped before the check came back).
                return;
            }

            DependencyStatus status = check.Result;
            Volatile.Write(ref dependencyStatus, (int)status);
            if (status != DependencyStatus.Available)
            {
                return;
            }

            cloud.Analytics.SetAnalyticsCollectionEnabled(true);
            Volatile.Write(ref app, cloud.DefaultApp);
            var remoteConfig = RemoteConfigController.Instance;
            if (remoteConfig != null && ReferenceEquals(remoteConfig.Host, Host))
            {
                remoteConfig.FetchData();
            }

            if (remoteNotification != null)
            {
                remoteNotification.InitPushMessaging();
            }
            else
            {
                Log.Error("CloudServicesInitializer has no push listener (remoteNotification) set");
            }

            cloud.Installations.GetIdAsync().ContinueWith(
                id =>
                {
                    if (id.IsCompletedSuccessfully)
                    {
                        cloud.Analytics.SetUserProperty(INSTALLATION_ID_PROPERTY, id.Result);
                    }
                    else
                    {
                        _ = id.Exception;
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
        catch (Exception ex)
        {
            Log.Error($"Cloud services start-up failed: {ex}");
        }
    }
}
