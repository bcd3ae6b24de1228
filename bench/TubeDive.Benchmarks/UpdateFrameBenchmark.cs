/*
 * Times a host step over a scene of a thousand spinners, whose Update does a little arithmetic on
 * a private angle, so the figure is mostly the cost of running the components rather than their
 * work.
 */
using BenchmarkDotNet.Attributes;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;

namespace TubeDive.Benchmarks;

/// <summary>One headless frame of a scene with 1,000 components that each have per-frame work.</summary>
[MemoryDiagnoser]
public class UpdateFrameBenchmark
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new SceneBuildList(new SceneDefinition("Bench", scene =>
        {
            for (int i = 0; i < 1000; i++)
            {
                scene.CreateObject("Spinner " + i).AddComponent<Spinner>();
            }
        }));
        _host = new GameHost(new HeadlessBackend(), new GameHostOptions { Scenes = scenes, Seed = 1 });

        // Build the scene and run every Start before measuring.
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);

    public sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void Update()
        {
            _angle += 90f * Time.DeltaTime;
            // One subtraction is enough while a frame adds less than a full turn: at 1/60 s it
            // adds 1.5 degrees, so 361.5 becomes 1.5.
            if (_angle > 360f)
            {
                _angle -= 360f;
            }
        }
    }
}
