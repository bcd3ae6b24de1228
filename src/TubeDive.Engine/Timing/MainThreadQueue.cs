using System.Collections.Concurrent;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Timing;

/// <summary>
/// Work finished on other threads (web replies, cloud tasks) waits here and runs on the main
/// thread at the start of the next frame, in the order it was queued.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Action<string, Exception> _reportFault;

    /// <summary>A queue on its own: a failing action is logged and the rest still run.</summary>
    public MainThreadQueue()
        : this(static (what, ex) => Log.Error($"{what} failed: {ex}"))
    {
    }

    /// <summary>A host's queue: a failing action goes to the host, which logs it and may rethrow it in tests.</summary>
    internal MainThreadQueue(Action<string, Exception> reportFault) => _reportFault = reportFault;

    /// <summary>Queues an action; safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    public int PendingCount => _queue.Count;

    /// <summary>
    /// Runs what was queued before the call; work queued meanwhile waits for the next frame.
    /// When the fault report rethrows, the actions after the failing one stay queued for the next frame.
    /// </summary>
    internal void Drain()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                _reportFault("A queued main-thread action", ex);
            }
        }
    }
}
