/*
 * Covers replacing one scene with another, both in one go and spread over frames. LoadScene and
 * LoadSceneAsync only file a request; the swap happens at the start of a later Step, in the order
 * old scene torn down, new scene woken, SceneLoaded raised, Completed raised for an async load,
 * then Start. Objects moved to the persistent scene survive the swap. The first Step after
 * TestHosts.Create loads the first scene of the build list, so tests take that step before asking
 * for another. Builders that return a sequence of progress values are run piece by piece.
 */
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Scenes;

public sealed class SceneLoadingTests
{
    private readonly List<string> _journal = new();

    /// <summary>
    /// The order of the arguments sets the build indices: Menu 0, Level 1, Shop 2. No frame has run
    /// when the host is returned, so the caller must Step once to get the menu.
    /// </summary>
    private GameHost ThreeScenes()
    {
        var menu = new SceneDefinition("Menu", scene =>
        {
            scene.CreateObject("music").Record(_journal, "music", (r, cb) =>
            {
                // The object moves to the persistent scene while it wakes, so it has already left
                // the menu before the first load request is made.
                if (cb == "Awake")
                {
                    r.DontDestroyOnLoad(r.GameObject);
                }
            });
            scene.CreateObject("menuUi").Record(_journal, "menuUi");
        });
        var level = new SceneDefinition("Level", scene =>
        {
            var player = scene.CreateObject("player");
            player.Tag = "Player";
            player.Record(_journal, "player");
        });
        var shop = new SceneDefinition("Shop", scene => scene.CreateObject("shopUi").Record(_journal, "shopUi"));
        var host = TestHosts.Create(menu, level, shop);
        // Searching for the player inside the event shows the state at that moment: the new
        // scene's objects can already be found and the old scene's are gone.
        host.SceneManager.SceneLoaded += (scene, mode) =>
            _journal.Add($"loaded {scene.Name} #{scene.BuildIndex} {mode}, player found: {host.FindWithTag("Player") != null}");
        return host;
    }

    [Fact]
    public void Loading_scenes_in_turn_keeps_only_the_objects_kept_across_loads()
    {
        using var host = ThreeScenes();
        host.Step(0.02f);
        Assert.Equal("Menu", host.SceneManager.ActiveScene.Name);
        Assert.Equal(0, host.SceneManager.ActiveScene.BuildIndex);
        var music = host.AllObjects.Single(o => o.Name == "music");
        Assert.Same(host.SceneManager.PersistentScene, music.Scene);

        // By name: applied at the start of the next frame, not at the call.
        _journal.Clear();
        host.SceneManager.LoadScene("Level");
        // Still the old scene: code after a LoadScene call keeps running against it until the next
        // frame.
        Assert.Equal("Menu", host.SceneManager.ActiveScene.Name);
        host.Step(0.02f);

        // One Step does the whole exchange. The old scene is taken down before the new one wakes,
        // and the new scene also gets its Start in this same frame.
        Assert.Equal(
            new[]
            {
                "menuUi.OnDisable", "menuUi.OnDestroy",
                "player.Awake", "player.OnEnable", "loaded Level #1 Single, player found: True",
                "player.Start",
            },
            _journal.WithoutFrameCalls());
        // The kept object goes on receiving frame callbacks in the frame of the swap.
        Assert.Contains("music.Update", _journal);
        Assert.Equal(1, host.SceneManager.ActiveScene.BuildIndex);

        // By build index.
        _journal.Clear();
        host.SceneManager.LoadScene(2);
        host.Step(0.02f);

        Assert.Equal(
            new[]
            {
                "player.OnDisable", "player.OnDestroy",
                "shopUi.Awake", "shopUi.OnEnable", "loaded Shop #2 Single, player found: False",
                "shopUi.Start",
            },
            _journal.WithoutFrameCalls());
        Assert.Equal("Shop", host.SceneManager.ActiveScene.Name);
        Assert.True(music.IsAlive);
        Assert.Equal(new[] { "music", "shopUi" }, host.AllObjects.Select(o => o.Name));
        // One entry is left after two loads, so replaced scenes do not pile up in the list.
        Assert.Single(host.SceneManager.LoadedScenes);
    }

