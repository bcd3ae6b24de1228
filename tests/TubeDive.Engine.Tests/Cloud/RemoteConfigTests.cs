using TubeDive.Engine.Cloud;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Tests.Storage;

namespace TubeDive.Engine.Tests.Cloud;

public sealed class RemoteConfigTests : IDisposable
{
    private const string Key = "show_in_app_review";

    private static readonly Dictionary<string, object> Defaults = new() { [Key] = 5 };

    private readonly TempDirectory _dir = new();
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private Dictionary<string, string> FileSource(string json)
    {
        File.WriteAllText(_dir.File("remote.json"), json);
        return new Dictionary<string, string> { ["remote_config_source"] = "remote.json" };
    }

    private static async Task<long> FetchActivateRead(LocalCloudServices cloud, TimeSpan? minimumCacheAge = null)
    {
        var rc = cloud.RemoteConfig;
        await rc.SetDefaultsAsync(Defaults);
        await rc.FetchAsync(minimumCacheAge ?? TimeSpan.Zero);
        await rc.ActivateAsync();
        return rc.GetValue(Key).LongValue;
    }

    [Theory]
    [InlineData("0", 0L)]
    [InlineData("-12", -12L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("\"42\"", 42L)]
    public async Task A_fetched_whole_number_is_taken_as_is(string json, long expected)
    {
        using var cloud = CloudPackage.Create(_dir.Path, FileSource($"{{\"{Key}\":{json},\"other\":\"x\"}}"));

        Assert.Equal(expected, await FetchActivateRead(cloud));
        Assert.Equal(RemoteConfigValueSource.Remote, cloud.RemoteConfig.GetValue(Key).Source);
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("1.5")]
    [InlineData("1e3")]
    [InlineData("9223372036854775808")]
    [InlineData("\"five\"")]
    [InlineData("\" 7\"")]
    [InlineData("true")]
    [InlineData("{\"n\":1}")]
    public async Task A_fetched_value_that_is_not_a_whole_number_is_ignored_with_a_warning(string json)
    {
        using var cloud = CloudPackage.Create(_dir.Path, FileSource($"{{\"{Key}\":{json}}}"));

        Assert.Equal(5, await FetchActivateRead(cloud));
        Assert.Single(_log.Messages(LogLevel.Warning), m => m.Contains(Key, StringComparison.Ordinal) && m.Contains("is ignored", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_absent_key_reads_as_its_default_and_a_key_without_one_as_zero()
    {
        using var cloud = CloudPackage.Create(_dir.Path, FileSource("{\"other\":3}"));
        Assert.Equal(5, await FetchActivateRead(cloud));
        Assert.Equal(RemoteConfigValueSource.Default, cloud.RemoteConfig.GetValue(Key).Source);

        var unknown = cloud.RemoteConfig.GetValue("never_set");
        Assert.Equal((0L, RemoteConfigValueSource.Static), (unknown.LongValue, unknown.Source));
    }

    [Fact]
    public async Task Fetched_values_count_only_once_activated_and_activation_is_kept_for_the_next_run()
    {
        var source = FileSource($"{{\"{Key}\":9}}");
        using (var cloud = CloudPackage.Create(_dir.Path, source))
        {
            await cloud.RemoteConfig.SetDefaultsAsync(Defaults);
            await cloud.RemoteConfig.FetchAsync(TimeSpan.Zero);
            Assert.Equal(5, cloud.RemoteConfig.GetValue(Key).LongValue);
            Assert.True(await cloud.RemoteConfig.ActivateAsync());
            Assert.False(await cloud.RemoteConfig.ActivateAsync());
            Assert.Equal(9, cloud.RemoteConfig.GetValue(Key).LongValue);
        }

        File.Delete(_dir.File("remote.json"));
        using (var cloud = CloudPackage.Create(_dir.Path, source))
        {
            await cloud.RemoteConfig.SetDefaultsAsync(Defaults);
            Assert.Equal(9, cloud.RemoteConfig.GetValue(Key).LongValue);
        }
    }

    [Fact]
    public async Task A_fetch_goes_to_the_source_only_when_the_kept_values_are_older_than_the_cache_age()
    {
        var clock = new ManualClock(new DateTimeOffset(2031, 1, 1, 8, 0, 0, TimeSpan.Zero));
        var source = FileSource($"{{\"{Key}\":3}}");
        using (var cloud = CloudPackage.Create(_dir.Path, source, clock))
        {
            Assert.Equal(TimeSpan.FromHours(12), cloud.RemoteConfig.DefaultMinimumCacheAge);
            await cloud.RemoteConfig.FetchAsync();
            await cloud.RemoteConfig.ActivateAsync();
        }

        File.WriteAllText(_dir.File("remote.json"), $"{{\"{Key}\":7}}");
        clock.Advance(TimeSpan.FromHours(11));
        using (var cloud = CloudPackage.Create(_dir.Path, source, clock))
        {
            // A new run within the cache age is served the kept values …
            await cloud.RemoteConfig.FetchAsync();
            Assert.False(await cloud.RemoteConfig.ActivateAsync());
            Assert.Equal(3, cloud.RemoteConfig.GetValue(Key).LongValue);

            // … unless the caller asks for fresh ones,
            Assert.Equal(7, await FetchActivateRead(cloud, TimeSpan.Zero));
        }

        File.WriteAllText(_dir.File("remote.json"), $"{{\"{Key}\":8}}");
        clock.Advance(TimeSpan.FromHours(12));
        using (var cloud = CloudPackage.Create(_dir.Path, source, clock))
        {
            // … or they have grown old.
            await cloud.RemoteConfig.FetchAsync();
            await cloud.RemoteConfig.ActivateAsync();
            Assert.Equal(8, cloud.RemoteConfig.GetValue(Key).LongValue);
        }
    }

    [Fact]
    public async Task Values_are_fetched_from_an_http_source()
    {
        using var server = new LoopbackHttpServer(r => r.Path == "/config" ? (200, $"{{\"{Key}\":11}}") : (404, "{}"));
        using var cloud = CloudPackage.Create(_dir.Path, new Dictionary<string, string> { ["remote_config_source"] = server.Url + "/config" });

        Assert.Equal(11, await FetchActivateRead(cloud));
        Assert.Equal("GET", Assert.Single(server.Requests).Method);
    }

    public static TheoryData<string, string?> FailingSources() => new()
    {
        // the source setting, the file it names (null: none)
        { "missing.json", null },
        { "broken.json", "{\"show_in_app_review\":" },
        { "list.json", "[1,2]" },
        { "http://config.example.com/config", null },
        { string.Empty, null },
    };

    [Theory]
    [MemberData(nameof(FailingSources))]
    public async Task A_failed_fetch_faults_with_a_warning_and_keeps_the_activated_values(string source, string? content)
    {
        using (var cloud = CloudPackage.Create(_dir.Path, FileSource($"{{\"{Key}\":21}}")))
        {
            await FetchActivateRead(cloud);
        }

        if (content != null)
        {
            File.WriteAllText(_dir.File(source), content);
        }

        using (var cloud = CloudPackage.Create(_dir.Path, new Dictionary<string, string> { ["remote_config_source"] = source }))
        {
            await Assert.ThrowsAnyAsync<Exception>(() => cloud.RemoteConfig.FetchAsync(TimeSpan.Zero));
            await cloud.RemoteConfig.ActivateAsync();
            Assert.Equal(21, cloud.RemoteConfig.GetValue(Key).LongValue);
        }

        Assert.Single(_log.Messages(LogLevel.Warning), m => m.StartsWith("Remote configuration fetch failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_http_source_answering_with_an_error_status_fails_the_fetch()
    {
        using var server = new LoopbackHttpServer(_ => (503, "{\"show_in_app_review\":1}"));
        using var cloud = CloudPackage.Create(_dir.Path, new Dictionary<string, string> { ["remote_config_source"] = server.Url });
        await cloud.RemoteConfig.SetDefaultsAsync(Defaults);

        await Assert.ThrowsAnyAsync<Exception>(() => cloud.RemoteConfig.FetchAsync(TimeSpan.Zero));
        Assert.False(await cloud.RemoteConfig.ActivateAsync());
        Assert.Equal(5, cloud.RemoteConfig.GetValue(Key).LongValue);
    }
}
