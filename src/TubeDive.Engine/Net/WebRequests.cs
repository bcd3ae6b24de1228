using TubeDive.Engine.Timing;

namespace TubeDive.Engine.Net;

/// <summary>
/// The host's web-request facility: makes GET and POST requests that are sent on the
/// process's one shared <see cref="HttpClient"/> and completed on the main thread, at the
/// start of a frame. Every request has a deadline (<see cref="Timeout"/>, from the settings),
/// so a server that never answers cannot hold a flow for ever. Only https addresses are
/// used, and plain http to this machine.
/// </summary>
public sealed class WebRequests : IDisposable
{
    private readonly MainThreadQueue _mainThread;
    private readonly CancellationTokenSource _shutdown = new();

    public WebRequests(MainThreadQueue mainThread, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        if (timeout <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "A request needs a positive time-out.");
        }

        _mainThread = mainThread;
        Timeout = timeout;
    }

    /// <summary>How long a request may take, from sending to the last byte of the reply.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>A GET request for <paramref name="url"/>.</summary>
    public WebRequest Get(string url) => new(this, url, HttpMethod.Get);

    /// <summary>A POST request for <paramref name="url"/>; give it a body with <see cref="WebRequest.UploadBody"/>.</summary>
    public WebRequest Post(string url) => new(this, url, HttpMethod.Post);

    /// <summary>Abandons the requests in flight; their completions are not delivered any more.</summary>
    public void Dispose()
    {
        if (!_shutdown.IsCancellationRequested)
        {
            _shutdown.Cancel();
        }
    }

    internal bool IsShutDown => _shutdown.IsCancellationRequested;

    internal CancellationToken ShutdownToken => _shutdown.Token;

    internal void ToMainThread(Action action) => _mainThread.Enqueue(action);
}