    [Fact]
    public void Objects_made_at_run_time_by_a_kept_object_belong_to_the_scene_and_go_with_it()
    {
        using var host = ThreeScenes();
        host.Step(0.02f);
        var music = host.FindObjectOfType<Recorder>()!;
        // Without a parent, new objects join the active scene, not the persistent scene of the
        // component that made them. That is why this one and the copy die with the menu.
        var spawned = music.CreateGameObject("spawned");
        var copy = music.Instantiate(new Prefab("copy", go => go.Record(_journal, "copy")));
        // A parent decides the scene: under "music" the object lives in the persistent scene and
        // survives the load.
        var underMusic = music.CreateGameObject("underMusic", music.Transform);

        host.SceneManager.LoadScene("Level");
        host.Step(0.02f);

        Assert.False(spawned.IsAlive);
        Assert.False(copy.IsAlive);
        Assert.Contains("copy.OnDestroy", _journal);
        Assert.True(underMusic.IsAlive);
        Assert.True(music.IsAlive);
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_changes_nothing()
    {
        using var log = Log.Capture();
        using var host = ThreeScenes();
        host.Step(0.02f);
        _journal.Clear();

        host.SceneManager.LoadScene("Nowhere");
        // The list has three scenes, so valid indices are 0 to 2, and 3 is the first one past the
        // end.
        host.SceneManager.LoadScene(3);
        host.SceneManager.LoadScene(-1);
        // The asynchronous form reports failure by returning null as well as by logging, so
        // callers must check the result before using it.
        Assert.Null(host.SceneManager.LoadSceneAsync("Nowhere"));
        // A refused request must not stay pending, which only a further frame can show.
        host.Step(0.02f);

        Assert.Equal("Menu", host.SceneManager.ActiveScene.Name);
        Assert.Empty(_journal.WithoutFrameCalls());
        Assert.Equal(
            new[]
            {
                "Scene 'Nowhere' cannot be loaded: it is not in the build list.",
                "Scene with build index 3 cannot be loaded: the build list has 3 scenes.",
                "Scene with build index -1 cannot be loaded: the build list has 3 scenes.",
                "Scene 'Nowhere' cannot be loaded: it is not in the build list.",
            },
            log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_build_list_refuses_two_scenes_of_the_same_name()
    {
        var list = new SceneBuildList(new SceneDefinition("A", _ => { }));

        Assert.Throws<ArgumentException>(() => list.Add(new SceneDefinition("A", _ => { })));
        Assert.Equal(0, list.IndexOf("A"));
        // Names are compared with regard to case, and -1 stands for a name that is not in the
        // list.
        Assert.Equal(-1, list.IndexOf("a"));
    }

    /// <summary>
    /// A builder of two steps: the first runs up to the yield and reports 0.5, the second runs to
    /// the end. The journal entries mark how far it got.
    /// </summary>
    private IEnumerable<float> Steps(Scene scene)
    {
        scene.CreateObject("first").Record(_journal, "first");
        _journal.Add("built half");
        yield return 0.5f;
        scene.CreateObject("second").Record(_journal, "second");
        _journal.Add("built all");
    }

    [Fact]
    public void An_async_load_builds_over_frames_and_waits_at_0_9_until_activation_is_allowed()
    {
        var menu = new SceneDefinition("Menu", scene => scene.CreateObject("menu").Record(_journal, "menu"));
        var stepped = new SceneDefinition("Stepped", scene => Steps(scene));
        using var host = TestHosts.Create(menu, stepped);
        host.SceneManager.SceneLoaded += (scene, _) => _journal.Add("loaded " + scene.Name);
        host.Step(0.02f);

        var op = host.SceneManager.LoadSceneAsync("Stepped")!;
        int completed = 0;
        op.Completed += o =>
        {
            completed++;
            _journal.Add($"completed {o.IsDone} {o.Progress}");
        };
        // Holds the finished scene back. It must be set before the Step that completes the build,
        // or the scene would be activated in that frame.
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);

        var progress = new List<float>();
        // Two frames are enough to build; the other two show that the operation then waits without
        // moving.
        for (int frame = 0; frame < 4; frame++)
        {
            _journal.Clear();
            host.Step(0.02f);
            progress.Add(op.Progress);

            // The old scene runs on; the half-built one is neither awake nor findable.
            Assert.Contains("menu.Update", _journal);
            Assert.False(op.IsDone);
            Assert.Equal("Menu", host.SceneManager.ActiveScene.Name);
            // Looks for a recorder other than the menu's; null means that the new scene's objects
            // stay hidden from searches while it is being built.
            Assert.Null(host.FindObjectsOfType<Recorder>().FirstOrDefault(r => r.Label != "menu"));
        }

        // Building fills only the first 0.9 of the progress: 0.5 × 0.9 = 0.45 after the first
        // step, 1 × 0.9 = 0.9 after the second. The rest is left for activation.
        Assert.Equal(new[] { 0.45f, 0.9f, 0.9f, 0.9f }, progress);
        Assert.Equal(0, completed);

        op.AllowSceneActivation = true;
        _journal.Clear();
        host.Step(0.02f);

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("Stepped", host.SceneManager.ActiveScene.Name);
        Assert.Equal(1, host.SceneManager.ActiveScene.BuildIndex);
        // Completed comes after SceneLoaded and before the first Start, and the operation already
        // reads as done with progress 1 inside the handler.
        Assert.Equal(
            new[]
            {
                "menu.OnDisable", "menu.OnDestroy",
                "first.Awake", "second.Awake", "first.OnEnable", "second.OnEnable",
                "loaded Stepped", "completed True 1",
                "first.Start", "second.Start",
            },
            _journal.WithoutFrameCalls());

        // An extra frame shows that Completed is not raised again.
        host.Step(0.02f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void An_async_load_of_a_one_shot_builder_replaces_the_scene_on_the_next_frame()
    {
        var menu = new SceneDefinition("Menu", scene => scene.CreateObject("menu").Record(_journal, "menu"));
        var level = new SceneDefinition("Level", scene => scene.CreateObject("level").Record(_journal, "level"));
        using var host = TestHosts.Create(menu, level);
        host.Step(0.02f);

        // The builder has no steps and activation is not held back, so building and activating
        // both fit into the next Step.
        var op = host.SceneManager.LoadSceneAsync(1)!;
        Assert.False(op.IsDone);
        host.Step(0.02f);

        Assert.True(op.IsDone);
        Assert.Equal("Level", host.SceneManager.ActiveScene.Name);
        Assert.Contains("menu.OnDestroy", _journal);
        Assert.Contains("level.Start", _journal);
    }

    /// <summary>A builder of five steps; each leaves a marked object behind.</summary>
    private static IEnumerable<float> FiveSteps(Scene scene)
    {
        // Four yields split the loop into five steps. The last part is made without a yield after
        // it, since another yield would add a sixth step that does nothing.
        for (int i = 0; i < 5; i++)
        {
            scene.CreateObject("part" + i);
            if (i < 4)
            {
                yield return (i + 1) / 5f;
            }
        }
    }

    /// <summary>
    /// The expected frame count is five divided by the steps per frame, rounded up: 5/2 gives 3 and
    /// 5/4 gives 2. The int.MaxValue row covers building everything in one frame.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 3)]
    [InlineData(4, 2)]
    [InlineData(int.MaxValue, 1)]
    public void An_async_load_runs_as_many_build_steps_a_frame_as_asked_and_builds_the_same_scene(int stepsPerFrame, int framesToBuild)
    {
        var menu = new SceneDefinition("Menu", scene => scene.CreateObject("menu"));
        var stepped = new SceneDefinition("Stepped", FiveSteps);
        using var host = TestHosts.Create(menu, stepped);
        host.Step(0.02f);

        var op = host.SceneManager.LoadSceneAsync("Stepped")!;
        op.StepsPerFrame = stepsPerFrame;
        op.AllowSceneActivation = false;
        int frames = 0;
        var built = new List<int>();
        // The limit of 10 frames turns a load that never gets to 0.9 into a failed assertion
        // instead of an endless loop.
        while (op.Progress < 0.9f && frames < 10)
        {
            host.Step(0.02f);
            frames++;
            // AllObjects does list the parts of a half-built scene, unlike the searches by type,
            // so it can be used to watch the build grow.
            built.Add(host.AllObjects.Count(o => o.Name.StartsWith("part", StringComparison.Ordinal)));
        }

        Assert.Equal(framesToBuild, frames);

        // Each frame runs at most its share of the steps.
        for (int i = 0; i < built.Count; i++)
        {
            // The upper bound is the steps allowed so far, capped at the five parts: 2, 4, 5 for
            // two steps a frame. The product is taken in long because int.MaxValue times a frame
            // number above 1 would overflow an int.
            Assert.InRange(built[i], 1, Math.Min(5L, (long)stepsPerFrame * (i + 1)));
        }

        op.AllowSceneActivation = true;
        host.Step(0.02f);
        Assert.Equal("Stepped", host.SceneManager.ActiveScene.Name);
        // The step rate changes only the timing, so the roots come out in the same order for each
        // row.
        Assert.Equal(new[] { "part0", "part1", "part2", "part3", "part4" }, host.SceneManager.ActiveScene.RootObjects.Select(o => o.Name));
    }
}
