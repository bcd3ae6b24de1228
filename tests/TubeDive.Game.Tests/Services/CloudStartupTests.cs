/*
 * Runs the game's cloud start-up against a temporary data directory and checks the remote
 * configuration, analytics and push messages. Most tests write a value with FileSource, play a run
 * with RunUntilActivated and look at the number it settled on; repeated runs share the directory,
 * so one run's cache is there for the next. The first test uses a local HTTP server instead, to
 * hold the reply back and see the game running on its default. Disk contents are compared where a
 * run must leave nothing behind.
 */
using TubeDive.Engine.Cloud;
using TubeDive.Engine.Diagnostics;
using TubeDive.Game.Services;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Services;

public sealed class CloudStartupTests : IDisposable
{
    /// <summary>
    /// One directory per test case, shared by the successive game runs within it.
    /// </summary>
    private readonly string _data = GameTestHost.NewDataDirectory();

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Looked up on each use, so after a second game starts it gives that game's controller and not
    /// the previous one's.
    /// </summary>
    private static RemoteConfigController Remote => RemoteConfigController.Instance!;

    /// <summary>
    /// Writes the value unquoted, so "9" becomes a JSON number. Calling it again overwrites the
    /// file, which is how a test changes the value between runs.
    /// </summary>
    private Dictionary<string, string> FileSource(string valueJson)
    {
        File.WriteAllText(Path.Combine(_data, "remote.json"), $"{{\"show_in_app_review\":{valueJson}}}");
        return new Dictionary<string, string> { ["remote_config_source"] = "remote.json" };
    }

    /// <summary>One run of the game up to the end of its remote-configuration start-up; returns the value it settled on.</summary>
    private long RunUntilActivated(Dictionary<string, string> settings, bool debug = true)
    {
        using var game = new ServicesTestHost(_data, settings, debug);
        game.StartAndWaitForCloud();
        // IsInitializing goes from false to true when a value has been activated, so true means
        // finished here.
        Assert.True(game.StepUntil(() => Remote.IsInitializing), "the remote configuration was never activated");
        return Remote.NumToShowInAppReview;
    }

    [Fact]
    public void The_game_plays_at_once_with_5_and_takes_the_remote_value_when_it_arrives()
    {
        // With this option SetResult does not run the waiting server code inline on the test's
        // thread.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new RawHttpServer(async (_, stop) =>
        {
            // Holds the reply until the test releases it; the stop token ends the wait if the
            // server shuts down first.
            await release.Task.WaitAsync(stop);
            return RawHttpServer.Reply(200, "OK", "application/json", "{\"show_in_app_review\":7}");
        });
        using var game = new ServicesTestHost(_data, new Dictionary<string, string> { ["remote_config_source"] = server.Url + "/config" }, debug: true);

        game.StartAndWaitForCloud();
        Assert.Equal(DependencyStatus.Available, CloudServicesInitializer.DependencyStatus);
        // Waits for the request to arrive, so the check for 5 below is made while a fetch is
        // really pending.
        Assert.True(game.StepUntil(() => !server.Requests.IsEmpty), "remote configuration was never fetched");
        game.StepAWhile();
        Assert.Equal((5L, false), (Remote.NumToShowInAppReview, Remote.IsInitializing));

        release.SetResult();
        Assert.True(game.StepUntil(() => Remote.IsInitializing), "the fetched value was never activated");
        Assert.Equal(7, Remote.NumToShowInAppReview);

