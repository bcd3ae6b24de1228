/*
 * Listens on a free loopback port so a test can see what a client really sends. The constructor
 * starts the listener and an accept loop, which passes each request to a task of its own. That
 * task reads the body, records the request and then asks the responder for an answer, so a request
 * shows in the queue before the client hears back. Disposal releases held requests and stops the
 * listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TubeDive.Engine.Tests.Cloud;

/// <summary>
/// A real HTTP server on 127.0.0.1 for one test: every request is recorded, and answered by
/// the test's responder (status and body), or held until the test ends when it returns null.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    /// <summary>
    /// Overlapping requests call this from several tasks at once, so a responder that keeps state
    /// must synchronise it.
    /// </summary>
    private readonly Func<RecordedRequest, (int Status, string Body)?> _respond;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer(Func<RecordedRequest, (int Status, string Body)?> respond)
    {
        _respond = respond;
        // Ends by the break once a start succeeds. Attempts 0 to 9 may fail and be retried; a
        // failure on attempt 10 no longer matches the filter and reaches the test.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (Exception ex) when (ex is HttpListenerException or SocketException && attempt < 10)
            {
                // Another test (or process) took the port between the probe and the start.
                _listener.Close();
            }
        }

        // The listener is already started here, so a client may connect as soon as the constructor
        // returns, even if the loop is not running yet.
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}";

    /// <summary>
    /// Filled by the handler tasks while the test reads it. The order is that in which bodies were
    /// read to the end, which can differ from arrival when requests overlap.
    /// </summary>
    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    public void Dispose()
    {
        // Cancelling first frees the handlers that hold a request open; stopping the listener then
        // ends the pending wait in the accept loop.
        _stop.Cancel();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port, which is released again before the listener
        // takes it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // The normal way out: a stopped or closed listener makes the pending wait throw.
                return;
            }

            // Not awaited, so a held or slow request does not keep later ones from being accepted.
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        try
        {
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            var recorded = new RecordedRequest(
                context.Request.HttpMethod,
                context.Request.Url!.AbsolutePath,
                context.Request.ContentType,
                body.ToArray());
            Requests.Enqueue(recorded);

            var answer = _respond(recorded);
            if (answer is not { } reply)
            {
                // Ends only through cancellation, which throws and is swallowed by the catch
                // below.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }

            byte[] bytes = Encoding.UTF8.GetBytes(reply.Body);
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = "application/json";
            // Counts UTF-8 bytes, not characters; the two differ for text beyond ASCII.
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes, _stop.Token);
            context.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or OperationCanceledException or IOException or InvalidOperationException)
        {
            // The client went away or the test is over.
        }
    }
}
