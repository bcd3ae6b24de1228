using System.Runtime.ExceptionServices;

namespace TubeDive.Engine.Desktop;

/// <summary>
/// Work done on a thread of its own while the window opens. A plain thread rather than the
/// thread pool: the pool's first use costs the start several milliseconds on the window's
/// thread, just when that thread should be opening the window.
/// </summary>
internal sealed class OpeningWork<T>
{
    private readonly Thread _thread;
    private T? _result;
    private ExceptionDispatchInfo? _fault;

    public OpeningWork(string name, Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _thread = new Thread(() =>
        {
            try
            {
                _result = work();
            }
            catch (Exception ex)
            {
                _fault = ExceptionDispatchInfo.Capture(ex);
            }
        })
        {
            IsBackground = true,
            Name = name,
        };
        _thread.Start();
    }

    /// <summary>Waits for the work; its result, or what it threw, thrown again here.</summary>
    public T Finish()
    {
        _thread.Join();
        _fault?.Throw();
        return _result!;
    }

    /// <summary>Waits for the work, whatever it did; its result, or the default if it threw.</summary>
    public T? FinishQuietly()
    {
        _thread.Join();
        return _fault == null ? _result : default;
    }
}