        // The rest of the start-up: analytics on, the installation tagged, the push listener started.
        Assert.True(game.Host.Cloud.Analytics.CollectionEnabled);
        Assert.NotNull(game.Host.FindObjectOfType<CloudServicesInitializer>()!.App);
        string id = File.ReadAllText(Path.Combine(_data, "cloud", "installation_id")).Trim();
        Assert.True(game.StepUntil(() => File.Exists(Path.Combine(_data, "analytics", "user_properties.json"))), "the installation was never tagged");
        Assert.Equal($"{{\"installation_id\":\"{id}\"}}", File.ReadAllText(Path.Combine(_data, "analytics", "user_properties.json")));
        Assert.True(game.StepUntil(() => game.LogCapture.Contains(LogLevel.Info, "Received a registration token")), "no token arrived");
        // Checked after the token message has been logged, so that message is covered too: the id
        // must not show up in any entry.
        Assert.DoesNotContain(game.LogCapture.Entries, e => e.Message.Contains(id, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("0", 0L)]
    [InlineData("-3", -3L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    public void A_fetched_value_is_taken_as_is(string json, long expected)
    {
        // Zero and negative values are not replaced by the default of 5. The largest long must
        // arrive exactly, which a detour through a double would not allow.
        Assert.Equal(expected, RunUntilActivated(FileSource(json)));
    }

    [Fact]
    public void With_the_check_failing_the_game_plays_on_with_5_and_starts_nothing()
    {
        // A healthy run first, so there is a cached 9 and the files to compare with. The failing
        // run must then show 5, not the cached 9 or the new 11.
        Assert.Equal(9, RunUntilActivated(FileSource("9")));
        var settings = FileSource("11");
        settings["cloud_force_dependency_failure"] = "true";
        string fetchedBefore = File.ReadAllText(Path.Combine(_data, "cloud", "remote_config_fetched.json"));
        string[] linesBefore = AllEventLines();

        using (var game = new ServicesTestHost(_data, settings, debug: true))
        {
            game.StartAndWaitForCloud();
            Assert.Equal(DependencyStatus.ForcedFailure, CloudServicesInitializer.DependencyStatus);
            // Sent while the services are down; the comparison of event lines at the end shows
            // that it was not stored.
            AnalyticsTracking.TrackingLevelLength("3.5", "1", true, 1, 1, 0, 1, 0, 0, 0, 0, 0, 0, 0);
            game.StepAWhile(120);

            Assert.Equal((5L, false), (Remote.NumToShowInAppReview, Remote.IsInitializing));
            Assert.False(game.Host.Cloud.Analytics.CollectionEnabled);
            Assert.Null(game.Host.FindObjectOfType<CloudServicesInitializer>()!.App);
            Assert.False(game.LogCapture.Contains(LogLevel.Info, "Received a registration token"));
        }

        // An unchanged file shows that 11 was never fetched.
        Assert.Equal(fetchedBefore, File.ReadAllText(Path.Combine(_data, "cloud", "remote_config_fetched.json")));
        Assert.Equal(linesBefore, AllEventLines());
    }

    [Fact]
    public void An_activated_value_is_kept_for_the_next_run_when_the_source_is_gone()
    {
        Assert.Equal(9, RunUntilActivated(FileSource("9")));
        File.Delete(Path.Combine(_data, "remote.json"));

        // Getting 9 and not the default 5 means the value came from what the first run stored.
        Assert.Equal(9, RunUntilActivated(new Dictionary<string, string> { ["remote_config_source"] = "remote.json" }));
    }

    [Theory]
    [InlineData(true, 8L)]
    [InlineData(false, 3L)]
    public void With_debug_every_start_fetches_and_otherwise_values_are_served_from_the_cache(bool debug, long expected)
    {
        // Fills the cache with 3. The source then changes to 8, which a debug run fetches at once,
        // while a normal run still answers 3.
        Assert.Equal(3, RunUntilActivated(FileSource("3"), debug: false));

        Assert.Equal(expected, RunUntilActivated(FileSource("8"), debug));
    }

    [Fact]
    public void A_message_dropped_into_the_inbox_is_logged_with_its_sender()
    {
        using var game = new ServicesTestHost(_data);
        game.StartAndWaitForCloud();
        // The message is dropped only after the token has arrived, so the listener is known to be
        // running.
        Assert.True(game.StepUntil(() => game.LogCapture.Contains(LogLevel.Info, "Received a registration token")), "push messaging never started");

        Directory.CreateDirectory(Path.Combine(_data, "inbox"));
        File.WriteAllText(Path.Combine(_data, "inbox", "m1.json"), "{\"from\":\"/topics/levels\",\"body\":\"New levels!\"}");

        Assert.True(game.StepUntil(() => game.LogCapture.Contains(LogLevel.Info, "Received a new message from: /topics/levels")), "the message was not logged");
    }

    /// <summary>
    /// Returns an empty array when no analytics folder exists yet. The files are sorted by name
    /// because GetFiles promises no order, and two calls must be comparable.
    /// </summary>
    private string[] AllEventLines()
    {
        string folder = Path.Combine(_data, "analytics");
        return Directory.Exists(folder)
            ? Directory.GetFiles(folder, "events-*.jsonl").Order(StringComparer.Ordinal).SelectMany(File.ReadAllLines).ToArray()
            : Array.Empty<string>();
    }
}
