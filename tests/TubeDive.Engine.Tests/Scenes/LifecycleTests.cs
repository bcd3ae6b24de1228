/*
 * Pins the order and timing of component callbacks, from Awake to OnDestroy, by letting recorders
 * append "label.callback" entries to a shared journal and comparing that list with the expected
 * sequence. TestHosts.Running has already run frame 1 when it returns, so tests that care only
 * about later frames clear the journal first; TestHosts.Create leaves that first frame to the
 * test. Step then runs one frame: queued work, Start, FixedUpdate, Update, LateUpdate, drawing,
 * then the teardown of destroyed objects. A hook passed to Record runs inside the callback, just
 * after its entry is added.
 */
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Scenes;

public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the journal starts empty and needs
    /// no reset between tests.
    /// </summary>
    private readonly List<string> _journal = new();

    [Fact]
    public void A_build_wires_every_object_first_then_runs_every_Awake_then_every_OnEnable()
    {
        var part = new Prefab("part", go => go.Record(_journal, "part"));
        using var host = TestHosts.Running(scene =>
        {
            var a = scene.CreateObject("a");
            var recorder = a.Record(_journal, "a");
            // Instantiating in the middle of the build puts "part" between "a" and "b" in creation
            // order, which is the order the three passes below must follow.
            scene.Instantiate(part, a.Transform);
            var b = scene.CreateObject("b");
            b.Record(_journal, "b", (r, cb) =>
            {
                // What "a" set up in its Awake is there when "b" is enabled.
                if (cb == "OnEnable")
                {
                    _journal.Add("b sees a awake: " + recorder.Label);
                }
            });

            // Set after AddComponent, as a scene editor would; Awake must already see it.
            recorder.Label = "a";
        });

        // The passes do not interleave: the last Awake comes before the first OnEnable, so an
        // OnEnable may rely on what another object's Awake prepared. Start belongs to the frame
        // that follows the build.
        Assert.Equal(
            new[]
            {
                "a.Awake", "part.Awake", "b.Awake",
                "a.OnEnable", "part.OnEnable", "b.OnEnable", "b sees a awake: a",
                "a.Start", "part.Start", "b.Start",
            },
            _journal.WithoutFrameCalls());
    }

    [Fact]
    public void Start_runs_once_before_the_first_fixed_step_and_frame_update()
    {
        // With 0.02 s frames the expected journal holds exactly one FixedUpdate per frame, so both
        // frames can be compared in full without filtering.
        using var host = TestHosts.Running(scene => scene.CreateObject("a").Record(_journal, "a"), deltaTime: 0.02f);
        host.Step(0.02f);

        Assert.Equal(
            new[]
            {
                "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate",
                "a.FixedUpdate", "a.Update", "a.LateUpdate",
            },
            _journal);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated_and_then_toggles_OnEnable_and_OnDisable()
    {
        GameObject sleeper = null!;
        GameObject child = null!;
        using var host = TestHosts.Running(scene =>
        {
            sleeper = scene.CreateObject("sleeper");
            sleeper.Record(_journal, "sleeper");
            child = scene.CreateObject("child", sleeper.Transform);
            child.Record(_journal, "child");
            // Switched off while the scene is still being built, so neither object has woken yet
            // and the journal stays empty even after further frames.
            sleeper.SetActive(false);
        });
        host.Step(1f / 60f);
        Assert.Empty(_journal);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also needs the
        // ancestors to be on.
        Assert.True(child.ActiveSelf);

        // Waking happens inside SetActive, without waiting for a frame, and runs Awake through the
        // whole subtree before the first OnEnable. Only Start waits for the next Step.
        sleeper.SetActive(true);
        Assert.Equal(new[] { "sleeper.Awake", "child.Awake", "sleeper.OnEnable", "child.OnEnable" }, _journal);

        _journal.Clear();
        host.Step(1f / 60f);
        Assert.Equal(new[] { "sleeper.Start", "child.Start" }, _journal.WithoutFrameCalls());

        _journal.Clear();
        sleeper.SetActive(false);
        // The child is already inactive through its parent, so this records nothing. It does clear
        // the child's own switch, which is why reactivating the parent brings back only "sleeper"
        // and the child returns with its own SetActive(true).
        child.SetActive(false);
        sleeper.SetActive(true);
        host.Step(1f / 60f);
        child.SetActive(true);
        // FixedUpdate is left out because a frame of 1/60 s is shorter than the 0.02 s that gives
        // one fixed step per frame elsewhere, so whether a given frame contains one depends on the
        // time accumulated before it.
        Assert.Equal(
            new[] { "sleeper.OnDisable", "child.OnDisable", "sleeper.OnEnable", "sleeper.Update", "sleeper.LateUpdate", "child.OnEnable" },
            _journal.Where(e => !e.EndsWith(".FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Switching_a_component_off_and_on_toggles_its_callbacks_without_a_second_Awake_or_Start()
    {
        Recorder a = null!;
        using var host = TestHosts.Running(scene => a = scene.CreateObject("a").Record(_journal, "a"));
        _journal.Clear();

        a.Enabled = false;
        Assert.False(a.IsActiveAndEnabled);
        host.Step(1f / 60f);
        a.Enabled = true;
        host.Step(1f / 60f);

        // The frame stepped while the component was off adds nothing between OnDisable and
        // OnEnable, and a component that has started before goes straight back to its frame
        // callbacks.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _journal);
    }

    [Fact]
    public void Going_under_an_inactive_parent_disables_and_coming_back_enables()
    {
        GameObject box = null!;
        GameObject item = null!;
        using var host = TestHosts.Running(scene =>
        {
            box = scene.CreateObject("box");
            box.SetActive(false);
            item = scene.CreateObject("item");
            item.Record(_journal, "item");
        });
        // Drops the entries of the wake-up and of frame 1, so that only the effects of the two
        // parent changes remain.
        _journal.Clear();

        item.Transform.SetParent(box.Transform);
        Assert.False(item.ActiveInHierarchy);
        item.Transform.SetParent(null);

        Assert.True(item.ActiveInHierarchy);
        Assert.Equal(new[] { "item.OnDisable", "item.OnEnable" }, _journal);
    }

    [Fact]
    public void A_component_made_during_Update_starts_next_frame_and_gets_no_frame_callback_before_its_Start()
    {
        // Declared before it is assigned because the hook below captures it. Frame 1 runs inside
        // Running, while the variable is still null, so the hook must not use it until frame 2.
        GameHost host = null!;
        host = TestHosts.Running(scene => scene.CreateObject("spawner").Record(_journal, "spawner", (r, cb) =>
        {
            if (cb == "Update" && r.Time.FrameCount == 2)
            {
                host.Build("late", go => go.Record(_journal, "late"));
                _journal.Add("spawned");
            }
        }));
        // A using variable cannot be reassigned, so this second variable takes over disposing of
        // the host.
        using var _ = host;
        _journal.Clear();

        host.Step(0.02f);
        _journal.Add("frame 3");
        host.Step(0.02f);

        // "late.Awake" and "late.OnEnable" stand before "spawned", so Build wakes the object
        // before returning. It then misses the LateUpdate of the frame it was made in, and in
        // frame 3 its Start precedes even the spawner's FixedUpdate.
        Assert.Equal(
            new[]
            {
                "spawner.FixedUpdate", "spawner.Update", "late.Awake", "late.OnEnable", "spawned", "spawner.LateUpdate",
                "frame 3", "late.Start", "spawner.FixedUpdate", "late.FixedUpdate", "spawner.Update", "late.Update",
                "spawner.LateUpdate", "late.LateUpdate",
            },
            _journal);
    }

    [Fact]
    public void A_component_added_at_run_time_to_a_live_object_wakes_inside_AddComponent()
    {
        using var host = TestHosts.Empty();
        var go = host.Spawn("go");

        var added = go.AddComponent<Recorder>();

        // The recorder was added directly, without a label, so its entries carry "?". They are
        // already there when AddComponent returns, with no Step in between.
        Assert.Equal(new[] { "?.Awake", "?.OnEnable" }, added.Journal);
        Assert.True(added.IsActiveAndEnabled);
    }

    [Fact]
    public void A_destroyed_object_is_gone_at_once_and_is_torn_down_after_the_frame_is_drawn()
    {
        GameObject victim = null!;
        GameObject child = null!;
        Recorder childRecorder = null!;
        GameHost host = null!;
        host = TestHosts.Running(scene =>
        {
            scene.CreateObject("killer").Record(_journal, "killer", (r, cb) =>
            {
                // Frame 1 has already run inside Running, so this fires in the single Step below,
                // when both victims have had their FixedUpdate but not yet their Update.
                if (cb == "Update" && r.Time.FrameCount == 2)
                {
                    r.Destroy(victim);
                    // Destroying the parent takes the child and its component with it at once: the
                    // three IsAlive reads give False, and GetComponent no longer returns the dead
                    // recorder, hence the final True.
                    _journal.Add($"alive {victim.IsAlive} {child.IsAlive} {childRecorder.IsAlive} {child.GetComponent<Recorder>() is null}");
                }
            });
            victim = scene.CreateObject("victim");
            victim.Tag = "Victim";
            victim.Record(_journal, "victim", (r, cb) =>
            {
                // The rendered count shows when teardown happens: 2 means frame 2 had already been
                // drawn, whereas a teardown before drawing would still read 1.
                if (cb is "OnDisable" or "OnDestroy")
                {
                    _journal.Add($"rendered {host.Headless().RenderedFrames}");
                }
            });
            child = scene.CreateObject("child", victim.Transform);
            childRecorder = child.Record(_journal, "child");
        });
        using var _ = host;
        _journal.Clear();

        host.Step(0.02f);

        // No Update or LateUpdate of the victims appears after the Destroy call. Teardown goes
        // through the subtree twice, OnDisable for parent and child first, then OnDestroy in the
        // same order.
        Assert.Equal(
            new[]
            {
                "killer.FixedUpdate", "victim.FixedUpdate", "child.FixedUpdate",
                "killer.Update", "alive False False False True",
                "killer.LateUpdate",
                "victim.OnDisable", "rendered 2", "child.OnDisable", "victim.OnDestroy", "rendered 2", "child.OnDestroy",
            },
            _journal);
        Assert.Null(host.FindWithTag("Victim"));
        Assert.DoesNotContain(victim, host.AllObjects);
        Assert.DoesNotContain(child, host.AllObjects);
        Assert.DoesNotContain(victim, host.SceneManager.ActiveScene.RootObjects);

        // A further frame shows that teardown happened once and left nothing behind that still
        // receives callbacks.
        _journal.Clear();
        host.Step(0.02f);
        Assert.DoesNotContain(_journal, e => e.StartsWith("victim", StringComparison.Ordinal) || e.StartsWith("child", StringComparison.Ordinal));
    }

    [Fact]
    public void A_destroyed_component_stops_at_once_while_the_rest_of_its_object_carries_on()
    {
        Recorder first = null!;
        using var host = TestHosts.Running(scene =>
        {
            var go = scene.CreateObject("go");
            first = go.Record(_journal, "first");
            go.Record(_journal, "second");
        });
        var go = first.GameObject;
        _journal.Clear();

        // Called between frames, so OnDisable and OnDestroy wait for the end of the next Step,
        // although lookups skip the component right away.
        first.Destroy(first);
        Assert.False(first.IsAlive);
        Assert.True(go.IsAlive);
        Assert.Equal("second", go.GetComponent<Recorder>()!.Label);
        host.Step(0.02f);

        Assert.Equal(
            new[] { "second.FixedUpdate", "second.Update", "second.LateUpdate", "first.OnDisable", "first.OnDestroy" },
            _journal);
        // The slot is given up only by the teardown, so the count is checked after the Step.
        Assert.Equal(1, go.ComponentCount);
    }

    [Fact]
    public void A_component_destroyed_before_its_Start_never_starts()
    {
        GameObject second = null!;
        GameObject queued = null!;
        GameHost host = null!;
        // Create rather than Running, because the test needs the hook in place and "second"
        // assigned before the first frame runs its Start pass.
        host = TestHosts.Create(new SceneDefinition("Test", scene =>
        {
            scene.CreateObject("first").Record(_journal, "first", (r, cb) =>
            {
                if (cb == "Start")
                {
                    // Both objects woke earlier in this frame. Since "first" starts before
                    // "second", the pending Start must be dropped in the middle of the pass, yet
                    // OnDestroy is still owed because Awake ran.
                    r.Destroy(second);
                }
            });
            second = scene.CreateObject("second");
            second.Record(_journal, "second");
        }));
        using var _ = host;
        host.Step(0.02f);

        // Made in one frame, destroyed by queued work at the start of the next, before Start runs.
        queued = host.Build("queued", go => go.Record(_journal, "queued"));
        // Destroy is called through a component, and a live Recorder will do for that; "first" is
        // still there to be found.
        host.MainThread.Enqueue(() => host.FindObjectOfType<Recorder>()!.Destroy(queued));
        host.Step(0.02f);

        Assert.DoesNotContain("second.Start", _journal);
        Assert.DoesNotContain("queued.Start", _journal);
        Assert.Contains("second.OnDestroy", _journal);
        Assert.Contains("queued.OnDestroy", _journal);
    }

    [Fact]
    public void An_object_that_never_woke_is_destroyed_without_callbacks()
    {
        GameObject sleeper = null!;
        using var host = TestHosts.Running(scene =>
        {
            sleeper = scene.CreateObject("sleeper");
            sleeper.SetActive(false);
            sleeper.Record(_journal, "sleeper");
        });

        // The only Recorder sits on the inactive object, so the search must include inactive ones
        // or it would return null.
        host.FindObjectOfType<Recorder>(includeInactive: true)!.Destroy(sleeper);
        host.Step(0.02f);

        // Awake never ran, so there is nothing to undo and not even OnDestroy is recorded, though
        // the object does leave the host's list.
        Assert.Empty(_journal);
        Assert.DoesNotContain(sleeper, host.AllObjects);
    }
}
