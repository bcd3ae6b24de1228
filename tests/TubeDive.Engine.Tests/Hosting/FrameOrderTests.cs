using System.Collections;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;
using TubeDive.Engine.Timing;

namespace TubeDive.Engine.Tests.Hosting;

public sealed class FrameOrderTests
{
    private readonly List<string> _journal = new();

    [Fact]
    public void One_frame_runs_scene_change_queue_Start_fixed_Update_routines_LateUpdate_render_end_of_frame_then_destroys()
    {
        GameHost host = null!;
        GameObject doomed = null!;
        var first = new SceneDefinition("First", scene =>
        {
            scene.CreateObject("keeper").Record(_journal, "keeper", (r, cb) =>
            {
                if (cb == "Awake")
                {
                    r.DontDestroyOnLoad(r.GameObject);
                }
                else if (cb == "LateUpdate" && r.Time.FrameCount == 1)
                {
                    r.SceneManager.LoadScene("Second");
                    r.Host.MainThread.Enqueue(() => _journal.Add("queued work"));
                    r.StartCoroutine(Routine(r));
                }
                else if (cb == "Update" && r.Time.FrameCount == 2)
                {
                    r.Destroy(doomed);
                }
                else if (cb == "LateUpdate")
                {
                    _journal.Add($"rendered {host.Headless().RenderedFrames}");
                }
            });
            scene.CreateObject("old").Record(_journal, "old");
        });
        var second = new SceneDefinition("Second", scene =>
        {
            scene.CreateObject("new").Record(_journal, "new");
            doomed = scene.CreateObject("doomed");
            doomed.Record(_journal, "doomed");
        });
        host = TestHosts.Create(first, second);
        using var _ = host;
        host.SceneManager.SceneLoaded += (scene, mode) => _journal.Add("loaded " + scene.Name);
        host.Step(0.02f);
        _journal.Clear();

        host.Step(0.02f);

        Assert.Equal(
            new[]
            {
                "old.OnDisable", "old.OnDestroy",
                "new.Awake", "doomed.Awake", "new.OnEnable", "doomed.OnEnable", "loaded Second",
                "queued work",
                "new.Start", "doomed.Start",
                "keeper.FixedUpdate", "new.FixedUpdate", "doomed.FixedUpdate",
                "keeper.Update", "new.Update",
                "routine after one frame",
                "keeper.LateUpdate", "rendered 1", "new.LateUpdate",
                "routine at end of frame, rendered 2",
                "doomed.OnDisable", "doomed.OnDestroy",
            },
            _journal);
    }

    private IEnumerator Routine(Component owner)
    {
        yield return null;
        _journal.Add("routine after one frame");
        yield return WaitForEndOfFrame.Instance;
        _journal.Add($"routine at end of frame, rendered {((HeadlessBackend)owner.Host.Backend).RenderedFrames}");
    }
}
