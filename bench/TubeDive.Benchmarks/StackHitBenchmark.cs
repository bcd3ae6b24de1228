using BenchmarkDotNet.Attributes;
using TubeDive.Game.Core;

namespace TubeDive.Benchmarks;

/// <summary>
/// One obstacle hit that takes 50 tubes from the middle of a 200-tube stack. Each hit needs a
/// refilled stack, so every measurement is a single hit after 40 frames of walking (caches as
/// cold as in play); many warm-up rounds let the runtime settle on its optimised code first, as
/// it has after a few minutes of play. No full collection is forced between rounds: steady play
/// allocates nothing, so a hit in the game never follows a fresh collection that has moved
/// every object and emptied the caches.
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
[MinColumn, MedianColumn, MaxColumn]
[SimpleJob(warmupCount: 30, iterationCount: 60)]
public class StackHitBenchmark
{
    private RunningLevel _level = null!;
    private float _hitHeight;

    [GlobalSetup]
    public void Setup()
    {
        _level = new RunningLevel();
        _level.GrowTo(200);

        // The height of the hundredth tube: a hit there takes 50 from the middle of the stack.
        _hitHeight = _level.Stack.GetCurrentHeight() * 0.5f;
    }

    [GlobalCleanup]
    public void Cleanup() => _level?.Dispose();

    [IterationSetup]
    public void RefillTo200()
    {
        _level.GrowTo(200);
        _level.KeepOnTheRoad();
    }

    [Benchmark]
    [InvocationCount(1)]
    public void HitRemoving50Of200() => EventDispatcher.Push(EventId.PlayerTouchObstacle, EventPayload.Of(_hitHeight, 50));
}
