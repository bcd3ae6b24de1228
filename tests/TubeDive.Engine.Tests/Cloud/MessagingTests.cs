/*
 * Tests how the package delivers its token and the messages dropped as files into an inbox folder.
 * The package hands its callbacks to a queue, and the test plays the main thread by draining it,
 * so handlers run only inside Drain and their lists need no lock. That is why waits for a message
 * pass Drain as the step between two checks. Entries that cannot be messages are set aside in a
 * rejected subfolder, except for a folder, which stays where it is.
 */
using TubeDive.Engine.Cloud;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Tests.Storage;
using TubeDive.Engine.Timing;

namespace TubeDive.Engine.Tests.Cloud;

public sealed class MessagingTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly MainThreadQueue _mainThread = new();
    /// <summary>
    /// Taken on the thread that constructs the fixture. The synchronous test that compares against
    /// it runs on that same thread; the asynchronous one reads its own.
    /// </summary>
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    private string Inbox => Path.Combine(_dir.Path, "inbox");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task Each_subscriber_gets_the_runs_token_on_the_main_thread()
    {
        using var cloud = CloudPackage.Create(_dir.Path, dispatch: _mainThread.Enqueue);
        var tokens = new List<(string Token, int Thread)>();
        EventHandler<TokenReceivedEventArgs> first = (_, e) => tokens.Add((e.Token, Environment.CurrentManagedThreadId));
        EventHandler<TokenReceivedEventArgs> second = (_, e) => tokens.Add((e.Token, Environment.CurrentManagedThreadId));

        cloud.Messaging.TokenReceived += first;
        // Subscribes from a pool thread, to show that the thread of delivery does not depend on
        // the thread that subscribed.
        await Task.Run(() => cloud.Messaging.TokenReceived += second);
        Assert.Empty(tokens);
        // Read after the await, because the test may have resumed on another thread than it began
        // on, and the drain below runs on this one.
        int mainThread = Environment.CurrentManagedThreadId;
        _mainThread.Drain();

        Assert.Equal(2, tokens.Count);
        Assert.All(tokens, t => Assert.Equal(mainThread, t.Thread));
        // Both subscribers must be given the same token, not one each.
        Assert.Single(tokens.Select(t => t.Token).Distinct());
        Assert.True(tokens[0].Token.Length >= 32);
    }

    [Fact]
    public void A_file_dropped_into_the_inbox_arrives_once_on_the_main_thread_and_a_bad_one_is_set_aside()
    {
        Directory.CreateDirectory(Inbox);
        File.WriteAllText(Path.Combine(Inbox, "b-bad.json"), "{not json");
        // Backdated by a minute, so the file counts as finished. A bad file written just now could
        // still be in the middle of being written.
        File.SetLastWriteTimeUtc(Path.Combine(Inbox, "b-bad.json"), DateTime.UtcNow.AddMinutes(-1));
        // The .tmp ending marks a file still being written, which must be neither delivered nor
        // set aside.
        File.WriteAllText(Path.Combine(Inbox, "c-writing.json.tmp"), "{}");
        using var log = Log.Capture();
        using var cloud = CloudPackage.Create(_dir.Path, dispatch: _mainThread.Enqueue);
        var received = new List<(CloudMessage Message, int Thread)>();
        cloud.Messaging.MessageReceived += (_, e) => received.Add((e.Message, Environment.CurrentManagedThreadId));

        File.WriteAllText(Path.Combine(Inbox, "a-hello.json"), "{\"from\":\"/topics/news\",\"title\":\"Привет\",\"count\":3}");
        Assert.True(Eventually.True(() => received.Count > 0, _mainThread.Drain), "no message arrived");
        // Needs no drain: setting a file aside happens without the main thread, and may come after
        // the good message has arrived.
        Assert.True(Eventually.True(() => File.Exists(Path.Combine(Inbox, "rejected", "b-bad.json"))), "the bad file was not set aside");
        // Ten rounds of 25 ms make at least 250 ms, long against the 20 ms poll interval, so a
        // second delivery of the same file would show up.
        for (int i = 0; i < 10; i++)
        {
            Thread.Sleep(25);
            _mainThread.Drain();
        }

        var (message, thread) = Assert.Single(received);
        Assert.Equal(_mainThreadId, thread);
        Assert.Equal("/topics/news", message.From);
        // The JSON carries no identifier, so the message takes the file name without its
        // extension.
        Assert.Equal("a-hello", message.MessageId);
        // Only the title is left: "from" has its own property, and "count" is a number, not a
        // string.
        Assert.Equal(new Dictionary<string, string> { ["title"] = "Привет" }, message.Data);
        Assert.False(File.Exists(Path.Combine(Inbox, "a-hello.json")));
        Assert.True(File.Exists(Path.Combine(Inbox, "c-writing.json.tmp")));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("b-bad.json", StringComparison.Ordinal));
    }

    /// <summary>
    /// The strings are keys into PlantUnreadable, which throws for one it does not know.
    /// </summary>
    [Theory]
    [InlineData("lone surrogate")]
    [InlineData("invalid UTF-8")]
    [InlineData("link to /dev/zero")]
    [InlineData("over the cap")]
    [InlineData("not JSON")]
    [InlineData("JSON not an object")]
    [InlineData("from not a string")]
    [InlineData("empty")]
    [InlineData("link to nothing")]
    [InlineData("folder")]
    public void An_unreadable_inbox_entry_is_set_aside_with_one_warning_and_the_messages_behind_it_arrive(string fixture)
    {
        Directory.CreateDirectory(Inbox);
        // Sorts ahead of b-good.json and c-later.json, so the good messages are the ones behind
        // it.
        string bad = Path.Combine(Inbox, "a-bad.json");
        PlantUnreadable(bad, fixture);
        File.WriteAllText(Path.Combine(Inbox, "b-good.json"), "{\"from\":\"/topics/news\",\"title\":\"first\"}");
        using var log = Log.Capture();
        using var cloud = CloudPackage.Create(_dir.Path, dispatch: _mainThread.Enqueue);
        var received = new List<CloudMessage>();
        cloud.Messaging.MessageReceived += (_, e) => received.Add(e.Message);

        Assert.True(Eventually.True(() => received.Count == 1, _mainThread.Drain), $"the good message did not arrive; log: {string.Join(" | ", log.Entries)}");
        // Dropped only after the first message is in, which shows that polling goes on after the
        // bad entry was met.
        File.WriteAllText(Path.Combine(Inbox, "c-later.json"), "{\"from\":\"/topics/news\",\"title\":\"second\"}");
        Assert.True(Eventually.True(() => received.Count == 2, _mainThread.Drain), "a message dropped later did not arrive");

        // Many more polls: the entry is not reported again.
        for (int i = 0; i < 10; i++)
        {
            Thread.Sleep(25);
            _mainThread.Drain();
        }

        Assert.Equal(new[] { "first", "second" }, received.Select(m => m.Data["title"]));
        string rejected = Path.Combine(Inbox, "rejected", "a-bad.json");
        // A folder is reported like the others but left in place, so here the single warning
        // cannot be explained by the entry having gone.
        if (fixture == "folder")
        {
            Assert.True(Directory.Exists(bad), "the folder was moved");
            Assert.False(Path.Exists(rejected));
        }
        else
        {
            Assert.False(Path.Exists(bad), "the bad entry is still in the inbox");
            // The link itself is accepted as proof too, since the target of a moved link may not
            // exist.
            Assert.True(File.Exists(rejected) || new FileInfo(rejected).LinkTarget != null, "the bad entry was not set aside");
        }

        // Selects warnings and anything graver, so an error logged beside the warning would fail
        // the test as well.
        var warning = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("a-bad.json", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_poll_that_fails_unexpectedly_is_reported_once_and_the_inbox_goes_on()
    {
        Directory.CreateDirectory(Inbox);
        File.WriteAllText(Path.Combine(Inbox, "a-hello.json"), "{\"from\":\"/topics/news\"}");
        int handOvers = 0;

        // The first hand-overs to the main thread fail, as if its queue were gone for a moment.
        Action<Action> dispatch = action =>
        {
            // Calls 1 to 3 throw back into the package and call 4 is the first to reach the queue.
            // The count is interlocked because the package calls this from its own threads.
            if (Interlocked.Increment(ref handOvers) <= 3)
            {
                throw new InvalidOperationException("the main thread queue is closed");
            }

            _mainThread.Enqueue(action);
        };
        using var log = Log.Capture();
        using var cloud = CloudPackage.Create(_dir.Path, dispatch: dispatch);
        var received = new List<CloudMessage>();
        cloud.Messaging.MessageReceived += (_, e) => received.Add(e.Message);

        // Arrival after three failed hand-overs means the message was kept and tried again, not
        // lost with the first failure.
        Assert.True(Eventually.True(() => received.Count > 0, _mainThread.Drain), "the message never arrived");
        var message = Assert.Single(received);
        Assert.Equal("/topics/news", message.From);
        // Three failures, yet one warning: the repeats must not be logged again.
        var warning = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("the main thread queue is closed", warning.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Inbox, "a-hello.json")));
    }

    /// <summary>Puts at <paramref name="path"/> an entry that can never be a message, written long enough ago to be finished.</summary>
    private static void PlantUnreadable(string path, string fixture)
    {
        switch (fixture)
        {
            case "lone surrogate":
                // The file itself is plain ASCII and well-formed JSON. The escape names half of a
                // surrogate pair, so the trouble appears only when the string is decoded.
                File.WriteAllText(path, "{\"from\":\"\\ud800\"}");
                break;
            case "invalid UTF-8":
                // Spells {"f":"..."} with the bytes 0xFF and 0xFE inside the string, neither of
                // which can occur in UTF-8.
                File.WriteAllBytes(path, [(byte)'{', (byte)'"', (byte)'f', (byte)'"', (byte)':', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)'}']);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                // Returns instead of breaking, as the other link case does, so the backdating at
                // the end is skipped: neither link points at a regular file of the test's own.
                return;
            case "over the cap":
                // The run of x fills the cap by itself, and the 11 characters of JSON around it
                // take the file over.
                File.WriteAllText(path, "{\"from\":\"" + new string('x', LocalMessaging.MaxMessageBytes) + "\"}");
                break;
            case "not JSON":
                File.WriteAllText(path, "{not json");
                break;
            case "JSON not an object":
                File.WriteAllText(path, "[\"from\"]");
                break;
            case "from not a string":
                // A valid object, but with an object where the sender's text belongs.
                File.WriteAllText(path, "{\"from\":{\"name\":\"news\"}}");
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "link to nothing":
                // The target is not created, so the link dangles.
                File.CreateSymbolicLink(path, path + ".gone");
                return;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(fixture), fixture, "no such fixture");
        }

        // Comes after the content is written, because writing would set the time back to now.
        if (fixture == "folder")
        {
            Directory.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-1));
        }
        else
        {
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-1));
        }
    }
}
