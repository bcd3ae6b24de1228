using System.Globalization;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Content;

/// <summary>
/// The window start builds the loading scene on a worker while the window opens: the game that
/// comes out must be the one a plain first frame builds, frame for frame.
/// </summary>
public sealed class LoadingSceneAheadTests
{
    [Fact]
    public void The_loading_scene_built_ahead_on_a_worker_plays_out_as_the_one_built_in_the_first_frame()
    {
        var ahead = Play(buildAhead: true);
        var plain = Play(buildAhead: false);

        Assert.Equal(plain.FirstFrame, ahead.FirstFrame);
        Assert.Equal(plain.InLevel, ahead.InLevel);
        Assert.Equal(plain.Log, ahead.Log);
        Assert.Equal(plain.Saved, ahead.Saved);
        Assert.Contains("Loading|LoadingCanvas", plain.FirstFrame);
        Assert.Contains("MapLevel_1|", plain.InLevel);
    }

    private static Outcome Play(bool buildAhead)
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        if (buildAhead)
        {
            bool built = false;
            var worker = new Thread(() => built = game.Host.BuildStartSceneAhead());
            worker.Start();
            worker.Join();
            Assert.True(built);
        }

        game.Step();
        string firstFrame = Describe(game.Host);
        Assert.True(game.Host.RunUntil(() => game.Host.SceneManager.ActiveScene.Name == "MapLevel_1", 3f));
        game.Step(30);
        string inLevel = Describe(game.Host);

        // The cloud start-up answers from other threads in real time: let it finish, so both
        // logs hold its line whichever run the machine happened to make slower.
        for (int i = 0; i < 500 && !game.LogCapture.Contains(LogLevel.Info, "Received a registration token"); i++)
        {
            Thread.Sleep(10);
            game.Step();
        }

        return new Outcome(
            firstFrame,
            inLevel,
            // Sorted: lines from those other threads come in either order, in either run.
            string.Join("\n", game.LogCapture.Entries.Select(e => e.Level + " " + e.Message).Order(StringComparer.Ordinal)),
            File.ReadAllText(Path.Combine(game.DataDirectory, "prefs.json")));
    }

    /// <summary>Every live object: its scene, place in the tree, state, components and position.</summary>
    private static string Describe(GameHost host)
    {
        var lines = new List<string>();
        foreach (GameObject o in host.AllObjects)
        {
            var names = new List<string>();
            for (var t = o.Transform; t != null; t = t.Parent)
            {
                names.Insert(0, t.GameObject.Name);
            }

            var p = o.Transform.Position;
            lines.Add(string.Create(
                CultureInfo.InvariantCulture,
                $"{o.Scene.Name}|{string.Join('/', names)}|{o.Tag}|{o.ActiveInHierarchy}|{o.ComponentCount}|{p.X:0.###},{p.Y:0.###},{p.Z:0.###}"));
        }

        return string.Join("\n", lines);
    }

    private sealed record Outcome(string FirstFrame, string InLevel, string Log, string Saved);
}
