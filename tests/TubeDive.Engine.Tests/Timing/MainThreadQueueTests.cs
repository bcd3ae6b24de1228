/*
 * Checks the queue through which other threads hand work to the thread that steps the host.
 * Enqueue just stores an action; the next Step runs the stored ones in order, after the frame
 * count has gone up. The tests cover order and thread, many writers at once, work that queues more
 * work, and a failing action under both settings of RethrowCallbackExceptions.
 */
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Timing;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Work_queued_from_other_threads_runs_in_order_on_the_main_thread_at_the_next_frame()
    {
        using var host = TestHosts.Empty();
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Value, int Thread, int Frame)>();
        host.Step(0.02f);

        var worker = new Thread(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The loop variable is shared by the closures, and they run after the loop has
                // ended. Without this copy each action would add 100.
                int value = i;
                host.MainThread.Enqueue(() => ran.Add((value, Environment.CurrentManagedThreadId, host.Time.FrameCount)));
            }
        });
        worker.Start();
        // Waiting for the worker makes the pending count exact. The list needs no lock, because
        // the actions touch it later, during Step on the main thread.
        worker.Join();

        Assert.Empty(ran);
        Assert.Equal(100, host.MainThread.PendingCount);
        host.Step(0.02f);

        Assert.Equal(Enumerable.Range(0, 100), ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        Assert.All(ran, r => Assert.Equal(2, r.Frame));
        Assert.Equal(0, host.MainThread.PendingCount);
    }

    [Fact]
    public void Work_from_several_threads_at_once_all_arrives()
    {
        using var host = TestHosts.Empty();
        int count = 0;

        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 250; i++)
            {
                // A plain increment is enough, as the actions run one after another inside Step. A
                // total below 8 × 250 = 2000 would mean that Enqueue lost an entry when threads
                // collided.
                host.MainThread.Enqueue(() => count++);
            }
        });
        host.Step(0.02f);

        Assert.Equal(2000, count);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_still_run()
    {
        using var log = Log.Capture();
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions { RethrowCallbackExceptions = false });
        var ran = new List<string>();
        host.MainThread.Enqueue(() => ran.Add("first"));
        host.MainThread.Enqueue(() => throw new InvalidOperationException("reply was garbled"));
        host.MainThread.Enqueue(() => ran.Add("third"));

        host.Step(0.02f);

        Assert.Equal(new[] { "first", "third" }, ran);
        string error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("A queued main-thread action failed: System.InvalidOperationException: reply was garbled", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The fault is logged first and then leaves Step. By then the failing action has been taken
    /// off the queue, so one action is pending and not two, and the next Step runs "third" without
    /// throwing again.
    /// </summary>
    [Fact]
    public void A_host_that_rethrows_callback_faults_stops_at_a_failing_action_and_keeps_the_rest_for_the_next_frame()
    {
        using var log = Log.Capture();
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions { RethrowCallbackExceptions = true });
        var ran = new List<string>();
        host.MainThread.Enqueue(() => ran.Add("first"));
        host.MainThread.Enqueue(() => throw new InvalidOperationException("reply was garbled"));
        host.MainThread.Enqueue(() => ran.Add("third"));

        var thrown = Assert.Throws<InvalidOperationException>(() => host.Step(0.02f));

        Assert.Equal("reply was garbled", thrown.Message);
        Assert.Equal(new[] { "first" }, ran);
        Assert.Equal(1, host.MainThread.PendingCount);
        string error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("A queued main-thread action failed: System.InvalidOperationException: reply was garbled", error, StringComparison.Ordinal);

        host.Step(0.02f);

        Assert.Equal(new[] { "first", "third" }, ran);
    }

    /// <summary>
    /// A step runs what was queued before it began draining. If it went on until the queue was
    /// empty, "inner" would run on frame 1, and an action that queues itself again would keep the
    /// frame from ending.
    /// </summary>
    [Fact]
    public void Work_queued_by_queued_work_waits_for_the_following_frame()
    {
        using var host = TestHosts.Empty();
        var ran = new List<string>();
        host.MainThread.Enqueue(() =>
        {
            ran.Add($"outer@{host.Time.FrameCount}");
            host.MainThread.Enqueue(() => ran.Add($"inner@{host.Time.FrameCount}"));
        });

        host.Step(0.02f);
        host.Step(0.02f);

        Assert.Equal(new[] { "outer@1", "inner@2" }, ran);
        Assert.Throws<ArgumentNullException>(() => host.MainThread.Enqueue(null!));
    }
}
