/*
 * Drives the remote configuration behind `CloudPackage.Create` end to end, against a JSON file in
 * a temporary folder or a loopback HTTP server. The path is the same throughout: set defaults,
 * fetch, activate, then read with `GetValue`, and a fetched value does not show until it is
 * activated. Activated values are kept on disk under the folder, so a test stands for a second run
 * by disposing the services and creating new ones there. Tests with damaged input also check the
 * captured warnings and which files are left behind.
 */
using System.Text;
using TubeDive.Engine.Cloud;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Tests.Storage;

namespace TubeDive.Engine.Tests.Cloud;

public sealed class RemoteConfigTests : IDisposable
{
    private const string Key = "show_in_app_review";

    /// <summary>Planted in every damaged file and answer: no warning may quote it.</summary>
    private const string Marker = "PLANTED-93ad";

    /// <summary>
    /// A bare JSON member without braces, spliced into the planted kept files so that a missing
    /// fetch time is not what makes them damaged, except in the cases that leave it out.
    /// </summary>
    private const string At = "\"fetched_at\":\"2031-01-01T08:00:00.000Z\"";

    /// <summary>The most a source or a kept file may hold, as the README states it.</summary>
    private const int Cap = 1024 * 1024;

    /// <summary>
    /// Five differs from the remote numbers used here and from the zero of an unset key, so a read
    /// of 5 shows that the default was served.
    /// </summary>
    private static readonly Dictionary<string, object> Defaults = new() { [Key] = 5 };

    /// <summary>
    /// xUnit builds a new instance for each test case, so folder and capture start out empty and
    /// warnings can be counted exactly.
    /// </summary>
    private readonly TempDirectory _dir = new();
    private readonly LogCapture _log = Log.Capture();

    /// <summary>
    /// Runs after the test body, whose own `using` scopes have closed the services by then, so the
    /// folder is deleted last.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Overwrites remote.json and returns settings that name it without a folder; the name is
    /// resolved against the directory passed to `CloudPackage.Create`.
    /// </summary>
    private Dictionary<string, string> FileSource(string json)
    {
        File.WriteAllText(_dir.File("remote.json"), json);
        return new Dictionary<string, string> { ["remote_config_source"] = "remote.json" };
    }

    /// <summary>
    /// A cache age of zero is the default here, so the fetch goes to the source even when kept
    /// values are fresh. The order matters: reading before `ActivateAsync` would still give the
    /// earlier value. The result of the activation is dropped, so callers that need it call the
    /// steps themselves.
    /// </summary>
    private static async Task<long> FetchActivateRead(LocalCloudServices cloud, TimeSpan? minimumCacheAge = null)
    {
        var rc = cloud.RemoteConfig;
        await rc.SetDefaultsAsync(Defaults);
        await rc.FetchAsync(minimumCacheAge ?? TimeSpan.Zero);
        await rc.ActivateAsync();
        return rc.GetValue(Key).LongValue;
    }

    /// <summary>
    /// Both ends of the `long` range are accepted, and so is a string made up of digits.
    /// </summary>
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
        // The number alone would not do for the case 0, since a key with no value at all also
        // reads as 0; the source tells them apart.
        Assert.Equal(RemoteConfigValueSource.Remote, cloud.RemoteConfig.GetValue(Key).Source);
        // The neighbour "other" holds text that is no number, and that must not cause a warning
        // either.
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The form counts, not just the amount: 1e3 equals 1000 yet is refused, and so is " 7" for its
    /// leading space. 9223372036854775808 is one above `long.MaxValue`.
    /// </summary>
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

