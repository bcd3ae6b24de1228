using TubeDive.Engine.Net;
using TubeDive.Engine.Tests.Cloud;
using TubeDive.Engine.Timing;

namespace TubeDive.Engine.Tests.Net;

public sealed class WebRequestsTests : IDisposable
{
    private readonly MainThreadQueue _mainThread = new();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;
    private readonly WebRequests _web;

    // Long enough for a loopback reply of a megabyte on a machine busy with other builds; the
    // time-out test makes its own short one.
    public WebRequestsTests() => _web = new WebRequests(_mainThread, TimeSpan.FromSeconds(10));

    public void Dispose() => _web.Dispose();

    /// <summary>Sends and drains the queue, as frames would, until the request completes; returns the completions seen.</summary>
    private List<int> SendAndWait(WebRequest request)
    {
        var completions = new List<int>();
        var operation = request.Send();
        operation.Completed += _ => completions.Add(Environment.CurrentManagedThreadId);
        Assert.False(operation.IsDone);
        Assert.True(Eventually.True(() => operation.IsDone, _mainThread.Drain), "the request never completed");
        Thread.Sleep(20);
        _mainThread.Drain();
        return completions;
    }

    [Theory]
    [InlineData("http://feedback.example.com/feedback/send_feedback")]
    [InlineData("/feedback/send_feedback")]
    [InlineData("")]
    public void A_refused_address_completes_once_on_the_main_thread_with_the_reason(string url)
    {
        var request = _web.Post(url);
        request.UploadBody = new byte[] { 1, 2, 3 };

        var completions = SendAndWait(request);

        Assert.Equal(new[] { _mainThreadId }, completions);
        Assert.StartsWith("The request was not sent: ", request.Error, StringComparison.Ordinal);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_the_time_out()
    {
        using var server = new LoopbackHttpServer(_ => null);
        using var impatient = new WebRequests(_mainThread, TimeSpan.FromSeconds(0.3));
        var request = impatient.Get(server.Url + "/slow");

        var completions = SendAndWait(request);

        Assert.Equal(new[] { _mainThreadId }, completions);
        Assert.Equal("Request timed out after 0.3 s", request.Error);
    }

    [Fact]
    public void An_error_status_keeps_its_body_and_a_reply_too_large_is_refused()
    {
        using var server = new LoopbackHttpServer(r => r.Path == "/big" ? (200, new string('x', HttpExchange.MaxReplyBytes + 1)) : (500, "{\"success\":0}"));

        var failing = _web.Get(server.Url + "/fail");
        SendAndWait(failing);
        Assert.Equal((500, "HTTP 500 Internal Server Error", "{\"success\":0}"), (failing.ResponseCode, failing.Error, failing.DownloadText));

        var big = _web.Get(server.Url + "/big");
        SendAndWait(big);
        Assert.StartsWith("The reply is larger than", big.Error, StringComparison.Ordinal);
        Assert.Equal(string.Empty, big.DownloadText);
    }

    [Fact]
    public void A_header_set_twice_is_sent_once_and_a_line_break_in_a_value_is_refused()
    {
        var request = _web.Post("https://feedback.example.com/x");
        request.SetRequestHeader("Content-Type", "text/plain");
        request.SetRequestHeader("content-type", "application/json");
        Assert.Equal(new[] { new KeyValuePair<string, string>("content-type", "application/json") }, request.Headers);

        var injected = _web.Get("http://127.0.0.1:1/");
        injected.SetRequestHeader("X-Note", "a\r\nHost: elsewhere");
        SendAndWait(injected);
        Assert.Equal("The request was not sent: the value of header 'X-Note' holds a line break", injected.Error);
    }
}
