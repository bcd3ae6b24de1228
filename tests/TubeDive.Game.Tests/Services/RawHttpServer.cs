/*
 * Accepts connections in a background loop that the constructor starts, and serves each one in a
 * task of its own: read one request, queue it, ask the responder, write the reply, close. The
 * request is queued before the responder runs, so a test that has seen a reply also finds the
 * request in the queue. One cancellation token runs through the waits, and Dispose cancels it to
 * end the loop and any held connections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TubeDive.Game.Tests.Services;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 written for the tests: it keeps every request as it
/// came over the wire (head lines and body bytes) and sends back exactly the bytes the
/// test's responder gives, or nothing at all while the responder holds.
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers can run side by side. The real number is
    /// known only after Start, which the constructor calls before anyone can read Url.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Gives the text to send, or null to leave the client waiting until Dispose.
    /// </summary>
    private readonly Func<RawRequest, CancellationToken, Task<string?>> _respond;
    private readonly CancellationTokenSource _stop = new();

    public RawHttpServer(Func<RawRequest, CancellationToken, Task<string?>> respond)
    {
        _respond = respond;
        _listener.Start();
        // The listener is already started, so a client that connects before the loop runs waits in
        // the queue and is not refused.
        _ = Task.Run(AcceptAsync);
    }

    public RawHttpServer(Func<RawRequest, string> respond)
        : this((r, _) => Task.FromResult<string?>(respond(r)))
    {
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public ConcurrentQueue<RawRequest> Requests { get; } = new();

    /// <summary>A whole reply: status line, the given content type, a length, and the body as UTF-8.</summary>
    public static string Reply(int status, string reason, string? contentType, string body)
    {
        var text = new StringBuilder();
        text.Append("HTTP/1.1 ").Append(status).Append(' ').Append(reason).Append("\r\n");
        if (contentType != null)
        {
            text.Append("Content-Type: ").Append(contentType).Append("\r\n");
        }

        // The length counts bytes, not chars: "Спасибо" has 7 chars but takes 14 bytes. A char
        // count would cut the body short.
        text.Append("Content-Length: ").Append(Encoding.UTF8.GetByteCount(body)).Append("\r\n");
        // Each connection serves one request and is then closed, so the client is told not to
        // reuse it.
        text.Append("Connection: close\r\n\r\n").Append(body);
        return text.ToString();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }

            // Not awaited, so the loop accepts the next client while earlier ones are still held
            // by their responders.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream);
                Requests.Enqueue(request);
                string? reply = await _respond(request, _stop.Token);
                if (reply == null)
                {
                    // Ends only by cancellation, which throws and is caught below; until then the
                    // open connection looks like a server that is still working.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }

                await stream.WriteAsync(Encoding.UTF8.GetBytes(reply), _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
                // The client went away or the test is over.
            }
        }
    }

    private async Task<RawRequest> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reading single bytes stops exactly behind the blank line, so no byte of the body is
        // swallowed with the head.
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0)
            {
                throw new IOException("the client closed the connection inside the head");
            }

            buffer.Add(one[0]);
        }

        string head = Encoding.ASCII.GetString(buffer.ToArray());
        string[] lines = head.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        // Without a Content-Length line this is 0 and the body is empty, as for a GET.
        int length = lines.Skip(1)
            .Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            .Select(l => int.Parse(l["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture))
            .FirstOrDefault();
        byte[] body = new byte[length];
        // Waits for the full length however the bytes are split up. If the client closes too early
        // it throws an IOException, and the request is never queued.
        await stream.ReadExactlyAsync(body, _stop.Token);
        return new RawRequest(lines[0], lines.Skip(1).ToArray(), body);
    }

    /// <summary>
    /// The count is tested first because indexing four from the end would throw on a shorter list.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