        // The fetch itself succeeds; one unusable value costs that key its remote value, not the
        // whole answer.
        Assert.Equal(5, await FetchActivateRead(cloud));
        Assert.Single(_log.Messages(LogLevel.Warning), m => m.Contains(Key, StringComparison.Ordinal) && m.Contains("is ignored", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_absent_key_reads_as_its_default_and_a_key_without_one_as_zero()
    {
        using var cloud = CloudPackage.Create(_dir.Path, FileSource("{\"other\":3}"));
        Assert.Equal(5, await FetchActivateRead(cloud));
        Assert.Equal(RemoteConfigValueSource.Default, cloud.RemoteConfig.GetValue(Key).Source);

        // With neither a remote value nor a default, the read gives 0 marked `Static` instead of
        // throwing.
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
            // Fetched but not yet activated, so the default still shows.
            Assert.Equal(5, cloud.RemoteConfig.GetValue(Key).LongValue);
            Assert.True(await cloud.RemoteConfig.ActivateAsync());
            // The second activation has nothing newly fetched to take over and says so with false.
            Assert.False(await cloud.RemoteConfig.ActivateAsync());
            Assert.Equal(9, cloud.RemoteConfig.GetValue(Key).LongValue);
        }

        // With the source gone, and no fetch or activation in the second run, the 9 can only come
        // from what the first run kept.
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
        // The clock now reads 19:00, 11 hours after the fetch and inside the 12-hour limit, so the
        // 7 in the source must not be seen yet.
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
        // The values fetched at 19:00 are now exactly 12 hours old, so an age equal to the limit
        // already goes back to the source.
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
        // Any other path gets a 404, so the value 11 also proves that the path in the setting was
        // requested.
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
        // The first run activates 21 and closes, which leaves a kept value for the failing run to
        // fall back on.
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
            // This run sets no defaults, so 21 must have been loaded from the kept file and have
            // survived both the failed fetch and the activation after it.
            Assert.Equal(21, cloud.RemoteConfig.GetValue(Key).LongValue);
        }

        Assert.Single(_log.Messages(LogLevel.Warning), m => m.StartsWith("Remote configuration fetch failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_http_source_answering_with_an_error_status_fails_the_fetch()
    {
        // The body is valid and would give 1, so the failure has to come from the status alone.
        using var server = new LoopbackHttpServer(_ => (503, "{\"show_in_app_review\":1}"));
        using var cloud = CloudPackage.Create(_dir.Path, new Dictionary<string, string> { ["remote_config_source"] = server.Url });
        await cloud.RemoteConfig.SetDefaultsAsync(Defaults);

        await Assert.ThrowsAnyAsync<Exception>(() => cloud.RemoteConfig.FetchAsync(TimeSpan.Zero));
        Assert.False(await cloud.RemoteConfig.ActivateAsync());
        Assert.Equal(5, cloud.RemoteConfig.GetValue(Key).LongValue);
    }

    private string ActivePath => Path.Combine(_dir.Path, "cloud", "remote_config_active.json");

    /// <summary>Writes <paramref name="content"/> to <paramref name="path"/>, or links it to /dev/zero when null.</summary>
    private static void Plant(string path, byte[]? content)
    {
        // Kept files are planted before any services exist, so their folder may not be there yet.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (content is null)
        {
            // /dev/zero never reaches an end, so a reader that takes in the whole file without a
            // limit would not return.
            File.CreateSymbolicLink(path, "/dev/zero");
        }
        else
        {
            File.WriteAllBytes(path, content);
        }
    }

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Well-formed JSON of exactly <paramref name="size"/> bytes: <paramref name="head"/>, then a padding member.</summary>
    private static byte[] Padded(string head, int size)
    {
        // The head must be an object left open after at least one member, because a comma follows
        // it. The 2 stands for the closing quote and brace. With the head {"a":1 (6 characters)
        // and size 20, the start is 14 long, 4 spaces follow, and the closing 2 make 20.
        // Characters equal bytes only while the head is ASCII, and a size too small makes the
        // string constructor throw.
        string start = head + ",\"pad\":\"";
        return Bytes(start + new string(' ', size - start.Length - 2) + "\"}");
    }

    public static TheoryData<string> DamagedKeptFiles() =>
    [
        "cut short", "bad literal", "half a character", "not UTF-8", "not an object", "no time", "a value that is not text", "just over the cap", "link to a device",
    ];

    private static byte[]? DamagedKeptFile(string name) => name switch
    {
        "cut short" => Bytes($"{{{At},\"values\":{{\"{Key}\":\"{Marker}"),
        "bad literal" => Bytes($"{{{At},\"values\":{{\"{Key}\":t{Marker}}}}}"),
        "half a character" => Bytes($"{{{At},\"values\":{{\"{Key}\":\"\\ud800{Marker}\"}}}}"),
        "not UTF-8" => [.. Bytes($"{{{At},\"values\":{{\"{Key}\":\""), 0xC3, 0x28, .. Bytes($"{Marker}\"}}}}")],
        "not an object" => Bytes($"[\"{Marker}\"]"),
        "no time" => Bytes($"{{\"values\":{{\"{Key}\":\"{Marker}\"}}}}"),
        "a value that is not text" => Bytes($"{{{At},\"values\":{{\"{Key}\":9,\"{Marker}\":\"x\"}}}}"),
        "just over the cap" => Padded($"{{{At},\"values\":{{\"{Key}\":\"9\",\"{Marker}\":\"x\"}}", Cap + 1),
        "link to a device" => null,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(DamagedKeptFiles))]
    public async Task A_damaged_kept_file_is_set_aside_with_one_warning_naming_it_and_the_default_used(string name)
    {
        byte[]? content = DamagedKeptFile(name);
        Plant(ActivePath, content);

        using (var cloud = CloudPackage.Create(_dir.Path, FileSource($"{{\"{Key}\":12}}")))
        {
            await cloud.RemoteConfig.SetDefaultsAsync(Defaults);
            var value = cloud.RemoteConfig.GetValue(Key);
            Assert.Equal((5L, RemoteConfigValueSource.Default), (value.LongValue, value.Source));

            string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(ActivePath)!, "remote_config_active.json.corrupt-*"));
            if (content is null)
            {
                // The link itself was moved aside, not a copy of what it points to.
                Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
            }
            else
            {
                Assert.Equal(content, File.ReadAllBytes(aside));
            }

            string warning = Assert.Single(_log.Messages(LogLevel.Warning));
            Assert.StartsWith($"Remote configuration file {ActivePath} is damaged (", warning);
            Assert.EndsWith($"; kept aside as {aside} and not used", warning);
            Assert.DoesNotContain(Marker, warning);

            // A later fetch and activation write a good file again.
            await cloud.RemoteConfig.FetchAsync(TimeSpan.Zero);
            Assert.True(await cloud.RemoteConfig.ActivateAsync());
            Assert.Equal(12, cloud.RemoteConfig.GetValue(Key).LongValue);
        }

        // Neither source nor defaults are given, so 12 comes from the file the first run wrote
        // after setting the damaged one aside.
        using (var cloud = CloudPackage.Create(_dir.Path, new Dictionary<string, string>()))
        {
            Assert.Equal(12, cloud.RemoteConfig.GetValue(Key).LongValue);
        }

        // Still the one warning from the first run: the rewritten file loaded without complaint.
        Assert.Single(_log.Messages(LogLevel.Warning));
    }

