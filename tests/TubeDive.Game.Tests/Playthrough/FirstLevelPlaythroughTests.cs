using System.Numerics;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Playthrough;

/// <summary>The first level played from a cold start, the way a person would, frame by frame.</summary>
public sealed class FirstLevelPlaythroughTests
{
    [Fact]
    public void From_the_loading_scene_to_the_run_up_of_the_ladders()
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        var host = game.Host;
        var layout = LevelFileLoader.LoadFile(ContentPaths.LevelFile(1)).Layout!;

        Assert.True(host.RunUntil(() => host.SceneManager.ActiveScene.Name == "MapLevel_1", 3f));
        float loadedAt = host.Time.Time;
        var ui = GameManager.Instance!.UiController!;
        var cover = FadeImageController.Instance!.fadeImg!;

        // The cover clears in about a second; the main screen follows a second after the load.
        host.RunSeconds(0.5f);
        Assert.InRange(cover.Color.A, 0.3f, 0.7f);
        Assert.False(ui.mainScreen!.GameObject.ActiveSelf);
        Assert.True(host.RunUntil(() => cover.Color.A < 0.02f, 1f));
        Assert.True(host.RunUntil(() => ui.mainScreen.GameObject.ActiveInHierarchy, 1f));
        Assert.InRange(host.Time.Time - loadedAt, 0.95f, 1.2f);
        host.RunSeconds(0.6f);

        // Play, then the first touch on the swipe hint starts the run.
        var progress = new List<float>();
        EventDispatcher.Register(EventId.UpdateLevelProgress, p => progress.Add(p.AsFloat()));
        Press(game, ui.mainScreen.playButton!.GameObject.GetComponent<RectTransform>()!.ScreenCenter);
        host.RunSeconds(1f);
        var hud = ui.playScreenController!;
        Assert.True(hud.GameObject.ActiveInHierarchy);
        Assert.Equal("1", hud.currentLevel!.Value);
        Assert.Equal("2", hud.nextLevel!.Value);

        var player = GameHelper.Instance!.Player!;
        var body = player.Transform;
        float startZ = body.Position.Z;
        var touch = hud.swipeHolder!.GameObject.GetComponent<RectTransform>()!.ScreenCenter;
        game.Backend.Script.PointerDown(touch);
        game.Step();
        Assert.True(GameManager.Instance.IsPlaying);

        // Walking at 12 per second …
        host.RunSeconds(2f);
        float walked = body.Position.Z - startZ;
        Assert.InRange(walked / 2f, 10.5f, 12.5f);

        // … steered by a drag far to the right, held inside the nine-unit road (±4) …
        for (int i = 0; i < 30; i++)
        {
            game.Backend.Script.PointerMove(touch + new Vector2(30f * i, 0f));
            game.Step();
        }

        host.RunSeconds(1f);
        Assert.Equal(4f, body.Position.X, 2);

        // … and back to the middle.
        for (int i = 0; i < 45; i++)
        {
            game.Backend.Script.PointerMove(touch + new Vector2(900f - (20f * i), 0f));
            game.Step();
        }

        host.RunSeconds(1f);
        Assert.InRange(body.Position.X, -1.5f, 1.5f);

        // The bar rises from about nothing as the road goes by.
        Assert.InRange(progress[0], 0f, 0.02f);
        Assert.True(progress[^1] > progress[0]);
        for (int i = 1; i < progress.Count; i++)
        {
            Assert.True(progress[i] >= progress[i - 1] - 1e-4f);
        }

        // At the end of the road the character runs on by itself at 20, the finger no longer steers.
        Assert.True(host.RunUntil(() => body.Position.Z >= layout.Triggers.StartEOL1 + 1f, 60f));
        host.RunSeconds(0.25f);
        float before = body.Position.Z;
        host.RunSeconds(0.5f);
        Assert.InRange((body.Position.Z - before) / 0.5f, 18.5f, 20.5f);
        Assert.False(host.FindObjectOfType<InputHandler>()!.IsStarting);
        Assert.Equal(1f, progress[^1]);
        host.RunSeconds(0.6f);
        Assert.True(hud.processBarHolder!.LocalScale.X < 0.05f);
        game.Backend.Script.PointerUp();
    }

    private static void Press(GameTestHost game, Vector2 at)
    {
        game.Backend.Script.PointerDown(at);
        game.Step();
        game.Backend.Script.PointerUp();
        game.Step();
    }
}
