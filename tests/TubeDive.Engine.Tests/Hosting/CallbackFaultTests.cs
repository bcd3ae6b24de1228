using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Hosting;

public sealed class CallbackFaultTests
{
    private readonly List<string> _journal = new();

    private SceneDefinition FaultyScene() => new("Faulty", scene =>
    {
        scene.CreateObject("broken").Record(_journal, "broken", (r, cb) =>
        {
            if (cb == "Update")
            {
                throw new InvalidOperationException("no target");
            }
        });
        scene.CreateObject("fine").Record(_journal, "fine");
    });

    [Fact]
    public void The_game_logs_a_failing_callback_and_carries_on_with_the_frame()
    {
        using var log = Log.Capture();
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions { Scenes = new SceneBuildList(FaultyScene()) });

        host.RunFrames(2, 0.02f);

        Assert.Equal(2, _journal.Count(e => e == "fine.Update"));
        Assert.Equal(2, _journal.Count(e => e == "broken.LateUpdate"));
        Assert.Equal(2, host.Headless().RenderedFrames);
        var errors = log.Messages(LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("Recorder.Update on 'broken' failed: System.InvalidOperationException: no target", errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_test_host_rethrows_the_callback_fault_after_logging_it()
    {
        using var log = Log.Capture();
        using var host = TestHosts.Create(FaultyScene());

        var fault = Assert.Throws<InvalidOperationException>(() => host.Step(0.02f));

        Assert.Equal("no target", fault.Message);
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.DoesNotContain("fine.Update", _journal);
    }

    [Fact]
    public void Disposing_the_host_tears_down_every_object_including_kept_ones()
    {
        var host = TestHosts.Running(scene =>
        {
            scene.CreateObject("kept").Record(_journal, "kept", (r, cb) =>
            {
                if (cb == "Awake")
                {
                    r.DontDestroyOnLoad(r.GameObject);
                }
            });
            scene.CreateObject("plain").Record(_journal, "plain");
        });
        _journal.Clear();

        host.Dispose();
        host.Dispose();

        Assert.Equal(new[] { "plain.OnDisable", "kept.OnDisable", "plain.OnDestroy", "kept.OnDestroy" }, _journal);
        Assert.Throws<ObjectDisposedException>(() => host.Step(0.02f));
    }
}