    public static TheoryData<string> DamagedSources() =>
    [
        "bad literal", "half a character", "not UTF-8", "just over the cap", "link to a device", "a folder", "web answer with a bad literal",
    ];

    [Theory]
    [MemberData(nameof(DamagedSources))]
    public async Task A_damaged_source_fails_the_fetch_with_one_warning_naming_it_and_is_left_as_it_is(string name)
    {
        string path = _dir.File("remote.json");
        // The last arm covers the folder and the web answer, which plant no file; their empty
        // array also skips the byte comparison below.
        byte[]? content = name switch
        {
            "bad literal" => Bytes($"{{\"{Key}\": t{Marker}, \"other\": \"{Marker}\"}}"),
            "half a character" => Bytes($"{{\"{Key}\":\"\\ud800{Marker}\"}}"),
            "not UTF-8" => [.. Bytes($"{{\"{Key}\":\""), 0xFF, .. Bytes($"{Marker}\"}}")],
            "just over the cap" => Padded($"{{\"{Key}\":7,\"{Marker}\":1", Cap + 1),
            "link to a device" => null,
            _ => Array.Empty<byte>(),
        };
        using LoopbackHttpServer? server = name.StartsWith("web", StringComparison.Ordinal)
            ? new LoopbackHttpServer(_ => (200, $"{{\"{Key}\": t{Marker}}}"))
            : null;
        string source = "remote.json";
        // The closing space is part of the check: the name must end there, with nothing attached
        // to it.
        string named = $"the source file {path} ";
        if (name == "a folder")
        {
            Directory.CreateDirectory(path);
        }
        else if (server is not null)
        {
            // The query carries the marker, so the warning has to name the address without its
            // query string.
            source = server.Url + "/config?token=" + Marker;
            named = $"the source {server.Url}/config ";
        }
        else
        {
            Plant(path, content);
        }

        using var cloud = CloudPackage.Create(_dir.Path, new Dictionary<string, string> { ["remote_config_source"] = source });
        await cloud.RemoteConfig.SetDefaultsAsync(Defaults);

        await Assert.ThrowsAnyAsync<Exception>(() => cloud.RemoteConfig.FetchAsync(TimeSpan.Zero));
        Assert.False(await cloud.RemoteConfig.ActivateAsync());
        Assert.Equal(5, cloud.RemoteConfig.GetValue(Key).LongValue);

        string warning = Assert.Single(_log.Messages(LogLevel.Warning));
        Assert.StartsWith("Remote configuration fetch failed: " + named, warning);
        Assert.DoesNotContain(Marker, warning);
        if (content is null && name == "link to a device")
        {
            Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget);
        }
        else if (content is { Length: > 0 })
        {
            Assert.Equal(content, File.ReadAllBytes(path));
        }

