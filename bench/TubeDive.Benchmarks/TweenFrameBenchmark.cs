/*
 * Steps a headless host whose scene holds a thousand objects, each with its own endless move.
 * Setup starts the moves and runs one frame, so the benchmark times frames with the moves already
 * under way.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Tweens;

namespace TubeDive.Benchmarks;

/// <summary>The cost of one frame with a thousand endless yoyo moves running.</summary>
[MemoryDiagnoser]
public class TweenFrameBenchmark
{
    private const int TweenCount = 1000;
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HeadlessBackend(), new GameHostOptions { StartScene = -1 });
        var scene = _host.SceneManager.ActiveScene;
        for (int i = 0; i < TweenCount; i++)
        {
            var go = scene.CreateObject("mover" + i);
            go.Transform.Position = new Vector3(i, 0f, 0f);
            // Durations run from 0.5 to 1.4 s in ten steps, so the moves don't all turn round in
            // the same frame.
            go.Transform.DoMove(new Vector3(i, 5f, 10f), 0.5f + (i % 10 * 0.1f)).SetLoops(-1, LoopType.Yoyo);
        }

        _host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StepOneFrame() => _host.Step(1f / 60f);
}
