using TubeDive.Engine.Cloud;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Tests.Storage;
using TubeDive.Engine.Timing;

namespace TubeDive.Engine.Tests.Cloud;

public sealed class MessagingTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly MainThreadQueue _mainThread = new();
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
        await Task.Run(() => cloud.Messaging.TokenReceived += second);
        Assert.Empty(tokens);
        int mainThread = Environment.CurrentManagedThreadId;
        _mainThread.Drain();

        Assert.Equal(2, tokens.Count);
        Assert.All(tokens, t => Assert.Equal(mainThread, t.Thread));
        Assert.Single(tokens.Select(t => t.Token).Distinct());
        Assert.True(tokens[0].Token.Length >= 32);
    }

    [Fact]
    public void A_file_dropped_into_the_inbox_arrives_once_on_the_main_thread_and_a_bad_one_is_set_aside()
    {
        Directory.CreateDirectory(Inbox);
        File.WriteAllText(Path.Combine(Inbox, "b-bad.json"), "{not json");
        File.SetLastWriteTimeUtc(Path.Combine(Inbox, "b-bad.json"), DateTime.UtcNow.AddMinutes(-1));
        File.WriteAllText(Path.Combine(Inbox, "c-writing.json.tmp"), "{}");
        using var log = Log.Capture();
        using var cloud = CloudPackage.Create(_dir.Path, dispatch: _mainThread.Enqueue);
        var received = new List<(CloudMessage Message, int Thread)>();
        cloud.Messaging.MessageReceived += (_, e) => received.Add((e.Message, Environment.CurrentManagedThreadId));

        File.WriteAllText(Path.Combine(Inbox, "a-hello.json"), "{\"from\":\"/topics/news\",\"title\":\"Привет\",\"count\":3}");
        Assert.True(Eventually.True(() => received.Count > 0, _mainThread.Drain), "no message arrived");
        Assert.True(Eventually.True(() => File.Exists(Path.Combine(Inbox, "rejected", "b-bad.json"))), "the bad file was not set aside");
        for (int i = 0; i < 10; i++)
        {
            Thread.Sleep(25);
            _mainThread.Drain();
        }

        var (message, thread) = Assert.Single(received);
        Assert.Equal(_mainThreadId, thread);
        Assert.Equal("/topics/news", message.From);
        Assert.Equal("a-hello", message.MessageId);
        Assert.Equal(new Dictionary<string, string> { ["title"] = "Привет" }, message.Data);
        Assert.False(File.Exists(Path.Combine(Inbox, "a-hello.json")));
        Assert.True(File.Exists(Path.Combine(Inbox, "c-writing.json.tmp")));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("b-bad.json", StringComparison.Ordinal));
    }
}
