namespace TubeDive.Engine.Cloud;

/// <summary>
/// The cloud-services package as the game sees it: a dependency check, analytics, remote
/// configuration, messaging and the installation identifier. Any member may be used from any
/// thread; asynchronous work completes on the thread pool, messaging events on the main thread.
/// Disposing writes what is still queued and stops the background work.
/// </summary>
public interface ICloudServices : IDisposable
{
    /// <summary>The package's handle for this app; there is one per package.</summary>
    CloudApp DefaultApp { get; }

    ICloudAnalytics Analytics { get; }

    ICloudRemoteConfig RemoteConfig { get; }

    ICloudMessaging Messaging { get; }

    ICloudInstallations Installations { get; }

    /// <summary>Checks that the package can run; the task always completes with a status, never with a fault.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}
