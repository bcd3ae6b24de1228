/*
 * Runs the loading scene and the full-screen fade cover against a build list of bare scenes, so
 * that timing depends on the flow code and not on level content. Scenes makes that list, and its
 * loading scene creates the DBController, the cover with its FadeImageController, and the Loading
 * object with three dots. These objects exist only once the loading scene has been built, so each
 * test steps or runs the host before it touches FadeImageController.Instance or the dots. The
 * tests then advance frames and read the active scene, the dot heights or the cover's alpha.
 */
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Storage;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;
using TubeDive.Game.Flow;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Flow;

public sealed class LoadingAndFadeTests
{
    /// <summary>
    /// Filled by the loading scene's builder, which is how a test gets at the dots. Read it only
    /// after the first step; before that it is empty or holds the dots of an earlier test's game.
    /// </summary>
    private static Transform[] _dots = Array.Empty<Transform>();

    /// <summary>
    /// The order of the list sets the build indices: Loading is 0, EOL2 is 1 and MapLevel_1 to
    /// MapLevel_7 are 2 to 8. With slowFirstLevel only MapLevel_1 changes, to a build spread over
    /// many steps.
    /// </summary>
    private static SceneBuildList Scenes(bool slowFirstLevel = false)
    {
        var list = new SceneBuildList(
            new SceneDefinition(SceneNames.Loading, scene =>
            {
                scene.CreateObject("DBController").AddComponent<DBController>().dontDestroyOverload = true;
                var canvas = scene.CreateObject("Cover");
                canvas.AddComponent<Canvas>().SortOrder = 100;
                canvas.AddComponent<RectTransform>();
                var cover = scene.CreateObject("Image", canvas.Transform);
                cover.AddComponent<RectTransform>().StretchToParent();
                var image = cover.AddComponent<Image>();
                image.RaycastTarget = false;
                var fade = canvas.AddComponent<FadeImageController>();
                fade.fadeImg = image;
                // The cover has to outlast the loading scene, since a test below fades with it
                // after MapLevel_1 has come up.
                fade.dontDestroyOverload = true;

                var loading = scene.CreateObject("Loading").AddComponent<Loading>();
                _dots = new Transform[3];
                for (int i = 0; i < 3; i++)
                {
                    _dots[i] = scene.CreateObject("Dot" + i, loading.Transform).Transform;
                }

                loading.dotsTransforms = _dots;
            }),
            new SceneDefinition(SceneNames.EOL2, _ => { }));
        list.Add(slowFirstLevel
            ? new SceneDefinition(SceneNames.MapLevel(1), SlowBuild)
            : new SceneDefinition(SceneNames.MapLevel(1), _ => { }));
        for (int n = 2; n <= 7; n++)
        {
            list.Add(new SceneDefinition(SceneNames.MapLevel(n), _ => { }));
        }

        return list;
    }

    /// <summary>
    /// Makes no objects and only reports progress, from 0 up to 119/120. At one step a frame and 60
    /// frames a second, the 120 steps take two seconds.
    /// </summary>
    private static IEnumerable<float> SlowBuild(Scene scene)
    {
        for (int i = 0; i < 120; i++)
        {
            yield return i / 120f;
        }
    }

    [Fact]
    public void A_first_run_loads_the_first_level_scene_as_soon_as_it_is_built()
    {
        using var game = new GameTestHost(Scenes());

        Assert.True(game.Host.RunUntil(() => game.Host.SceneManager.ActiveScene.Name.StartsWith("MapLevel_"), 2f));

        Assert.Equal("MapLevel_1", game.Host.SceneManager.ActiveScene.Name);
        Assert.Equal(2, game.Host.SceneManager.ActiveScene.BuildIndex);
        // The limit is below the half second a watched loading screen stays up, so this also shows
        // that a headless run does not wait for it.
        Assert.True(game.Host.Time.Time < 0.2f);
    }

