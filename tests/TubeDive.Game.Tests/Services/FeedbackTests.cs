/*
 * Sends feedback and generic requests through the game's request code and checks both the bytes on
 * the wire and what the callback receives. Most tests start a loopback server, put its address
 * into the settings of a headless game, send, and then step frames on the test thread until the
 * answer has come. The server replies from its own tasks, but the callbacks are expected on the
 * thread that steps the game, so they can fill plain lists without locks. After the first callback
 * the tests usually step on for a while, so that a second one would be seen.
 */
using System.Text;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Tests.Support;
using TubeDive.Game.Services;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Services;

public sealed class FeedbackTests : IDisposable
{
    /// <summary>
    /// Mixes what a JSON writer has to escape (quotes, backslash, CR LF, tab, a control character)
    /// with text that must stay as it is, including a fish that takes two chars in C# and four
    /// bytes in UTF-8.
    /// </summary>
    private const string Comment = "He said \"hi\" \\ back\r\nnext line\ttab\u0001 Привет 你好 🐟";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string _data = GameTestHost.NewDataDirectory();

    public void Dispose()
    {
        // Clean-up must not fail a test that passed: a file still held open or a folder that is
        // already gone raises an IOException, which is dropped here. Other exceptions still come
        // out.
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// One run of the callback. The thread id is taken inside the callback, so it tells where the
    /// callback ran and not where the assertion runs.
    /// </summary>
    private sealed record Call(string? Error, ResBase? Result, int Thread);

    /// <summary>
    /// Builds a game whose settings point at the given address. The time-out is text because
    /// settings are string pairs.
    /// </summary>
    private ServicesTestHost StartGame(string baseUrl, string timeoutSeconds = "5")
    {
        var game = new ServicesTestHost(_data, new Dictionary<string, string>
        {
            ["feedback_url"] = baseUrl,
            ["request_timeout_seconds"] = timeoutSeconds,
        });
        // The first step loads the scene that holds the services. Without it there is no request
        // instance and SendFeedback answers with an error at once, as the last test shows.
        game.Host.Step(1f / 60f);
        return game;
    }

    /// <summary>Sends feedback, steps until its callback ran, then a while longer; every call seen.</summary>
    private static List<Call> SendAndWait(ServicesTestHost game, int star = 3, string feedback = Comment)
    {
        var calls = new List<Call>();
        new APIController().SendFeedback(star, feedback, (error, result) => calls.Add(new Call(error, result, Environment.CurrentManagedThreadId)));
        // The callback may not run inside SendFeedback itself, not even for a request that is
        // refused before sending; it has to wait for a later step.
        Assert.Empty(calls);
        Assert.True(game.StepUntil(() => calls.Count > 0), "the callback never ran");
        // Stopping at the first callback would hide a repeated one. The extra frames let it show,
        // and the callers' Assert.Single then fails.
        game.StepAWhile();
        return calls;
    }

    [Fact]
    public void Feedback_is_one_POST_with_one_exact_content_type_and_the_JSON_body_as_raw_UTF8()
    {
        using var server = new RawHttpServer(_ => RawHttpServer.Reply(200, "OK", "application/json", "{\"success\":1,\"message\":\"ok\"}"));
        // The slash at the end is deliberate: joined with the path it must still give one slash,
        // as the request line below checks. Other tests pass the address without it.
        using var game = StartGame(server.Url + "/");

        var call = Assert.Single(SendAndWait(game, star: 3));

        Assert.Null(call.Error);
        var request = Assert.Single(server.Requests);
        Assert.Equal("POST /feedback/send_feedback HTTP/1.1", request.RequestLine);
        // Header returns the value of each matching line, so a repeated Content-Type or an added
        // charset would both fail here.
        Assert.Equal(new[] { "application/json" }, request.Header("Content-Type"));
        string expected = "{\"pjt_id\":3,\"version\":\"" + ApplicationVersion.Text + "\",\"star\":3,"
            + "\"feedback\":\"He said \\\"hi\\\" \\\\ back\\r\\nnext line\\ttab\\u0001 Привет 你好 🐟\"}";
        Assert.Equal(Encoding.UTF8.GetBytes(expected), request.Body);
        Assert.Equal(new[] { request.Body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) }, request.Header("Content-Length"));
    }

