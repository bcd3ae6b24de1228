using BenchmarkDotNet.Attributes;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Benchmarks;

/// <summary>
/// Reading and building one level: the longest shipped level, and a level at every limit the
/// loader accepts (what the limits cost at worst, headless: no drawing, just the scene).
/// </summary>
[MemoryDiagnoser]
public class LevelBuildBenchmark
{
    private string _shipped = null!;
    private string _atTheLimits = null!;
    private string _dataDirectory = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Diagnostics.Log.Enabled = false;
        _shipped = File.ReadAllText(ContentPaths.LevelFile(7));
        _atTheLimits = LevelAtTheLimits.Json("MapLevel_7");
        _dataDirectory = Directory.CreateTempSubdirectory("tubedive-bench-").FullName;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dataDirectory, recursive: true);

    [Benchmark(Baseline = true)]
    public int ReadShipped() => Read(_shipped).Obstacles.Count;

    [Benchmark]
    public int ReadAtTheLimits() => Read(_atTheLimits).Obstacles.Count;

    [Benchmark]
    public int BuildShipped() => Build(Read(_shipped));

    [Benchmark]
    public int BuildAtTheLimits() => Build(Read(_atTheLimits));

    private static LevelLayout Read(string text) =>
        LevelFileLoader.Parse("MapLevel_7.json", text).Layout ?? throw new InvalidOperationException("the level is refused");

    /// <summary>Builds the level's scene in a fresh headless host and runs its first frame.</summary>
    private int Build(LevelLayout layout)
    {
        var scenes = new SceneBuildList(new SceneDefinition("MapLevel_7", scene =>
        {
            LevelSceneBuilder.BuildEnvironment(scene, layout);
            TrackBuilder.Build(scene, layout);
        }));
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions { Scenes = scenes, DataDirectory = _dataDirectory, Seed = 7 });
        host.Step(1f / 60f);
        return host.SceneManager.ActiveScene.Name.Length;
    }
}
