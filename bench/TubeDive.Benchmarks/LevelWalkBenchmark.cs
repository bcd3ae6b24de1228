/*
 * Drives the real game through a headless host and times single frames of 1/60 s while the
 * character runs. Setup reaches the level, taps the play button, then presses on the swipe area
 * and leaves the pointer down. Each measured frame only moves that held pointer and steps the
 * host, so the benchmark depends on the state Setup left behind.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;

namespace TubeDive.Benchmarks;

/// <summary>One headless frame of the first level while the character walks and steers.</summary>
[MemoryDiagnoser]
public class LevelWalkBenchmark
{
    private GameHost _host = null!;
    private HeadlessBackend _backend = null!;
    private Engine.Scenes.Transform _player = null!;
    private Vector2 _touch;
    private string _dataDirectory = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Diagnostics.Log.Enabled = false;
        _dataDirectory = Directory.CreateTempSubdirectory("tubedive-bench-").FullName;
        _backend = new HeadlessBackend();
        _host = new GameHost(_backend, new GameHostOptions { Scenes = GameScenes.CreateBuildList(), DataDirectory = _dataDirectory, Seed = 7 });
        _host.RunUntil(() => _host.SceneManager.ActiveScene.Name == "MapLevel_1", 5f);
        _host.RunSeconds(2f);
        var ui = GameManager.Instance!.UiController!;
        var play = ui.mainScreen!.playButton!.GameObject.GetComponent<RectTransform>()!.ScreenCenter;
        // The tap needs a stepped frame between down and up, so that the game sees the button
        // pressed before it is released.
        _backend.Script.PointerDown(play);
        _host.Step(1f / 60f);
        _backend.Script.PointerUp();
        _host.RunSeconds(1f);
        _touch = ui.playScreenController!.swipeHolder!.GameObject.GetComponent<RectTransform>()!.ScreenCenter;
        _backend.Script.PointerDown(_touch);
        _player = GameHelper.Instance!.Player!.Transform;
        float z = _player.Position.Z;
        _host.RunSeconds(3f);
        // Three seconds of walking must cover at least 30 units, 10 per second on average, or the
        // run stops here.
        if (!GameManager.Instance.IsPlaying || _player.Position.Z < z + 30f)
        {
            throw new InvalidOperationException("The character is not walking; the benchmark would measure an idle level.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Benchmark]
    public void WalkingFrame()
    {
        // A slow weave across the road keeps the steering busy.
        _frame++;
        // The sine takes about 314 frames to repeat (2π / 0.02) and swings the pointer up to 300
        // either side of the touch point.
        _backend.Script.PointerMove(_touch + new Vector2(300f * MathF.Sin(_frame * 0.02f), 0f));
        _host.Step(1f / 60f);

        // Stay on the road: walk the same stretch again rather than reaching its end.
        if (_player.Position.Z > 300f)
        {
            // Only Z changes, so the character keeps its place across the road.
            _player.Position = new Vector3(_player.Position.X, _player.Position.Y, 20f);
        }
    }
}