    [Fact]
    public void The_saved_order_picks_the_level_scene()
    {
        string dir = GameTestHost.NewDataDirectory();
        // The place counts from zero, so place 2 in 3, 6, 4 is level 4.
        new PreferenceStore(dir).SetString(DBKey.LEVEL_DATA, "{\"levelList\":[3,6,4,1,2,7,5],\"currentLevelId\":2}");
        using var game = new GameTestHost(Scenes(), dir);

        game.Host.RunUntil(() => game.Host.SceneManager.ActiveScene.Name.StartsWith("MapLevel_"), 2f);

        Assert.Equal("MapLevel_4", game.Host.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_dots_bounce_in_turn_and_the_cycle_repeats_while_the_level_builds()
    {
        // A level that takes two seconds of frames to build keeps the loading scene up (in a
        // window, where the build goes a step a frame).
        var list = Scenes(slowFirstLevel: true);
        using var game = new GameTestHost(list, showsFrames: true);
        // The first step builds the loading scene, so the dots exist and the clock has a starting
        // point for the samples.
        game.Step();
        float start = game.Host.Time.Time;
        var samples = new List<(float T, float A, float B, float C)>();
        // Sampling stops at 1.5 seconds, well inside the two-second build. If the level came up
        // early the loop would end too, and the scene check at the end would fail.
        while (game.Host.SceneManager.ActiveScene.Name == SceneNames.Loading && game.Host.Time.Time - start < 1.5f)
        {
            game.Step();
            samples.Add((game.Host.Time.Time - start, _dots[0].LocalPosition.Y, _dots[1].LocalPosition.Y, _dots[2].LocalPosition.Y));
        }

        // Takes the sample nearest to the asked time. Frames are a sixtieth of a second apart, so
        // it is off by about 1/120 s at most, which the ranges below allow for.
        float At(float t, int dot)
        {
            var s = samples.MinBy(x => MathF.Abs(x.T - t));
            return dot == 0 ? s.A : dot == 1 ? s.B : s.C;
        }

        // The times fit a half-second bounce with its top at 0.25 s, each dot starting 0.1 s after
        // the one before. Dot 2 therefore peaks at 0.45 s and lands at 0.7 s, where the cycle
        // restarts, and dot 0 peaks again at 0.7 + 0.25 = 0.95 s.
        Assert.InRange(At(0.25f, 0), 49f, 50f);   // dot 0 at the top
        Assert.InRange(At(0.25f, 1), 30f, 49f);   // dot 1 a tenth behind
        Assert.InRange(At(0.10f, 2), 0f, 0.01f);  // dot 2 still waiting
        Assert.InRange(At(0.45f, 2), 49f, 50f);   // dot 2 at the top
        Assert.InRange(At(0.52f, 0), 0f, 1.5f);   // dot 0 back down
        Assert.InRange(At(0.95f, 0), 49f, 50f);   // and up again in the next cycle
        Assert.Equal(SceneNames.Loading, game.Host.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_fade_lasts_about_a_second_and_calls_its_action_once()
    {
        using var game = new GameTestHost(Scenes());
        game.Step();
        var fade = FadeImageController.Instance!;
        int done = 0;

        fade.Hide(() => done++);
        // Hide makes the cover opaque at once, before any frame has run.
        Assert.Equal(1f, fade.fadeImg!.Color.A);
        float seconds = 0f;
        while (done == 0 && seconds < 2f)
        {
            game.Step();
            seconds += 1f / 60f;
        }

        Assert.Equal(1, done);
        Assert.InRange(seconds, 0.95f, 1.05f);
        Assert.InRange(fade.fadeImg.Color.A, 0f, 0.02f);
        // Half a second of further frames would reveal an action that is called again after the
        // fade has ended.
        game.Step(30);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Stepped down by the frame time, the alpha would stop just short of the end (a sliver of
    /// alpha over every later frame, drawn over the whole screen); the fade lands on the end
    /// value, and a clear cover is switched off so it is not drawn at all.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 30f)]
    [InlineData(0.0173f)]
    public void A_cleared_cover_is_switched_off_and_a_darkened_one_is_fully_black(float frameTime)
    {
        // The frame time of 0.0173 does not divide a second evenly (about 57.8 frames), so the
        // last step of the fade cannot land on the end value by itself.
        using var game = new GameTestHost(Scenes());
        game.Step();
        var fade = FadeImageController.Instance!;
        var cover = fade.fadeImg!;
        int done = 0;

        fade.Hide(() => done++);
        Assert.True(game.Host.RunUntil(() => done == 1, 2f, frameTime));
        // A few frames past the action show that the end state holds.
        game.Host.RunFrames(3, frameTime);

        Assert.Equal(0f, cover.Color.A);
        Assert.False(cover.Enabled);
        Assert.DoesNotContain(CoverDraws(game), d => ReferenceEquals(d.Source, cover));

        // Starts from the switched-off cover. The counter is shared with the first fade, so 2
        // marks the end of this one.
        fade.Show(() => done++);
        game.Host.RunFrames(2, frameTime);
        // The cover must be back on while it darkens; left off, the fade would run without being
        // drawn.
        Assert.True(cover.Enabled);
        Assert.Contains(CoverDraws(game), d => ReferenceEquals(d.Source, cover));
        Assert.True(game.Host.RunUntil(() => done == 2, 2f, frameTime));

        Assert.Equal(1f, cover.Color.A);
        Assert.Contains(CoverDraws(game), d => ReferenceEquals(d.Source, cover) && d.Color.A == 1f);
    }

    /// <summary>
    /// Returns the whole UI draw list, not just the cover's items, so callers pick out the cover by
    /// its Source.
    /// </summary>
    private static UiDrawItem[] CoverDraws(GameTestHost game) => game.Host.UI.BuildDrawList().ToArray();

    [Fact]
    public void Fading_in_before_a_load_starts_the_load_when_the_screen_is_black()
    {
        using var game = new GameTestHost(Scenes());
        game.Host.RunUntil(() => game.Host.SceneManager.ActiveScene.Name == "MapLevel_1", 2f);
        var fade = FadeImageController.Instance!;
        // Lies outside the range of an alpha, so the check below fails if the action never runs.
        float alphaAtLoad = -1f;
        float started = game.Host.Time.Time;
        float loadedAt = 0f;

        fade.Show(() =>
        {
            // Read inside the action, because this is the moment the load is asked for.
            alphaAtLoad = fade.fadeImg!.Color.A;
            loadedAt = game.Host.Time.Time;
            game.Host.SceneManager.LoadScene("MapLevel_2");
        });
        game.Host.RunUntil(() => game.Host.SceneManager.ActiveScene.Name == "MapLevel_2", 3f);

        Assert.InRange(alphaAtLoad, 0.97f, 1f);
        Assert.InRange(loadedAt - started, 0.95f, 1.1f);
    }

    [Fact]
    public void A_fade_without_an_action_ends_silently()
    {
        using var game = new GameTestHost(Scenes());
        game.Step();

        FadeImageController.Instance!.Show(null);
        // 90 frames are 1.5 seconds, enough to go past the end of the one-second fade, where the
        // missing action would be called.
        game.Step(90);

        // The last argument compares to one decimal place.
        Assert.Equal(1f, FadeImageController.Instance.fadeImg!.Color.A, 1);
        Assert.DoesNotContain(game.LogCapture.Entries, e => e.Level != TubeDive.Engine.Diagnostics.LogLevel.Info);
    }
}
