using System.Numerics;
using BenchmarkDotNet.Attributes;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Benchmarks;

/// <summary>
/// One fixed step of a level's physics: 1,000 static triggers spread along a 600-unit road and
/// a player (body and the capsule of a 100-tube stack) walking among them, weaving across the
/// road so that it keeps entering triggers.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const int StepsPerLap = 1200;

    private GameHost _host = null!;
    private Transform _player = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new SceneBuildList(new SceneDefinition("Road", scene =>
        {
            var level = scene.CreateObject("Level");
            for (int i = 0; i < 1000; i++)
            {
                var item = scene.CreateObject("Item " + i, level.Transform);
                item.Transform.LocalPosition = new Vector3(((i % 5) - 2) * 1.2f, 0.5f, i * 0.6f);
                if (i % 3 == 0)
                {
                    var sphere = item.AddComponent<SphereCollider>();
                    sphere.Radius = 0.4f;
                    sphere.IsTrigger = true;
                }
                else
                {
                    var box = item.AddComponent<BoxCollider>();
                    box.Size = new Vector3(0.8f);
                    box.IsTrigger = true;
                }

                item.AddComponent<Pickup>();
            }

            var player = scene.CreateObject("Player");
            player.AddComponent<Rigidbody>().IsKinematic = true;
            var capsule = player.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 100 * 0.25f;
            capsule.Center = new Vector3(0f, capsule.Height * 0.5f, 0f);
            player.AddComponent<Pickup>();
        }));
        _host = new GameHost(new HeadlessBackend(), new GameHostOptions { Scenes = scenes, Seed = 1 });
        _host.Step(0.02f);
        _player = _host.FindObjectOfType<Rigidbody>()!.Transform;

        // One whole lap first, so every buffer has reached its size.
        for (int i = 0; i < StepsPerLap; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Step()
    {
        int step = _step++ % StepsPerLap;
        _player.Position = new Vector3(MathF.Sin(step * 0.05f) * 2.5f, 0f, step * 0.5f);
        _host.Step(0.02f);
    }

    public sealed class Pickup : Component
    {
        public int Count;

        protected internal override void OnTriggerEnter(Collider other) => Count++;
    }
}
