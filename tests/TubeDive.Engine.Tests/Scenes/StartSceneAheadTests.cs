/*
 * Tests BuildStartSceneAhead, which runs the start scene's builder before the first Step and
 * leaves the waking to that Step. The main test records a normal start as a baseline and then
 * expects the same callbacks and objects from a start whose scene was built on a worker thread.
 * The others cover the rules around it: a newer load request discards the prepared scene, a second
 * call returns false, and a call after the first frame throws.
 */
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Scenes;

/// <summary>The start scene built before the first frame (on another thread, as a desktop start does).</summary>
public sealed class StartSceneAheadTests
{
    private readonly List<string> _journal = new();

    private GameHost TwoScenes()
    {
        var menu = new SceneDefinition("Menu", scene =>
        {
            // Written by the builder itself, so the journal shows how often the scene was built
            // and on which thread.
            _journal.Add("build Menu on " + (Environment.CurrentManagedThreadId == _mainThread ? "main" : "worker"));
            var root = scene.CreateObject("menuUi");
            root.Record(_journal, "menuUi");
            scene.CreateObject("button", root.Transform).Record(_journal, "button");
        });
        var level = new SceneDefinition("Level", scene => scene.CreateObject("player").Record(_journal, "player"));
        var host = TestHosts.Create(menu, level);
        host.SceneManager.SceneLoaded += (scene, _) => _journal.Add($"loaded {scene.Name} in frame {host.Time.FrameCount}");
        return host;
    }

    /// <summary>
    /// Taken while the test object is constructed, on the thread that goes on to run the test, so a
    /// builder run by the worker compares as different.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    [Fact]
    public void Built_ahead_on_a_worker_the_first_frame_wakes_the_same_scene_in_the_same_order()
    {
        using var normal = TwoScenes();
        normal.Step(1f / 60f);
        // The build entry is left out because it names the thread, the one thing that must differ
        // between the two starts.
        string[] expected = _journal.Where(e => !e.StartsWith("build", StringComparison.Ordinal)).ToArray();
        // Pairs each object with its parent's name, as in "button/menuUi", so a lost or changed
        // parent link would show up as well.
        string[] objects = normal.AllObjects.Select(o => $"{o.Name}/{o.Transform.Parent?.GameObject.Name}").ToArray();

        _journal.Clear();
        using var ahead = TwoScenes();
        bool built = false;
        var worker = new Thread(() => built = ahead.BuildStartSceneAhead());
        worker.Start();
        // Join makes the worker's writes to the flag and to the journal visible here, and keeps
        // two threads from using the list at the same time.
        worker.Join();
        Assert.True(built);

        // Built but not woken: nothing runs before the first frame, on any thread.
        Assert.Equal(new[] { "build Menu on worker" }, _journal);
        Assert.Equal(string.Empty, ahead.SceneManager.ActiveScene.Name);

        _journal.Clear();
        ahead.Step(1f / 60f);
        // The whole journal is compared, so a second run of the builder in this frame would add a
        // "build" entry and fail the test.
        Assert.Equal(expected, _journal);
        Assert.Contains("loaded Menu in frame 1", _journal);
        Assert.Equal(objects, ahead.AllObjects.Select(o => $"{o.Name}/{o.Transform.Parent?.GameObject.Name}"));
        Assert.True(ahead.SceneManager.LoadedThisFrame);

        // The build is used once: later loads build as always.
        _journal.Clear();
        ahead.SceneManager.LoadScene("Level");
        ahead.Step(1f / 60f);
        Assert.Equal("Level", ahead.SceneManager.ActiveScene.Name);
        Assert.Contains("player.Awake", _journal);
    }

    [Fact]
    public void A_scene_built_ahead_for_an_older_request_is_taken_down_unwoken()
    {
        using var host = TwoScenes();
        host.BuildStartSceneAhead();
        // Replaces the pending request for the menu, which leaves the prepared scene without a
        // use.
        host.SceneManager.LoadScene("Level");
        _journal.Clear();

        host.Step(1f / 60f);

        Assert.Equal("Level", host.SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "player" }, host.AllObjects.Select(o => o.Name));
        // Taking the unused scene down may record OnDestroy, but a menuUi entry for Awake,
        // OnEnable or Start would mean that it had been woken.
        Assert.DoesNotContain(_journal, e => e.StartsWith("menuUi.", StringComparison.Ordinal) && !e.EndsWith("OnDestroy", StringComparison.Ordinal));
        Assert.DoesNotContain("loaded Menu in frame 1", _journal);
    }

    [Fact]
    public void Building_ahead_is_refused_once_a_frame_has_run_and_is_a_no_op_without_a_request()
    {
        using var host = TwoScenes();
        Assert.True(host.BuildStartSceneAhead());
        // The scene is already built, so the second call does nothing and says so by returning
        // false.
        Assert.False(host.BuildStartSceneAhead());

        host.Step(1f / 60f);

        Assert.Throws<InvalidOperationException>(() => host.BuildStartSceneAhead());
        // One build entry for the whole test: neither the refused calls nor the first frame ran
        // the builder again.
        Assert.Equal(1, _journal.Count(e => e.StartsWith("build Menu", StringComparison.Ordinal)));
    }
}
