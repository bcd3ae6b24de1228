using System.Globalization;
using System.Numerics;
using System.Text;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Bot;
using TubeDive.Game.Content;
using TubeDive.Game.Flow;
using TubeDive.Game.Tests.Bot;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Flow;

/// <summary>
/// A level loaded behind the loading screen in a window: built a step a frame, the screen up
/// for its shortest time, then faded into the level. Headless runs keep the one-frame build.
/// </summary>
public sealed class LevelLoadBehindTheScreenTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    public void A_level_built_a_step_a_frame_has_the_same_objects_as_one_built_at_once(int level)
    {
        string atOnce;
        using (var game = new GameTestHost(GameScenes.CreateBuildList(), startScene: SceneNames.FirstLevelBuildIndex + level - 1))
        {
            Assert.True(game.Host.BuildStartSceneAhead());
            atOnce = Describe(game.Host.AllObjects);
        }

        using (var game = new GameTestHost(GameScenes.CreateBuildList(), startScene: -1))
        {
            var load = game.Host.SceneManager.LoadSceneAsync(SceneNames.MapLevel(level))!;
            load.AllowSceneActivation = false;
            var counts = new List<int>();
            while (load.Progress < 0.9f && counts.Count < 20)
            {
                game.Step();
                counts.Add(game.Host.ObjectCount);
            }

            // The work is spread: after the level's file is looked up, each part of the scene
            // is made in a frame of its own.
            Assert.Equal(GameScenes.LevelBuildSteps, counts.Count);
            for (int i = 1; i < counts.Count; i++)
            {
                Assert.True(counts[i] > counts[i - 1], string.Join(", ", counts));
            }

            Assert.Equal(atOnce, Describe(game.Host.AllObjects));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_level_loaded_behind_a_watched_loading_screen_plays_as_one_loaded_at_once(int level)
    {
        LevelOutcome atOnce = BotPlay.Run(level, BotSkill.Perfect, 3);
        LevelOutcome behindTheScreen = BotPlay.Run(level, BotSkill.Perfect, 3, showsFrames: true);

        Assert.True(atOnce.Won, atOnce.ToLine());
        Assert.Equal(atOnce.ToLine(), behindTheScreen.ToLine());
        Assert.Equal(atOnce.StepsTipped, behindTheScreen.StepsTipped);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 30f)]
    public void In_a_window_the_loading_screen_shows_half_a_second_then_fades_into_the_level(float frameTime)
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList(), showsFrames: true);
        var host = game.Host;
        Assert.True(host.RunUntil(() => host.SceneManager.ActiveScene.Name == SceneNames.MapLevel(1), 5f, frameTime));

        // The level's first frame: shown after at least half a second of the host's clock
        // (and not much more here, where nothing is slow), the whole loading screen still over
        // it, above the black cover, which is clear.
        float shownFor = host.Time.UnscaledTime;
        Assert.InRange(shownFor, Loading.MinimumShowing, Loading.MinimumShowing + (3 * frameTime));
        var screen = host.FindObjectOfType<Loading>()!.screenGroup!;
        Assert.Equal(1f, screen.Alpha);
        Assert.True(screen.GetComponent<Canvas>()!.SortOrder > GameScenes.FadeCoverSortOrder);
        Assert.False(FadeImageController.Instance!.fadeImg!.Enabled);
        Assert.Contains(DrawnBy(game, screen), d => d.Color.A == 1f);

        // Then it fades out, a little each frame, and goes.
        float previous = 1f;
        float fadeStart = host.Time.UnscaledTime;
        while (screen.GameObject.IsAlive)
        {
            host.Step(frameTime);
            if (!screen.GameObject.IsAlive)
            {
                break;
            }

            Assert.True(screen.Alpha < previous, $"alpha {screen.Alpha} after {previous}");
            previous = screen.Alpha;
            Assert.True(host.Time.UnscaledTime - fadeStart < 1f, "the loading screen did not go");
        }

        Assert.InRange(host.Time.UnscaledTime - fadeStart, Loading.FadeOutTime - 1e-4f, Loading.FadeOutTime + (2 * frameTime));
        host.Step(frameTime);
        Assert.Null(host.FindObjectOfType<Loading>());
        Assert.Equal(SceneNames.MapLevel(1), host.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Headless_the_level_comes_up_as_soon_as_it_is_built_with_no_fade()
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        var host = game.Host;

        Assert.True(host.RunUntil(() => host.SceneManager.ActiveScene.Name == SceneNames.MapLevel(1), 5f));

        Assert.InRange(host.Time.FrameCount, 1, 4);
        Assert.Null(host.FindObjectOfType<Loading>());
    }

    private static List<UiDrawItem> DrawnBy(GameTestHost game, CanvasGroup screen)
    {
        var items = new List<UiDrawItem>();
        foreach (UiDrawItem item in game.Host.UI.BuildDrawList())
        {
            if (item.Source is Component c && c.Transform.IsChildOf(screen.Transform))
            {
                items.Add(item);
            }
        }

        return items;
    }

    /// <summary>Every object in order: its place in the tree, switches, tag, layer, placement and components.</summary>
    private static string Describe(IReadOnlyList<GameObject> objects)
    {
        var text = new StringBuilder();
        var components = new List<Component>();
        foreach (GameObject go in objects)
        {
            Transform t = go.Transform;
            text.Append(Path(t)).Append(' ').Append(go.ActiveSelf).Append(' ').Append(go.Tag).Append(' ').Append(go.Layer)
                .Append(' ').Append(Round(t.LocalPosition)).Append(' ').Append(Round(t.LocalScale))
                .Append(' ').Append(Round(new Vector3(t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z)));
            go.GetComponents(components);
            foreach (Component c in components)
            {
                text.Append(' ').Append(c.GetType().Name);
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    private static string Path(Transform t) => t.Parent == null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    private static string Round(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.####},{v.Y:0.####},{v.Z:0.####})");
}
