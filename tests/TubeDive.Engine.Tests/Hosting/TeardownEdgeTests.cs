using System.Collections;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Hosting;

/// <summary>Objects and handlers caught in the middle of a teardown or a load.</summary>
public sealed class TeardownEdgeTests
{
    [Fact]
    public void An_object_moved_out_from_under_a_destroyed_parent_is_still_torn_down()
    {
        var journal = new List<string>();
        using var host = TestHosts.Running(_ => { });
        var parent = host.Spawn("Parent");
        var child = host.Build("Child", go => go.AddComponent<Recorder>().Journal = journal, parent.Transform);
        var elsewhere = host.Spawn("Elsewhere");

        parent.Host.World.Destroy(parent);
        child.Transform.SetParent(elsewhere.Transform);
        host.Step(1f / 60f);

        Assert.Contains("?.OnDestroy", journal);
        Assert.DoesNotContain(child, host.AllObjects);
    }

    [Fact]
    public void What_an_old_object_creates_on_its_way_out_lands_in_the_new_scene()
    {
        GameObject? leftover = null;
        using var host = TestHosts.Create(
            new SceneDefinition("A", s => s.CreateObject("Dying").AddComponent<SpawnOnDestroy>().Made = go => leftover = go),
            new SceneDefinition("B", _ => { }));
        host.Step(1f / 60f);

        host.SceneManager.LoadScene("B");
        host.Step(1f / 60f);

        Assert.NotNull(leftover);
        Assert.Equal("B", leftover!.Scene.Name);
        Assert.True(leftover.Scene.IsLoaded);
    }

    [Fact]
    public void A_faulty_scene_loaded_handler_is_logged_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions
        {
            Scenes = new SceneBuildList(new SceneDefinition("A", s => s.CreateObject("Ticker").AddComponent<Ticker>())),
        });
        host.SceneManager.SceneLoaded += (_, _) => throw new InvalidOperationException("handler broke");

        host.Step(1f / 60f);

        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("A scene-loaded handler failed") && m.Contains("handler broke"));
        Assert.Equal(1, host.FindObjectOfType<Ticker>()!.Updates);
    }

    [Fact]
    public void A_routine_is_not_started_on_an_inactive_object()
    {
        using var log = Log.Capture();
        using var host = TestHosts.Running(_ => { });
        var go = host.Build("Sleeper", g => g.AddComponent<Ticker>());
        var ticker = go.GetComponent<Ticker>()!;
        go.SetActive(false);
        int steps = 0;

        var routine = ticker.StartCoroutine(Count(() => steps++));

        Assert.True(routine.IsDone);
        Assert.Equal(0, steps);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void An_inner_capture_does_not_hide_lines_from_the_outer_one()
    {
        using var outer = Log.Capture();
        using (var inner = Log.Capture())
        {
            Log.Info("seen by both");
            Assert.True(inner.Contains(LogLevel.Info, "seen by both"));
        }

        Log.Info("seen by the outer");

        Assert.Equal(new[] { "seen by both", "seen by the outer" }, outer.Messages(LogLevel.Info));
    }

    private static IEnumerator Count(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    private sealed class SpawnOnDestroy : Component
    {
        public Action<GameObject>? Made;

        protected internal override void OnDestroy() => Made?.Invoke(CreateGameObject("Leftover"));
    }

    private sealed class Ticker : Component
    {
        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;
    }
}
