/*
 * Exercises the static event dispatcher through registration, pushes and removals, checking both
 * the callbacks that ran and the messages that were logged. The dispatcher's table of listeners is
 * shared by the whole process, so the constructor and Dispose both empty it. xUnit builds a new
 * instance for each test, which gives every test its own call list and log capture. Several tests
 * register Receiver methods, push a payload and compare the strings gathered in _calls with the
 * expected order.
 */
using TubeDive.Engine.Diagnostics;
using TubeDive.Game.Core;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Core;

public sealed class EventDispatcherTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture is already listening
    /// during RemoveAll, and anything logged there would count towards the entry totals asserted
    /// below.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();
    private readonly List<string> _calls = new();

    public EventDispatcherTests() => EventDispatcher.RemoveAll();

    public void Dispose()
    {
        // Without this, callbacks holding this test's objects would stay in the static table after
        // the test ends.
        EventDispatcher.RemoveAll();
        _log.Dispose();
    }

    [Fact]
    public void Push_without_any_listener_warns_and_invokes_nothing()
    {
        EventDispatcher.Push(EventId.UpdateScore, 3);

        // The message is matched as worded, so rewording it in the dispatcher breaks this test.
        Assert.True(_log.Contains(LogLevel.Warning, "Can not push. The event UpdateScore not exist."));
        // The failed push must not create the event as a side effect.
        Assert.False(EventDispatcher.HasExistEvent(EventId.UpdateScore));
    }

    [Fact]
    public void Callbacks_run_in_registration_order_with_the_same_payload()
    {
        var r = new Receiver(_calls);
        EventDispatcher.Register(EventId.UpdateScore, r.A);
        EventDispatcher.Register(EventId.UpdateScore, r.B);

        EventDispatcher.Push(EventId.UpdateScore, 7);

        Assert.Equal(new[] { "A:7", "B:7" }, _calls);
    }

    [Fact]
    public void A_registered_twice_callback_runs_twice_and_one_removal_leaves_one()
    {
        var r = new Receiver(_calls);
        EventDispatcher.Register(EventId.UpdateScore, r.A);
        EventDispatcher.Register(EventId.UpdateScore, r.B);
        EventDispatcher.Register(EventId.UpdateScore, r.A);
        EventDispatcher.Push(EventId.UpdateScore, 1);
        Assert.Equal(new[] { "A:1", "B:1", "A:1" }, _calls);

        // A callback built anew for the same receiver and method matches the registered one,
        // and the removal takes the most recent match.
        EventDispatcher.RemoveCallback(EventId.UpdateScore, new Action<EventPayload>(r.A));
        _calls.Clear();
        EventDispatcher.Push(EventId.UpdateScore, 2);

        // Registered as A, B, A: dropping the last A leaves A, B, whereas dropping the first would
        // leave B, A and fail here.
        Assert.Equal(new[] { "A:2", "B:2" }, _calls);
    }

    [Fact]
    public void Removing_the_only_callback_removes_the_event()
    {
        var r = new Receiver(_calls);
        EventDispatcher.Register(EventId.UpdateLevelProgress, r.A);

        EventDispatcher.RemoveCallback(EventId.UpdateLevelProgress, r.A);
        EventDispatcher.Push(EventId.UpdateLevelProgress, 0.5f);

        // An event exists only while it has a callback, so the push above took the same warning
        // path as one for an event never registered.
        Assert.False(EventDispatcher.HasExistEvent(EventId.UpdateLevelProgress));
        Assert.Empty(_calls);
        Assert.True(_log.Contains(LogLevel.Warning, "Can not push. The event UpdateLevelProgress not exist."));
    }

    [Fact]
    public void Removals_of_unknown_events_report_and_change_nothing()
    {
        var r = new Receiver(_calls);
        EventDispatcher.Register(EventId.UpdateScore, r.A);

        EventDispatcher.RemoveCallback(EventId.PlayerTouchItem, r.A);
        EventDispatcher.RemoveEvent(EventId.CurrentMultiplier);
        EventDispatcher.RemoveCallback(EventId.UpdateScore, r.B); // not registered: silent

        Assert.True(_log.Contains(LogLevel.Error, "Can not remove callback. The event PlayerTouchItem not exist."));
        Assert.True(_log.Contains(LogLevel.Error, "Can not remove event. The event CurrentMultiplier not exist."));
        // Exactly two entries: neither the registration nor the removal of the unregistered B
        // logged anything.
        Assert.Equal(2, _log.Entries.Count);
        Assert.Equal(1, EventDispatcher.CallbackCount(EventId.UpdateScore));
    }

    [Fact]
    public void Changes_made_during_a_push_take_effect_from_the_next_push()
    {
        var r = new Receiver(_calls);
        // Declared before it is assigned so that the lambda can name itself; it reads the captured
        // variable when it runs, by which time the delegate is there.
        Action<EventPayload>? selfRemoving = null;
        selfRemoving = p =>
        {
            _calls.Add("self");
            EventDispatcher.RemoveCallback(EventId.UpdateScore, selfRemoving!);
            EventDispatcher.Register(EventId.UpdateScore, r.B);
        };
        EventDispatcher.Register(EventId.UpdateScore, selfRemoving);
        EventDispatcher.Register(EventId.UpdateScore, r.A);

        EventDispatcher.Push(EventId.UpdateScore, 1);
        // The list changes from self, A to A, B during the push, yet this push still runs A and
        // does not run the new B.
        Assert.Equal(new[] { "self", "A:1" }, _calls);

        _calls.Clear();
        EventDispatcher.Push(EventId.UpdateScore, 2);
        Assert.Equal(new[] { "A:2", "B:2" }, _calls);
    }

    [Theory]
    [InlineData(EventId.PlayerTouchItem)]
    [InlineData(EventId.PlayerTouchObstacle)]
    [InlineData(EventId.CurrentMultiplier)]
    [InlineData(EventId.AddTubesAtEndEOL1)]
    [InlineData(EventId.UpdateScore)]
    public void Each_event_carries_its_own_payload_and_refuses_others(EventId id)
    {
        // Null stands for "the callback never ran", which a plain EventPayload could not express.
        EventPayload? received = null;
        EventDispatcher.Register(id, p => received = p);
        EventPayload right = id switch
        {
            EventId.PlayerTouchItem => TubeType.BambooPipe,
            EventId.PlayerTouchObstacle => EventPayload.Of(2.5f, 3),
            EventId.CurrentMultiplier => 1.5f,
            EventId.AddTubesAtEndEOL1 => EventPayload.Empty,
            _ => 9,
        };
        // UpdateScore takes an int, so a float is wrong for it; a single int is wrong for the
        // other four.
        EventPayload wrong = id == EventId.UpdateScore ? EventPayload.Of(1.5f) : EventPayload.Of(1);

        EventDispatcher.Push(id, wrong);
        Assert.Null(received);
        Assert.Single(_log.Messages(LogLevel.Error));

        EventDispatcher.Push(id, right);
        Assert.Equal(right.Kind, received!.Value.Kind);
        Assert.Equal(right.ToString(), received.Value.ToString());
    }

    [Fact]
    public void A_push_to_five_listeners_allocates_nothing()
    {
        int total = 0;
        var counters = new Counter[5];
        for (int i = 0; i < counters.Length; i++)
        {
            counters[i] = new Counter();
            EventDispatcher.Register(EventId.UpdateLevelProgress, counters[i].Add);
        }

        // One push before measuring keeps first-call costs out of the count.
        EventDispatcher.Push(EventId.UpdateLevelProgress, 0.1f);
        // Counts this thread's allocations only, so other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            EventDispatcher.Push(EventId.UpdateLevelProgress, i * 0.001f);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        foreach (var c in counters)
        {
            total += c.Calls;
        }

        Assert.Equal(0, allocated);
        // The warm-up push plus 1000 measured ones reach five listeners, 5005 calls, which proves
        // that the zero above was not measured on pushes that did nothing.
        Assert.Equal(5 * 1001, total);
    }

    private sealed class Receiver(List<string> calls)
    {
        public void A(EventPayload p) => calls.Add("A:" + p);

        public void B(EventPayload p) => calls.Add("B:" + p);
    }

    /// <summary>
    /// Only increments a number, so the listener adds no allocation of its own to the measurement.
    /// </summary>
    private sealed class Counter
    {
        public int Calls { get; private set; }

        public void Add(EventPayload p) => Calls++;
    }
}
