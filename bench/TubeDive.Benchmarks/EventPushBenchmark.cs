/*
 * Measures one push of a float event through the static dispatcher to five registered listeners,
 * each of which unpacks the payload and keeps it.
 */
using BenchmarkDotNet.Attributes;
using TubeDive.Game.Core;

namespace TubeDive.Benchmarks;

/// <summary>The cost of one gameplay event delivered to five listeners.</summary>
[MemoryDiagnoser]
public class EventPushBenchmark
{
    private readonly Listener[] _listeners = new Listener[5];

    [GlobalSetup]
    public void Setup()
    {
        // The dispatcher is shared by the whole process, so listeners left from elsewhere would be
        // called too and add to the measured cost.
        EventDispatcher.RemoveAll();
        for (int i = 0; i < _listeners.Length; i++)
        {
            _listeners[i] = new Listener();
            EventDispatcher.Register(EventId.UpdateLevelProgress, _listeners[i].OnProgress);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EventDispatcher.RemoveAll();

    [Benchmark]
    public void PushToFiveListeners() => EventDispatcher.Push(EventId.UpdateLevelProgress, 0.5f);

    private sealed class Listener
    {
        public float Last { get; private set; }

        public void OnProgress(EventPayload payload) => Last = payload.AsFloat();
    }
}
