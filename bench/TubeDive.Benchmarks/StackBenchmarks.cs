using BenchmarkDotNet.Attributes;
using TubeDive.Game.Core;

namespace TubeDive.Benchmarks;

/// <summary>The stack's costly moments: walking with a tall stack, a big hit, the ladder bonus.</summary>
[MemoryDiagnoser]
public class StackBenchmarks
{
    private RunningLevel _level = null!;
    private int _frame;
    private float _hitHeight;

    [GlobalSetup(Targets = new[] { nameof(WalkingFrameWith200Tubes), nameof(HitRemoving50Of200) })]
    public void SetupTallStack()
    {
        _level = new RunningLevel();
        _level.GrowTo(200);

        // The height of the hundredth tube: a hit there takes 50 from the middle of the stack.
        _hitHeight = _level.Stack.GetCurrentHeight() * 0.5f;
    }

    [GlobalCleanup]
    public void Cleanup() => _level?.Dispose();

    [Benchmark]
    public void WalkingFrameWith200Tubes()
    {
        _frame++;
        _level.Backend.Script.PointerMove(_level.Touch + new System.Numerics.Vector2(200f * MathF.Sin(_frame * 0.02f), 0f));
        _level.Host.Step(1f / 60f);
        _level.KeepOnTheRoad();
    }

    [IterationSetup(Target = nameof(HitRemoving50Of200))]
    public void RefillTo200() => _level.GrowTo(200);

    [Benchmark]
    [InvocationCount(1)]
    public void HitRemoving50Of200() => EventDispatcher.Push(EventId.PlayerTouchObstacle, EventPayload.Of(_hitHeight, 50));

    [IterationSetup(Target = nameof(LadderBonusAdding3000))]
    public void StartWith150()
    {
        _level?.Dispose();
        _level = new RunningLevel();
        _level.GrowTo(150);
        EventDispatcher.Push(EventId.CurrentMultiplier, EventPayload.Of(20f));
    }

    /// <summary>150 tubes × 20 = 3,000 tubes added in one frame, new segments made as they are needed.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void LadderBonusAdding3000()
    {
        for (int i = 0; i < 3000; i++)
        {
            _level.Stack.AddTubes();
        }
    }
}