        Assert.Equal(name == "a folder", Directory.Exists(path));
        // Unlike a damaged kept file, a damaged source is not renamed.
        Assert.Empty(Directory.GetFiles(_dir.Path, "remote.json.corrupt-*"));
        // Nothing from the failed fetch may reach the disk, where a later run could pick it up.
        Assert.False(File.Exists(Path.Combine(_dir.Path, "cloud", "remote_config_fetched.json")));
    }

    [Fact]
    public async Task Fetched_values_too_large_to_keep_fail_the_fetch_rather_than_leave_a_file_that_is_refused_later()
    {
        // Nested values are kept as their JSON text, quotes escaped: a source under the cap can
        // grow past it once kept.
        var quotes = new StringBuilder("{\"nested\":[");
        // Each turn adds 3 characters, which take at least 5 once both quotes are escaped. The
        // source stops just under 786,432 bytes, below the cap of 1,048,576, while its kept form
        // comes to about 1.31 million.
        while (quotes.Length < (Cap * 3 / 4) - 8)
        {
            quotes.Append("\"\",");
        }

        quotes.Append("\"\"]}");
        using var cloud = CloudPackage.Create(_dir.Path, FileSource(quotes.ToString()));

        await Assert.ThrowsAnyAsync<Exception>(() => cloud.RemoteConfig.FetchAsync(TimeSpan.Zero));

        string warning = Assert.Single(_log.Messages(LogLevel.Warning));
        Assert.StartsWith($"Remote configuration fetch failed: the source file {_dir.File("remote.json")} ", warning);
        Assert.Contains("more than 1 MiB", warning);
        Assert.False(File.Exists(Path.Combine(_dir.Path, "cloud", "remote_config_fetched.json")));
    }
}
