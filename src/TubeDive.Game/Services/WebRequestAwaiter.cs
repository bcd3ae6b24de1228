using System.Runtime.CompilerServices;
using TubeDive.Engine.Net;

namespace TubeDive.Game.Services;

/// <summary>Lets a flow <c>await</c> a web request; it resumes on the main thread, once.</summary>
public sealed class WebRequestAwaiter : INotifyCompletion
{
    private readonly WebRequestOperation asyncOp;
    private Action? continuation;

    public WebRequestAwaiter(WebRequestOperation asyncOp)
    {
        this.asyncOp = asyncOp ?? throw new ArgumentNullException(nameof(asyncOp));
        asyncOp.Completed += OnRequestCompleted;
    }

    public bool IsCompleted => asyncOp.IsDone;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation)
    {
        if (asyncOp.IsDone)
        {
            continuation();
            return;
        }

        this.continuation = continuation;
    }

    /// <summary>Runs the stored continuation, if any; it runs at most once.</summary>
    public void OnRequestCompleted(WebRequestOperation operation)
    {
        var next = continuation;
        continuation = null;
        next?.Invoke();
    }
}
