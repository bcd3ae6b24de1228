/*
 * Moves analytics events from callers to disk and then to the uploader. Enqueue only puts an event
 * in the queue; the loop started by the constructor waits for events, lets a batch gather and
 * calls WriteQueued, which drains the queue and passes the batch to Write. Lines that reached a
 * day file go to the uploader, while events whose write failed go to _unwritten and lead the next
 * batch. Dispose ends the loop and then calls WriteQueued itself, so _writeGate keeps the two from
 * writing at once.
 */
using System.Threading.Channels;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Cloud;

/// <summary>
/// Holds accepted events in a bounded queue and writes them, from the thread pool, in batches
/// to the day's file <c>analytics/events-YYYY-MM-DD.jsonl</c> (by the event's UTC date), and
/// at exit whatever is left. A full queue drops its oldest events with one warning. A batch
/// that cannot be written is kept and tried again with the next one.
/// </summary>
internal sealed class AnalyticsWriter : IDisposable
{
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    private readonly string _directory;
    private readonly Func<string> _installationId;
    private readonly LocalCloudOptions _options;
    private readonly Func<AnalyticsUploader?> _uploader;
    private readonly Channel<AnalyticsEvent> _queue;
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _writeGate = new();
    /// <summary>
    /// Events whose day file could not be written; touched only under _writeGate.
    /// </summary>
    private readonly List<AnalyticsEvent> _unwritten = new();
    private readonly Task _loop;
    /// <summary>
    /// 1 once the overflow warning is out. Each drain sets it back to 0, so a long overflow warns
    /// once per drain and not once per event.
    /// </summary>
    private int _overflowWarned;
    private int _disposed;

    public AnalyticsWriter(string directory, Func<string> installationId, LocalCloudOptions options, Func<AnalyticsUploader?> uploader)
    {
        _directory = directory;
        _installationId = installationId;
        _options = options;
        _uploader = uploader;
        _queue = Channel.CreateBounded<AnalyticsEvent>(
            new BoundedChannelOptions(Math.Max(1, options.AnalyticsQueueCapacity))
            {
                FullMode = BoundedChannelFullMode.DropOldest,
                SingleReader = true,
                SingleWriter = false,
            },
            OnDropped);
        RemoveLeftoverTemporaries();
        // Started last, because the loop may run before the constructor returns and uses the
        // fields set above.
        _loop = Task.Run(RunAsync);
    }

    public void Enqueue(AnalyticsEvent e)
    {
        if (Volatile.Read(ref _disposed) != 0)
        {
            Log.Warning($"Analytics event {e.Name} not recorded: the analytics writer has stopped");
            return;
        }

        // On a full queue this still succeeds: the oldest event makes room and goes to OnDropped.
        // It returns false only once the queue is completed.
        _queue.Writer.TryWrite(e);
    }

    /// <summary>Stops the background writer and writes everything still queued.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _queue.Writer.TryComplete();
        // Cuts a running batch delay short, so that the wait below normally lasts only as long as
        // a write in progress.
        _stop.Cancel();
        try
        {
            _loop.Wait(StopWait);
        }
        catch (AggregateException)
        {
            // The loop reports its own faults; what matters now is the final write.
        }

        WriteQueued();
    }

    private async Task RunAsync()
    {
        var reader = _queue.Reader;
        try
        {
            while (await reader.WaitToReadAsync(_stop.Token).ConfigureAwait(false))
            {
                // The batch size only decides whether to wait and does not cap a batch. With a
                // size of 20, 3 queued events wait out the delay and 20 are written at once;
                // either way WriteQueued takes all that is queued by then.
                if (reader.Count < _options.AnalyticsBatchSize)
                {
                    await Task.Delay(_options.AnalyticsBatchDelay, _stop.Token).ConfigureAwait(false);
                }

                WriteQueued();
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping: Dispose writes the rest.
        }
        catch (Exception ex)
        {
            Log.Error($"The analytics writer stopped on a fault: {ex}");
        }
    }

    private void WriteQueued()
    {
        lock (_writeGate)
        {
            var batch = new List<AnalyticsEvent>(_unwritten);
            _unwritten.Clear();
            while (_queue.Reader.TryRead(out var e))
            {
                batch.Add(e);
            }

            Interlocked.Exchange(ref _overflowWarned, 0);
            if (batch.Count == 0)
            {
                return;
            }

            Write(batch);
        }
    }

    private void Write(List<AnalyticsEvent> batch)
    {
        string installationId = _installationId();
        var lines = new List<byte[]>(batch.Count);
        // A batch that spans midnight UTC becomes two groups, and each is written or kept on its
        // own, so one failing file does not hold back the other.
        foreach (var group in batch.GroupBy(e => AnalyticsLine.DayFileName(e.Timestamp)))
        {
            var groupLines = group.Select(e => AnalyticsLine.Format(e, installationId)).ToList();
            using var text = new MemoryStream();
            foreach (byte[] line in groupLines)
            {
                text.Write(line);
                text.WriteByte((byte)'\n');
            }

            string path = Path.Combine(_directory, group.Key);
            try
            {
                // GetBuffer returns the whole backing array, which can be longer than the text, so
                // it is cut to Length.
                DurableFile.AppendWhole(path, text.GetBuffer().AsSpan(0, (int)text.Length));
                // Reached only after the append succeeded. Lines added before it would be uploaded
                // now and again after the retry.
                lines.AddRange(groupLines);
            }
            catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
            {
                Log.Error($"Could not write analytics events to {path} ({ex.Message}); they are kept and written with the next batch");
                KeepUnwritten(group);
            }
        }

        if (lines.Count > 0)
        {
            _uploader()?.Add(lines);
        }
    }

    private void KeepUnwritten(IEnumerable<AnalyticsEvent> events)
    {
        _unwritten.AddRange(events);
        // Bounds memory while the disk keeps failing. With a capacity of 1000, a failed batch of
        // 1020 events loses its first 20.
        int excess = _unwritten.Count - Math.Max(1, _options.AnalyticsQueueCapacity);
        if (excess > 0)
        {
            _unwritten.RemoveRange(0, excess);
            Log.Warning($"{excess} analytics events that could not be written were dropped");
        }
    }

    private void OnDropped(AnalyticsEvent dropped)
    {
        if (Interlocked.Exchange(ref _overflowWarned, 1) == 0)
        {
            Log.Warning($"The analytics queue is full ({_options.AnalyticsQueueCapacity} events); the oldest events are dropped");
        }
    }

    private void RemoveLeftoverTemporaries()
    {
        try
        {
            if (!Directory.Exists(_directory))
            {
                return;
            }

            foreach (string temp in Directory.EnumerateFiles(_directory, "events-*.tmp"))
            {
                DurableFile.TryDelete(temp);
            }
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            // Leftovers only take room; they are never read.
        }
    }
}
