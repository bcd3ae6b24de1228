using BenchmarkDotNet.Attributes;
using TubeDive.Game.Core;
using TubeDive.Game.Player;

namespace TubeDive.Benchmarks;

/// <summary>The stack's costly moments: walking with a tall stack and the ladder bonus (the big hit has its own class).</summary>
[MemoryDiagnoser]
public class StackBenchmarks
{
    private RunningLevel _level = null!;
    private int _frame;

    [GlobalSetup(Target = nameof(WalkingFrameWith200Tubes))]
    public void SetupTallStack()
    {
        _level = new RunningLevel();
        _level.GrowTo(200);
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

    [IterationSetup(Targets = new[] { nameof(LadderBonusAdding3000), nameof(LadderBonusFillingTheCount) })]
    public void StartWith150()
    {
        _level?.Dispose();
        _level = new RunningLevel();
        _level.GrowTo(150);
        EventDispatcher.Push(EventId.CurrentMultiplier, EventPayload.Of(20f));

        // Past the road's end the floating "+1" labels are switched off, as the game does there.
        _level.Host.FindObjectOfType<PlayerController>()!.txtNumAddTube!.SetActive(false);
    }

    /// <summary>150 tubes × 20 = 3,000 tubes added in one frame, as the ladder bonus adds them; new segments made up to the drawn cap.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void LadderBonusAdding3000()
    {
        _level.Stack.AddTubes(3000);
    }

    /// <summary>The bonus at the top level number: the stack of 150 grows to the largest count in one frame, costing no more than the add above.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void LadderBonusFillingTheCount()
    {
        _level.Stack.AddTubes(int.MaxValue - 150);
    }
}
