using TubeDive.Engine.Cloud;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Hosting;

/// <summary>A game taken down while its cloud services finish on another thread (the desktop exit).</summary>
public sealed class CloudFinishingTests
{
    [Fact]
    public async Task The_game_is_down_at_once_and_the_task_ends_only_when_the_cloud_services_have_finished()
    {
        string data = Path.Combine(Path.GetTempPath(), "tubedive-test-" + Guid.NewGuid().ToString("N"));
        var journal = new List<string>();
        var cloud = new HeldCloud(new LocalCloudServices(new LocalCloudOptions { DataDirectory = data }));
        var host = new GameHost(new HeadlessBackend(), new GameHostOptions
        {
            Scenes = new SceneBuildList(new SceneDefinition("Only", scene => scene.CreateObject("thing").Record(journal, "thing"))),
            DataDirectory = data,
            Cloud = _ => cloud,
            RethrowCallbackExceptions = true,
            Seed = 1,
        });
        host.Step(1f / 60f);
        Assert.Same(cloud, host.Cloud);

        Task finishing = host.DisposeWhileCloudFinishes();

        Assert.Contains("thing.OnDestroy", journal);
        Assert.Empty(host.AllObjects);
        Assert.True(cloud.Entered.Wait(TimeSpan.FromSeconds(10)), "the cloud services were never told to finish");
        Assert.False(finishing.IsCompleted);

        cloud.Release.Set();
        await finishing.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, cloud.Disposals);

        host.Dispose();
        Assert.True(host.DisposeWhileCloudFinishes().IsCompleted);
        Assert.Equal(1, cloud.Disposals);
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Real cloud services whose shutdown waits until the test lets it go on.</summary>
    private sealed class HeldCloud(LocalCloudServices inner) : ICloudServices
    {
        public ManualResetEventSlim Entered { get; } = new();

        public ManualResetEventSlim Release { get; } = new();

        public int Disposals { get; private set; }

        public CloudApp DefaultApp => inner.DefaultApp;

        public ICloudAnalytics Analytics => inner.Analytics;

        public ICloudRemoteConfig RemoteConfig => inner.RemoteConfig;

        public ICloudMessaging Messaging => inner.Messaging;

        public ICloudInstallations Installations => inner.Installations;

        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => inner.CheckAndFixDependenciesAsync();

        public void Dispose()
        {
            Entered.Set();
            Release.Wait(TimeSpan.FromSeconds(10));
            inner.Dispose();
            Disposals++;
        }
    }
}
