namespace TubeDive.Engine.Net;

/// <summary>
/// A request on its way: <see cref="IsDone"/> turns true, and <see cref="Completed"/> is
/// raised once, on the main thread, when its outcome is known.
/// </summary>
public sealed class WebRequestOperation
{
    private Action<WebRequestOperation>? _completed;

    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public bool IsDone { get; private set; }

    /// <summary>Raised once on completion; a handler added after completion runs at once.</summary>
    public event Action<WebRequestOperation>? Completed
    {
        add
        {
            if (value == null)
            {
                return;
            }

            if (IsDone)
            {
                value(this);
                return;
            }

            _completed += value;
        }

        remove => _completed -= value;
    }

    internal void MarkDone()
    {
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
