/*
 * Runs the analytics upload end to end: the package writes batches into an outbox folder on disk,
 * and an uploader posts them to a collector. The tests build the package in a temporary directory,
 * turn collection on, and log an event or plant a file. Uploading goes on in other threads, so
 * they poll the collector, the outbox or the captured log until the expected state shows, and only
 * then assert. A file gone from the outbox is the sign that its batch has been dealt with.
 */
using System.Text.Json;
using TubeDive.Engine.Cloud;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Tests.Storage;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Cloud;

public sealed class AnalyticsUploadTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// Opened along with the fixture, before a test body builds the package, so warnings from the
    /// package's start are caught too.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();

    private string Outbox => Path.Combine(_dir.Path, "analytics", "outbox");

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void A_batch_is_posted_as_JSON_and_tried_again_after_a_server_error()
    {
        int calls = 0;
        // The responder runs on the server's tasks, so the count is interlocked: request 1 gets a
        // 500, request 2 and later get a 200.
        using var collector = new LoopbackHttpServer(_ => Interlocked.Increment(ref calls) == 1 ? (500, "{}") : (200, "{}"));
        using (var cloud = CloudPackage.Create(_dir.Path, new Dictionary<string, string> { ["analytics_url"] = collector.Url + "/collect" }))
        {
            // Shares its name with a top-level field of the batch. The assertions below show the
            // two stay apart: the package's own identifier at the top, this value under
            // user_properties.
            cloud.Analytics.SetUserProperty("installation_id", "someone");
            cloud.Analytics.SetAnalyticsCollectionEnabled(true);
            cloud.Analytics.LogEvent("LEVEL_LENGTH", new AnalyticsParameter("LEVEL_UP", "3"));

            // The request count is tested first, so the outbox is not enumerated before the
            // package has made it; a missing folder would throw. The count alone is not enough
            // either, as the server records a request before answering it, while the file still
            // waits for that answer.
            Assert.True(Eventually.True(() => collector.Requests.Count >= 2 && !Directory.EnumerateFiles(Outbox).Any()), "the batch never got through");
        }

        var attempts = collector.Requests.ToArray();
        Assert.All(attempts, r =>
        {
            Assert.Equal("POST", r.Method);
            Assert.Equal("/collect", r.Path);
            Assert.Equal("application/json", r.ContentType);
        });
        Assert.Equal(attempts[0].BodyText, attempts[1].BodyText);

        var body = JsonDocument.Parse(attempts[1].Body).RootElement;
        string id = CloudPackage.InstallationId(_dir.Path);
        Assert.Equal(id, body.GetProperty("installation_id").GetString());
        Assert.Equal("someone", body.GetProperty("user_properties").GetProperty("installation_id").GetString());
        // The logged event is one line in the day file, and the batch must carry that line
        // character for character: GetRawText returns the JSON text as sent, not a reformatted
        // copy.
        string line = Assert.Single(Directory.GetFiles(Path.Combine(_dir.Path, "analytics"), "events-*.jsonl").SelectMany(File.ReadAllLines));
        Assert.Equal(line, Assert.Single(body.GetProperty("events").EnumerateArray()).GetRawText());
    }

    [Fact]
    public void What_could_not_be_sent_stays_on_disk_and_goes_at_the_next_start()
    {
        // Shared by both runs: the address points at the refusing port for the first package and
        // is swapped for the collector before the second.
        var settings = new Dictionary<string, string>();
        using (var refusing = new RefusingPort())
        {
            settings["analytics_url"] = $"http://127.0.0.1:{refusing.Port}/collect";
            // Disposed at the end of the block before the port is, so uploads are still refused
            // while the package shuts down.
            using var cloud = CloudPackage.Create(_dir.Path, settings);
            cloud.Analytics.SetAnalyticsCollectionEnabled(true);
            cloud.Analytics.LogEvent("FIRST_RUN");
            // The warning proves an attempt was made and failed. Without this wait, the package
            // could close before trying, and the file left behind would prove less.
            Assert.True(Eventually.True(() => _log.Messages(LogLevel.Warning).Any(m => m.StartsWith("Analytics upload", StringComparison.Ordinal))), "no upload was tried");
        }

        string kept = Assert.Single(Directory.GetFiles(Outbox));
        string keptBody = File.ReadAllText(kept);

        using var collector = new LoopbackHttpServer(_ => (204, string.Empty));
        settings["analytics_url"] = collector.Url + "/collect";
        using (var cloud = CloudPackage.Create(_dir.Path, settings))
        {
            // No event is logged in this run, so whatever reaches the collector must have come
            // from the outbox on disk.
            cloud.Analytics.SetAnalyticsCollectionEnabled(true);
            Assert.True(Eventually.True(() => !Directory.EnumerateFiles(Outbox).Any()), "the kept batch was not sent");
        }

        Assert.Equal(keptBody, Assert.Single(collector.Requests).BodyText);
    }

    [Fact]
    public void A_file_in_the_outbox_larger_than_any_batch_is_dropped_unsent()
    {
        Directory.CreateDirectory(Outbox);
        // Has the shape of the package's own batch names: twenty digits, a dash and a six-digit
        // number.
        string planted = Path.Combine(Outbox, "00000000000000000001-000001.json");
        using (var file = File.Create(planted))
        {
            // Sets the length without writing any content, one byte over the limit, which is the
            // smallest size that must be dropped.
            file.SetLength(AnalyticsUploader.MaxBatchBytes + 1L);
        }

        using var collector = new LoopbackHttpServer(_ => (200, "{}"));
        using (var cloud = CloudPackage.Create(_dir.Path, new Dictionary<string, string> { ["analytics_url"] = collector.Url + "/collect" }))
        {
            cloud.Analytics.SetAnalyticsCollectionEnabled(true);
            Assert.True(Eventually.True(() => !File.Exists(planted)), "the oversized file was never dealt with");
        }

        Assert.Empty(collector.Requests);
        Assert.Contains("larger than", Assert.Single(_log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases break the rule in different ways: the first is plain http to a host that is not
    /// local, the second is local but uses a scheme other than http.
    /// </summary>
    [Theory]
    [InlineData("http://collector.example.com/collect")]
    [InlineData("ftp://127.0.0.1/collect")]
    public void A_collector_address_that_is_not_https_or_local_is_refused(string address)
    {
        // There is no polling here: closing the package has to get the queued event onto disk
        // before the day file is read.
        using (var cloud = CloudPackage.Create(_dir.Path, new Dictionary<string, string> { ["analytics_url"] = address }))
        {
            cloud.Analytics.SetAnalyticsCollectionEnabled(true);
            cloud.Analytics.LogEvent("STILL_WRITTEN");
        }

        Assert.Single(Directory.GetFiles(Path.Combine(_dir.Path, "analytics"), "events-*.jsonl").SelectMany(File.ReadAllLines));
        // With no usable collector the outbox folder is not even created, though the event itself
        // is still kept in the day file.
        Assert.False(Directory.Exists(Outbox));
        Assert.Single(_log.Messages(LogLevel.Warning), m => m.StartsWith("Analytics are not uploaded", StringComparison.Ordinal));
    }
}
