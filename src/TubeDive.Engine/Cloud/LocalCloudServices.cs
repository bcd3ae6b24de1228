namespace TubeDive.Engine.Cloud;

/// <summary>
/// The local cloud-services package: everything is kept in the game's data directory
/// (<c>cloud/</c>, <c>analytics/</c>, <c>inbox/</c>) and its work runs on the thread pool.
/// Analytics may also be uploaded to a collector (setting <c>analytics_url</c>); remote
/// configuration comes from the setting <c>remote_config_source</c>. Nothing touches the
/// disk until it is used. Dispose writes the queued events and stops the background work.
/// </summary>
public sealed class LocalCloudServices : ICloudServices
{
    private readonly LocalCloudOptions _options;
    private readonly string _cloudDirectory;
    private readonly LocalAnalytics _analytics;
    private readonly LocalRemoteConfig _remoteConfig;
    private readonly LocalMessaging _messaging;
    private readonly LocalInstallations _installations;
    private int _disposed;

    public LocalCloudServices(LocalCloudOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.DataDirectory);
        _options = options;
        string data = Path.GetFullPath(options.DataDirectory);
        _cloudDirectory = Path.Combine(data, "cloud");
        _installations = new LocalInstallations(_cloudDirectory);
        _analytics = new LocalAnalytics(Path.Combine(data, "analytics"), options, _installations.GetOrCreate);
        _remoteConfig = new LocalRemoteConfig(_cloudDirectory, options);
        _messaging = new LocalMessaging(Path.Combine(data, "inbox"), options);
        DefaultApp = new CloudApp("default", data);
    }

    public CloudApp DefaultApp { get; }

    public ICloudAnalytics Analytics => _analytics;

    public ICloudRemoteConfig RemoteConfig => _remoteConfig;

    public ICloudMessaging Messaging => _messaging;

    public ICloudInstallations Installations => _installations;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.Run(() => DependencyCheck.Run(_options, _cloudDirectory));

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _messaging.Dispose();
        _analytics.Dispose();
    }
}