    /// <summary>
    /// The error follows the status and the result follows the body, independently of each other: a
    /// 500 with readable JSON gives both, a 200 with plain text gives neither. In the last row
    /// Replace puts a Location line at the end of the head, and the expected "HTTP 302 Found" means
    /// that the redirect is reported, not followed.
    /// </summary>
    public static TheoryData<string, string?, int?, string?> Outcomes() => new()
    {
        // the reply; the error, success and message the callback gets (success null: no result)
        { RawHttpServer.Reply(200, "OK", "application/json", "{\"success\":1,\"message\":\"Спасибо\"}"), null, 1, "Спасибо" },
        { RawHttpServer.Reply(200, "OK", "application/json", "{\"success\":1,\"extra\":[1,2]}"), null, 1, null },
        { RawHttpServer.Reply(500, "Internal Server Error", "application/json", "{\"success\":0,\"message\":\"store down\"}"), "HTTP 500 Internal Server Error", 0, "store down" },
        { RawHttpServer.Reply(500, "Internal Server Error", "text/html", "<html><body>Oops</body></html>"), "HTTP 500 Internal Server Error", null, null },
        { RawHttpServer.Reply(200, "OK", null, string.Empty), null, null, null },
        { RawHttpServer.Reply(200, "OK", "text/plain", "OK, thanks"), null, null, null },
        { RawHttpServer.Reply(200, "OK", "application/json", "{\"success\":\"yes\"}"), null, null, null },
        { RawHttpServer.Reply(302, "Found", "text/plain", string.Empty).Replace("\r\n\r\n", "\r\nLocation: http://example.com/\r\n\r\n", StringComparison.Ordinal), "HTTP 302 Found", null, null },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_reaches_the_callback_once_on_the_main_thread(string reply, string? error, int? success, string? message)
    {
        using var server = new RawHttpServer(_ => reply);
        using var game = StartGame(server.Url);

        var call = Assert.Single(SendAndWait(game));

        Assert.Equal(game.MainThreadId, call.Thread);
        Assert.Equal(error, call.Error);
        // A missing result turns into null here, so a row with success null expects no result,
        // while success 1 with message null expects a result that has no message.
        Assert.Equal(success, call.Result?.success);
        Assert.Equal(message, call.Result?.message);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void A_server_slower_than_the_time_out_gives_one_time_out_error()
    {
        // A null reply makes the server keep the connection open and send nothing, so only the
        // client's own time-out can end the request.
        using var server = new RawHttpServer((_, _) => Task.FromResult<string?>(null));
        using var game = StartGame(server.Url, timeoutSeconds: "0.5");

        var call = Assert.Single(SendAndWait(game));

        // The configured 0.5 must show up in the message. The cast gives the null a type, which
        // the tuple comparison needs.
        Assert.Equal((game.MainThreadId, "Request timed out after 0.5 s", (ResBase?)null), (call.Thread, call.Error, call.Result));
    }

    [Fact]
    public void A_refused_connection_gives_one_connection_error()
    {
        using var refusing = new RefusingPort();
        using var game = StartGame($"http://127.0.0.1:{refusing.Port}");

        var call = Assert.Single(SendAndWait(game));

        Assert.Equal(game.MainThreadId, call.Thread);
        // Only the start of the message is compared, so details that follow it may differ.
        Assert.StartsWith("Cannot connect to the server", call.Error, StringComparison.Ordinal);
        Assert.Null(call.Result);
    }

    /// <summary>
    /// Plain http is refused for a named host, though the other tests use it freely with 127.0.0.1.
    /// The ftp row shows that a local address does not help when the scheme is wrong. The refusal
    /// still arrives through the callback, on the main thread.
    /// </summary>
    [Theory]
    [InlineData("http://feedback.example.com", "only https")]
    [InlineData("", "is not an absolute http(s) address")]
    [InlineData("ftp://127.0.0.1", "is not an http(s) address")]
    public void A_base_address_that_is_not_https_or_local_is_refused_before_sending(string baseUrl, string reason)
    {
        using var game = StartGame(baseUrl);

        var call = Assert.Single(SendAndWait(game));

        Assert.Equal(game.MainThreadId, call.Thread);
        Assert.StartsWith("The request was not sent: ", call.Error, StringComparison.Ordinal);
        Assert.Contains(reason, call.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Three_requests_in_flight_at_once_each_get_their_own_answer_once()
    {
        // Raised from several server tasks at once, hence the Interlocked call; the task that
        // reaches 3 opens the gate for all of them.
        int arrived = 0;
        // With this option the waiting responders resume on their own, instead of running inside
        // the TrySetResult call of the third one.
        var allThere = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new RawHttpServer(async (request, stop) =>
        {
            if (Interlocked.Increment(ref arrived) == 3)
            {
                allThere.TrySetResult();
            }

            // Nobody is answered until all three are waiting.
            await allThere.Task.WaitAsync(TimeSpan.FromSeconds(10), stop);
            // Takes the text between the star key and the next comma: a body containing
            // "star":2,"feedback" gives "2". Sending it back ties each answer to its request.
            string star = Encoding.UTF8.GetString(request.Body).Split("\"star\":")[1].Split(',')[0];
            return RawHttpServer.Reply(200, "OK", "application/json", $"{{\"success\":1,\"message\":\"star {star}\"}}");
        });
        using var game = StartGame(server.Url);

        var calls = new Dictionary<int, List<Call>> { [1] = new(), [2] = new(), [4] = new() };
        // Each pass has its own star variable, so each callback adds to its own list. The
        // callbacks change the lists and not the dictionary.
        foreach (int star in calls.Keys)
        {
            new APIController().SendFeedback(star, $"comment {star}", (e, r) => calls[star].Add(new Call(e, r, Environment.CurrentManagedThreadId)));
        }

        Assert.True(game.StepUntil(() => calls.Values.All(c => c.Count > 0)), "not every callback ran");
        game.StepAWhile();

        // The gate opens only on the third arrival, so a client that held requests back until
        // earlier ones were answered would be caught here.
        Assert.True(allThere.Task.IsCompletedSuccessfully, "the three requests were not in flight at the same time");
        foreach (var (star, list) in calls)
        {
            var call = Assert.Single(list);
            Assert.Equal((game.MainThreadId, (string?)null, $"star {star}"), (call.Thread, call.Error, call.Result?.message));
        }
    }

    [Fact]
    public void A_callback_that_throws_is_reported_and_not_called_again()
    {
        using var server = new RawHttpServer(_ => RawHttpServer.Reply(200, "OK", "application/json", "{\"success\":1}"));
        using var game = StartGame(server.Url);
        int calls = 0;

        new APIController().SendFeedback(5, "fine", (_, _) =>
        {
            // Counted before the throw, otherwise StepUntil would never see that the callback ran.
            calls++;
            throw new InvalidOperationException("the screen is gone");
        });
        Assert.True(game.StepUntil(() => calls > 0), "the callback never ran");
        game.StepAWhile();

        Assert.Equal(1, calls);
        // The exception must be caught and logged while stepping, since one that left Step would
        // fail the test earlier. Exactly one error entry may carry its text.
        Assert.Single(game.LogCapture.Messages(LogLevel.Error), m => m.Contains("the screen is gone", StringComparison.Ordinal));
    }

    [Fact]
    public void The_generic_form_reads_a_successful_answer_as_the_callers_type()
    {
        // The space after "stats" ends the path, so a longer path does not match. Everything else
        // gets the 404.
        using var server = new RawHttpServer(r => r.RequestLine.StartsWith("GET /feedback/stats ", StringComparison.Ordinal)
            ? RawHttpServer.Reply(200, "OK", "application/json", "{\"success\":1,\"message\":\"counted\"}")
            : RawHttpServer.Reply(404, "Not Found", "application/json", "{\"success\":0,\"message\":\"no such call\"}"));
        using var game = StartGame(server.Url);
        var calls = new List<(string? Error, ResBase? Result, ResBase? Value)>();

        APIRequest.Instance!.Request<ResBase>(APIRequest.APIMethod.Get, "feedback/stats", null, null, (e, r, v) => calls.Add((e, r, v)));
        APIRequest.Instance!.Request<ResBase>(APIRequest.APIMethod.Get, "feedback/other", null, null, (e, r, v) => calls.Add((e, r, v)));
        Assert.True(game.StepUntil(() => calls.Count == 2), "the callbacks never ran");

        // The two answers may come in either order, so they are told apart by their error and not
        // by their position.
        var ok = calls.Single(c => c.Error == null);
        // A success fills only the typed value and leaves the result null. A failure does the
        // reverse: the server's message arrives in the result and the value stays null.
        Assert.Equal((null, "counted"), (ok.Result, ok.Value?.message));
        var missing = calls.Single(c => c.Error != null);
        Assert.Equal(("HTTP 404 Not Found", "no such call", null), (missing.Error, missing.Result?.message, missing.Value));
        Assert.All(server.Requests, r => Assert.Empty(r.Body));
    }

    [Fact]
    public void Without_a_request_instance_the_callback_gets_an_error_instead_of_a_crash()
    {
        // No step is made, so the scene with the services has not been loaded. The callback
        // therefore runs inside SendFeedback, and the list can be checked straight away.
        using var game = new ServicesTestHost(_data);
        var calls = new List<string?>();

        new APIController().SendFeedback(4, "no game yet", (e, _) => calls.Add(e));

        Assert.Equal(new[] { "The feedback service is not available" }, calls);
    }
}
