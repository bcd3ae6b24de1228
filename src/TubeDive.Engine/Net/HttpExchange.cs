/*
 * Carries one HTTP exchange from request to outcome. SendAsync waits for the reply's headers only,
 * then has ReadLimitedAsync pull the body in chunks, so an oversized reply is dropped before it
 * fills memory. Failures travel as exceptions to the catch clauses of SendAsync, which turn them
 * into an error text with an empty body. The request message stays the caller's to dispose.
 */
using System.Globalization;
using System.Net.Sockets;

namespace TubeDive.Engine.Net;

/// <summary>
/// Sends one request on the shared client with a deadline and a cap on the reply's size, and
/// turns every way it can end into an <see cref="HttpOutcome"/>; it never throws.
/// </summary>
internal static class HttpExchange
{
    /// <summary>Replies larger than this are refused: nothing the game asks for comes close.</summary>
    public const int MaxReplyBytes = 4 * 1024 * 1024;

    public static async Task<HttpOutcome> SendAsync(
        HttpRequestMessage request,
        TimeSpan timeout,
        CancellationToken shutdown,
        int maxReplyBytes = MaxReplyBytes)
    {
        // One token covers both shutdown and deadline, and it is passed to the body read too,
        // because the shared client has no time-out of its own.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(shutdown);
        deadline.CancelAfter(timeout);
        // Lives outside the try so that a failure during the body read still reports the status: a
        // 200 whose body stalls gives 200 with a time-out error.
        int status = 0;
        try
        {
            using HttpResponseMessage response = await SharedHttp.Client
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token)
                .ConfigureAwait(false);
            status = (int)response.StatusCode;
            // Read for error statuses as well, so the caller gets the server's explanation along
            // with the error text.
            byte[] body = await ReadLimitedAsync(response.Content, maxReplyBytes, deadline.Token).ConfigureAwait(false);
            string? error = response.IsSuccessStatusCode
                ? null
                : $"HTTP {status} {response.ReasonPhrase}".TrimEnd();
            return new HttpOutcome(status, body, error);
        }
        catch (OperationCanceledException) when (shutdown.IsCancellationRequested)
        {
            // Shutdown is tested before the time-out because both surface as the same exception
            // type.
            return new HttpOutcome(status, Array.Empty<byte>(), "The request was abandoned: the game is shutting down");
        }
        catch (OperationCanceledException)
        {
            string seconds = timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
            return new HttpOutcome(status, Array.Empty<byte>(), $"Request timed out after {seconds} s");
        }
        catch (ReplyTooLargeException)
        {
            return new HttpOutcome(status, Array.Empty<byte>(), $"The reply is larger than {maxReplyBytes / 1024} KiB; it was not read");
        }
        catch (HttpRequestException ex)
        {
            return new HttpOutcome(status, Array.Empty<byte>(), Describe(ex));
        }
        catch (IOException ex)
        {
            return new HttpOutcome(status, Array.Empty<byte>(), $"The connection failed: {ex.Message}");
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException)
        {
            return new HttpOutcome(status, Array.Empty<byte>(), $"The request could not be sent: {ex.Message}");
        }
    }

    private static string Describe(HttpRequestException ex)
    {
        // The socket error may sit several levels down, so the whole chain is searched before
        // falling back to the outer message.
        for (Exception? inner = ex; inner != null; inner = inner.InnerException)
        {
            if (inner is SocketException socket)
            {
                return $"Cannot connect to the server: {socket.Message}";
            }
        }

        return $"The request failed: {ex.Message}";
    }

    private static async Task<byte[]> ReadLimitedAsync(HttpContent content, int maxBytes, CancellationToken cancel)
    {
        // Refuses early on the declared length; a reply that declares none is caught by the
        // running count below.
        if (content.Headers.ContentLength is long declared && declared > maxBytes)
        {
            throw new ReplyTooLargeException();
        }

        await using Stream stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }

            // Checked before the chunk is stored, so the buffer never outgrows the limit; a body
            // of exactly maxBytes passes.
            if (buffer.Length + read > maxBytes)
            {
                throw new ReplyTooLargeException();
            }

            buffer.Write(chunk, 0, read);
        }
    }

    private sealed class ReplyTooLargeException : Exception
    {
    }
}
