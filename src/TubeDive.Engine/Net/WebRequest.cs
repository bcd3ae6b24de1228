using System.Text;

namespace TubeDive.Engine.Net;

/// <summary>
/// One web request: its address, method, headers and raw body; once sent, its outcome (the
/// status, the reply's text and an error text when it failed). The reply is always kept
/// in memory (up to 4 MiB). Made by <see cref="WebRequests"/>; used on the main thread.
/// </summary>
public sealed class WebRequest
{
    private readonly WebRequests _owner;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private WebRequestOperation? _operation;
    private byte[] _download = Array.Empty<byte>();
    private string? _downloadText;

    internal WebRequest(WebRequests owner, string url, HttpMethod method)
    {
        _owner = owner;
        Url = url ?? string.Empty;
        Method = method;
    }

    public string Url { get; }

    public HttpMethod Method { get; }

    /// <summary>The bytes sent as the body, exactly as given; null sends none.</summary>
    public byte[]? UploadBody { get; set; }

    /// <summary>The headers to send, in the order they were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    /// <summary>True once the outcome is known (on the main thread).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Null on success; otherwise what went wrong: an error status, a time-out, a refused address …</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the reply, 0 when none arrived.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>The reply body as received.</summary>
    public ReadOnlySpan<byte> DownloadBytes => _download;

    /// <summary>The reply body read as UTF-8 text; empty when there was none.</summary>
    public string DownloadText => _downloadText ??= Encoding.UTF8.GetString(_download);

    /// <summary>Sets a header, replacing an earlier value under the same name (names compare without case).</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (_operation != null)
        {
            throw new InvalidOperationException("Headers cannot change once the request is sent.");
        }

        int at = _headers.FindIndex(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        if (at >= 0)
        {
            _headers[at] = new KeyValuePair<string, string>(name, value);
        }
        else
        {
            _headers.Add(new KeyValuePair<string, string>(name, value));
        }
    }

    /// <summary>
    /// Sends the request and returns at once. The operation completes on the main thread at
    /// the start of a later frame, successful or not, exactly once. A request can be sent once.
    /// </summary>
    public WebRequestOperation Send()
    {
        if (_operation != null)
        {
            throw new InvalidOperationException("A web request can be sent only once.");
        }

        var operation = new WebRequestOperation(this);
        _operation = operation;

        string? refusal = null;
        HttpRequestMessage? message = null;
        if (_owner.IsShutDown)
        {
            refusal = "The request was not sent: the game is shutting down";
        }
        else if (!WebAddressPolicy.TryCheck(Url, out Uri uri, out string problem))
        {
            refusal = $"The request was not sent: {problem}";
        }
        else if (!TryBuildMessage(uri, out message, out string headerProblem))
        {
            refusal = $"The request was not sent: {headerProblem}";
        }

        if (refusal != null || message == null)
        {
            var outcome = new HttpOutcome(0, Array.Empty<byte>(), refusal ?? "The request was not sent");
            _owner.ToMainThread(() => Complete(outcome));
            return operation;
        }

        _ = RunAsync(message);
        return operation;
    }

    private async Task RunAsync(HttpRequestMessage message)
    {
        HttpOutcome outcome;
        using (message)
        {
            outcome = await HttpExchange.SendAsync(message, _owner.Timeout, _owner.ShutdownToken).ConfigureAwait(false);
        }

        if (!_owner.IsShutDown)
        {
            _owner.ToMainThread(() => Complete(outcome));
        }
    }

    private bool TryBuildMessage(Uri uri, out HttpRequestMessage? message, out string problem)
    {
        message = new HttpRequestMessage(Method, uri);
        if (UploadBody != null)
        {
            // Byte content carries no headers of its own: the body goes out as given and
            // the content type is exactly what the caller sets.
            message.Content = new ByteArrayContent(UploadBody);
        }

        foreach (var (name, value) in _headers)
        {
            if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
            {
                problem = $"the value of header '{name}' holds a line break";
                message.Dispose();
                message = null;
                return false;
            }

            bool added = message.Headers.TryAddWithoutValidation(name, value)
                || (message.Content?.Headers.TryAddWithoutValidation(name, value) ?? IsContentHeader(name));
            if (!added)
            {
                problem = $"'{name}' is not a valid header name";
                message.Dispose();
                message = null;
                return false;
            }
        }

        problem = string.Empty;
        return true;
    }

    /// <summary>A content header set on a request without a body has nothing to describe: it is left out.</summary>
    private static bool IsContentHeader(string name)
    {
        using var probe = new ByteArrayContent(Array.Empty<byte>());
        return probe.Headers.TryAddWithoutValidation(name, "x");
    }

    private void Complete(HttpOutcome outcome)
    {
        ResponseCode = outcome.StatusCode;
        _download = outcome.Body;
        _downloadText = null;
        Error = outcome.Error;
        IsDone = true;
        _operation!.MarkDone();
    }
}
