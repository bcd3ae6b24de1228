using System.Numerics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Stack;

namespace TubeDive.Benchmarks;

/// <summary>
/// The first level, started the way a player starts it, with the finger held down, and its
/// track objects switched off so a measured stack keeps its size.
/// </summary>
internal sealed class RunningLevel : IDisposable
{
    private readonly string _dataDirectory;

    public RunningLevel()
    {
        Engine.Diagnostics.Log.Enabled = false;
        _dataDirectory = Directory.CreateTempSubdirectory("tubedive-bench-").FullName;
        Backend = new HeadlessBackend();
        Host = new GameHost(Backend, new GameHostOptions { Scenes = GameScenes.CreateBuildList(), DataDirectory = _dataDirectory, Seed = 7 });
        Host.RunUntil(() => Host.SceneManager.ActiveScene.Name == "MapLevel_1", 5f);
        Host.RunSeconds(2f);
        var ui = GameManager.Instance!.UiController!;
        Backend.Script.PointerDown(ui.mainScreen!.playButton!.GameObject.GetComponent<RectTransform>()!.ScreenCenter);
        Host.Step(1f / 60f);
        Backend.Script.PointerUp();
        Host.RunSeconds(1f);
        Touch = ui.playScreenController!.swipeHolder!.GameObject.GetComponent<RectTransform>()!.ScreenCenter;
        Backend.Script.PointerDown(Touch);
        Host.Step(1f / 60f);

        foreach (var item in Host.FindObjectsOfType<TubeExtendItem>())
        {
            item.GameObject.SetActive(false);
        }

        foreach (var obstacle in Host.FindObjectsOfType<ObstacleCollider>())
        {
            obstacle.GameObject.SetActive(false);
        }

        foreach (var pad in Host.FindObjectsOfType<TubeChangePad>())
        {
            pad.GameObject.SetActive(false);
        }

        Player = GameHelper.Instance!.Player!.Transform;
        Stack = Host.FindObjectOfType<TubesStackController>()!;
    }

    public GameHost Host { get; }

    public HeadlessBackend Backend { get; }

    public Vector2 Touch { get; }

    public Engine.Scenes.Transform Player { get; }

    public TubesStackController Stack { get; }

    /// <summary>Gives the stack pickups of its kind until it holds <paramref name="count"/> tubes.</summary>
    public void GrowTo(int count)
    {
        while (Stack.NumOfTubes < count)
        {
            EventDispatcher.Push(EventId.PlayerTouchItem, EventPayload.Of(TubeType.BambooPipe));
        }

        Host.RunFrames(40);
    }

    /// <summary>Walks the same stretch of road again instead of reaching its end.</summary>
    public void KeepOnTheRoad()
    {
        if (Player.Position.Z > 300f)
        {
            Player.Position = new Vector3(Player.Position.X, Player.Position.Y, 20f);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }
}
