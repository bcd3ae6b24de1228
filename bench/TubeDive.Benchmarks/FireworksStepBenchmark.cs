using System.Numerics;
using BenchmarkDotNet.Attributes;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Benchmarks;

/// <summary>
/// One fixed step of the dynamic bodies of a busy fireworks show: 200 rockets in flight (gravity,
/// drag, a ground box and a wall to meet) and the 2,400 sparks of earlier bursts, whose physics
/// has switched itself off. Relaunching the rockets every 100 steps keeps all 200 in the air.
/// </summary>
[MemoryDiagnoser]
public class FireworksStepBenchmark
{
    private const int Rockets = 200;
    private const int SparksPerRocket = 12;

    private readonly DynamicBody[] _rockets = new DynamicBody[Rockets];
    private GameHost _host = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new SceneBuildList(new SceneDefinition("Show", scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -1f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 2f, 200f);
            var wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(30f, 5f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 10f, 60f);
            for (int i = 0; i < Rockets * SparksPerRocket; i++)
            {
                var spark = scene.CreateObject("Spark");
                spark.Transform.Position = new Vector3(i % 50, 10f + (i / 50), 0f);
                spark.AddComponent<DynamicBody>().SwitchOff();
            }
        }));
        _host = new GameHost(new HeadlessBackend(), new GameHostOptions { Scenes = scenes, Seed = 1 });
        _host.Step(0.02f);
        var scene = _host.SceneManager.ActiveScene;
        for (int i = 0; i < Rockets; i++)
        {
            var rocket = scene.CreateObject("Rocket");
            var body = rocket.AddComponent<DynamicBody>();
            body.Radius = 0.15f;
            body.LinearDrag = 0.1f;
            _rockets[i] = body;
        }

        Launch();
    }

    [Benchmark]
    public void FixedStep()
    {
        if (++_step % 100 == 0)
        {
            Launch();
        }

        _host.Physics.StepBodies(0.02f);
    }

    private void Launch()
    {
        for (int i = 0; i < Rockets; i++)
        {
            _rockets[i].Transform.Position = new Vector3((i % 20) - 10f, 0.15f, (i / 20) - 5f);
            _rockets[i].Velocity = new Vector3(((i % 7) - 3) * 0.5f, 18f + (i % 5), ((i % 3) - 1) * 0.5f);
        }
    }
}
