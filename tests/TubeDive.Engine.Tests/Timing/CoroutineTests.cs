/*
 * Checks when coroutines resume, stop and fail by stepping a GameHost by hand and comparing frame
 * numbers. A test starts an iterator on an Owner component, steps the host with a chosen frame
 * length, then compares captured frames or the entries in _journal with an exact list.
 * StartCoroutine runs the iterator up to its first yield at once, so that part carries the current
 * frame count, and later parts run inside a step. The two tests of throwing routines build their
 * own host and hand it to Ticker, so that frame numbers come from the clock being stepped.
 */
using System.Collections;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;
using TubeDive.Engine.Timing;

namespace TubeDive.Engine.Tests.Timing;

public sealed class CoroutineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the journal and the host
    /// start empty each time and Dispose ends that one host.
    /// </summary>
    private readonly List<string> _journal = new();
    private readonly GameHost _host = TestHosts.Empty();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads the clock of _host, so an iterator running on another host must not use it.
    /// </summary>
    private int Frame => _host.Time.FrameCount;

    private Owner NewOwner(string name = "owner") => _host.Spawn(name).AddComponent<Owner>();

    /// <summary>
    /// Writes its entry before it yields: one at the StartCoroutine call, then one for each
    /// resumption. It never ends by itself, so a gap in its entries shows exactly when something
    /// stopped it.
    /// </summary>
    private IEnumerator Ticker(string name, GameHost? host = null)
    {
        while (true)
        {
            _journal.Add($"{name}@{(host ?? _host).Time.FrameCount}");
            yield return null;
        }
    }

    /// <summary>
    /// The expected count is the smallest number of frames whose sum reaches one second: 0.3 s
    /// needs 4 (1.2 s), 0.25 s lands on the deadline with 4, and 1/60 s needs 60 even though the
    /// summed floats may miss 1.0 by a hair.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(0.3f, 4)]
    [InlineData(0.02f, 50)]
    [InlineData(0.25f, 4)]
    public void WaitForSeconds_resumes_on_the_first_frame_at_or_after_the_deadline(float dt, int expectedFrames)
    {
        _host.Step(dt);
        int startFrame = Frame;
        double startTime = _host.Time.TimeAsDouble;
        int resumedFrame = -1;
        double resumedTime = 0;
        NewOwner().StartCoroutine(WaitOnce());

        // Three spare frames let a late resumption happen and be reported with its real frame
        // instead of leaving resumedFrame at -1.
        _host.RunFrames(expectedFrames + 3, dt);

        Assert.Equal(expectedFrames, resumedFrame - startFrame);
        Assert.True(resumedTime - startTime >= 1.0 - 1e-6, $"resumed after {resumedTime - startTime} s");
        // Taking one frame off must fall short of the second, as 1.2 - 0.3 = 0.9 does; otherwise
        // the routine slept a frame too long.
        Assert.True(resumedTime - dt - startTime < 1.0, "a frame earlier would already have been late enough");

        IEnumerator WaitOnce()
        {
            yield return new WaitForSeconds(1f);
            resumedFrame = Frame;
            resumedTime = _host.Time.TimeAsDouble;
        }
    }

    /// <summary>
    /// A wait that follows another counts from the previous deadline, not from the frame that
    /// noticed it. The second wait therefore ends at 2.3 s, on frame 8 (2.4 s); counted from the
    /// resumption at 1.5 s it would end at 2.5 s, on frame 9.
    /// </summary>
    [Fact]
    public void Repeated_waits_keep_to_their_deadlines_instead_of_drifting_by_the_frame_overshoot()
    {
        _host.Step(0.3f);
        var resumed = new List<int>();
        NewOwner().StartCoroutine(Repeat());

        _host.RunFrames(30, 0.3f);

        // Deadlines 1.3, 2.3, 3.3, 4.3, 5.3 s on a clock that ticks every 0.3 s; then waits
        // shorter than a frame fall behind the clock, and a full second after them still lasts
        // a full second instead of counting from the stale deadlines.
        Assert.Equal(new[] { 5, 8, 11, 15, 18, 19, 20, 21, 22, 23, 27 }, resumed);

        IEnumerator Repeat()
        {
            for (int i = 0; i < 5; i++)
            {
                yield return new WaitForSeconds(1f);
                resumed.Add(Frame);
            }

            for (int i = 0; i < 5; i++)
            {
                yield return new WaitForSeconds(0.01f);
                resumed.Add(Frame);
            }

            // The short waits leave their deadlines near 5.35 s while the clock stands at 6.9 s on
            // frame 23. Counting from there would resume on frame 24; counting from the clock
            // gives 7.9 s, first reached on frame 27 (8.1 s).
            yield return new WaitForSeconds(1f);
            resumed.Add(Frame);
        }
    }

    [Fact]
    public void WaitForSeconds_counts_scaled_time()
    {
        _host.Step(0.1f);
        // Set after the first step, so frame 1 ends at 0.1 s and later frames add 0.05 s each. One
        // second then takes 20 frames and ends on frame 21; unscaled time would give frame 11.
        _host.Time.TimeScale = 0.5f;
        int resumed = -1;
        NewOwner().StartCoroutine(Wait());

        _host.RunFrames(30, 0.1f);

        Assert.Equal(21, resumed);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            resumed = Frame;
        }
    }

    /// <summary>
    /// The routine is started from Update, ahead of the point in the same frame where waiting
    /// routines are resumed. The exact list proves that this pass leaves the new routine alone,
    /// since "second@2" would break it.
    /// </summary>
    [Fact]
    public void Yield_null_resumes_on_the_next_frame_never_the_same_one()
    {
        _host.Build("starter", go => go.Record(_journal, "starter", (r, cb) =>
        {
            if (cb == "Update" && r.Time.FrameCount == 2)
            {
                r.StartCoroutine(Frames());
            }
        }));

        _host.RunFrames(5);

        Assert.Equal(new[] { "begin@2", "second@3", "third@4" }, _journal.Where(e => !e.StartsWith("starter", StringComparison.Ordinal)));

        IEnumerator Frames()
        {
            _journal.Add($"begin@{Frame}");
            yield return null;
            _journal.Add($"second@{Frame}");
            yield return null;
            _journal.Add($"third@{Frame}");
        }
    }

    /// <summary>
    /// RenderedFrames tells the two sides of drawing apart: a resumption before the draw would read
    /// "end of 1, drawn 0". The second wait begins at the end of frame 1 and must not be satisfied
    /// by that same moment. The shared Instance and a new object have to behave alike.
    /// </summary>
    [Fact]
    public void WaitForEndOfFrame_resumes_after_this_frame_is_drawn_and_again_after_the_next()
    {
        var backend = _host.Headless();
        _host.Build("starter", go => go.Record(_journal, "starter", (r, cb) =>
        {
            if (cb == "Update" && r.Time.FrameCount == 1)
            {
                r.StartCoroutine(Ends());
            }
        }));

        _host.RunFrames(3);

        Assert.Equal(new[] { "end of 1, drawn 1", "end of 2, drawn 2" }, _journal.Where(e => e.StartsWith("end", StringComparison.Ordinal)));

        IEnumerator Ends()
        {
            yield return WaitForEndOfFrame.Instance;
            _journal.Add($"end of {Frame}, drawn {backend.RenderedFrames}");
            yield return new WaitForEndOfFrame();
            _journal.Add($"end of {Frame}, drawn {backend.RenderedFrames}");
        }
    }

    /// <summary>
    /// The door opens in Update of frame 4 and the routine passes in that frame, so conditions are
    /// tested after Update. The second wait finds its condition already true and still costs one
    /// frame, hence "already@5".
    /// </summary>
    [Fact]
    public void WaitUntil_resumes_on_the_frame_its_condition_comes_true_but_not_before_the_next_frame()
    {
        bool open = false;
        _host.Build("door", go => go.Record(_journal, "door", (r, cb) =>
        {
            if (cb == "Update" && r.Time.FrameCount == 4)
            {
                open = true;
            }
        }));
        _host.Step(0.02f);
        NewOwner().StartCoroutine(Gate());

        _host.RunFrames(5, 0.02f);

        Assert.Equal(new[] { "through@4", "already@5" }, _journal.Where(e => !e.StartsWith("door", StringComparison.Ordinal)));

        IEnumerator Gate()
        {
            yield return new WaitUntil(() => open);
            _journal.Add($"through@{Frame}");
            yield return new WaitUntil(() => open);
            _journal.Add($"already@{Frame}");
        }
    }

    /// <summary>
    /// Nesting adds no frames of its own: Inner begins on the frame that yields it, and Outer goes
    /// on in the frame where Inner ends (3). The same holds for the separately started Other, whose
    /// two yields take it from frame 3 to 5, where Outer finishes too.
    /// </summary>
    [Fact]
    public void A_yielded_iterator_runs_to_its_end_first_and_a_yielded_routine_is_waited_for()
    {
        var owner = NewOwner();
        _host.Step(0.02f);
        owner.StartCoroutine(Outer());

        _host.RunFrames(8, 0.02f);

        Assert.Equal(
            new[] { "outer@1", "inner@1", "inner@2", "back in outer@3", "other@3", "other done@5", "outer done@5" },
            _journal);

        IEnumerator Outer()
        {
            _journal.Add($"outer@{Frame}");
            yield return Inner();
            _journal.Add($"back in outer@{Frame}");
            yield return owner.StartCoroutine(Other());
            _journal.Add($"outer done@{Frame}");
        }

        IEnumerator Inner()
        {
            _journal.Add($"inner@{Frame}");
            yield return null;
            _journal.Add($"inner@{Frame}");
            yield return null;
        }

        IEnumerator Other()
        {
            _journal.Add($"other@{Frame}");
            yield return null;
            yield return null;
            _journal.Add($"other done@{Frame}");
        }
    }

    /// <summary>
    /// Both components sit on one object, which is what shows that StopAllCoroutines goes by
    /// component: "c" keeps ticking on frame 3 after "b" has stopped. IsDone must be true right
    /// after StopCoroutine, without another step.
    /// </summary>
    [Fact]
    public void StopCoroutine_stops_one_routine_and_StopAllCoroutines_every_routine_of_that_component_only()
    {
        var go = _host.Spawn("go");
        var first = go.AddComponent<Owner>();
        var second = go.AddComponent<Owner>();
        var a = first.StartCoroutine(Ticker("a"));
        first.StartCoroutine(Ticker("b"));
        second.StartCoroutine(Ticker("c"));

        _host.Step(0.02f);
        first.StopCoroutine(a);
        Assert.True(a.IsDone);
        _host.Step(0.02f);
        first.StopAllCoroutines();
        _host.Step(0.02f);

        Assert.Equal(
            new[] { "a@0", "b@0", "c@0", "a@1", "b@1", "c@1", "b@2", "c@2", "c@3" },
            _journal);
    }

    [Fact]
    public void Routines_stop_at_once_with_their_object_destroyed_or_deactivated_but_not_with_the_component_disabled()
    {
        var doomed = NewOwner("doomed");
        var hidden = NewOwner("hidden");
        var disabled = NewOwner("disabled");
        doomed.StartCoroutine(Ticker("doomed"));
        hidden.StartCoroutine(Ticker("hidden"));
        disabled.StartCoroutine(Ticker("disabled"));
        _host.Step(0.02f);
        // Drops the entries of frames 0 and 1, so the final list holds just what ran after the
        // three changes.
        _journal.Clear();

        doomed.Destroy(doomed.GameObject);
        hidden.GameObject.SetActive(false);
        disabled.Enabled = false;
        _host.Step(0.02f);
        // Reactivating the object must not revive its routine, so frame 3 has no entry from
        // "hidden" either.
        hidden.GameObject.SetActive(true);
        _host.Step(0.02f);

        Assert.Equal(new[] { "disabled@2", "disabled@3" }, _journal);
    }

    /// <summary>
    /// These texts are matched by the switch in EndsItself; "stop self" has no case and takes the
    /// default branch.
    /// </summary>
    public static TheoryData<string> SelfEndings => new() { "deactivate", "destroy", "stop all", "stop self" };

    [Theory]
    [MemberData(nameof(SelfEndings))]
    public void A_routine_that_ends_its_own_run_and_then_returns_raises_no_error(string ending)
    {
        using var log = Log.Capture();
        var owner = NewOwner();
        Coroutine? self = null;
        self = owner.StartCoroutine(EndsItself());
        _host.RunFrames(3);

        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.True(self.IsDone);
        Assert.Equal(new[] { "ending" }, _journal);

        IEnumerator EndsItself()
        {
            // Needed so that self is set: the part before the first yield runs inside
            // StartCoroutine, before its result is assigned.
            yield return null;
            _journal.Add("ending");
            switch (ending)
            {
                case "deactivate": owner.GameObject.SetActive(false); break;
                case "destroy": owner.Destroy(owner.GameObject); break;
                case "stop all": owner.StopAllCoroutines(); break;
                default: owner.StopCoroutine(self); break;
            }
        }
    }

    /// <summary>
    /// With default options the fault is logged and RunFrames carries on. The ticker was started
    /// after the thrower on the same component, so "ticker@1" shows that the routines behind the
    /// failing one still run in the frame of the fault, and three rendered frames show that drawing
    /// went on.
    /// </summary>
    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped_while_the_frame_carries_on()
    {
        using var log = Log.Capture();
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions());
        var owner = host.SceneManager.ActiveScene.CreateObject("thrower").AddComponent<Owner>();
        owner.StartCoroutine(Throws());
        owner.StartCoroutine(Ticker("ticker", host));

        host.RunFrames(3);

        string error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("A routine of Owner on 'thrower' failed: System.InvalidOperationException: broken", error, StringComparison.Ordinal);
        Assert.Equal(new[] { "thrower@0", "ticker@0", "ticker@1", "ticker@2", "ticker@3" }, _journal);
        Assert.Equal(3, host.Headless().RenderedFrames);

        IEnumerator Throws()
        {
            _journal.Add("thrower@0");
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }

    /// <summary>
    /// The exception comes from the condition, where target is still null, and not from the
    /// iterator body. It must end the routine in the same way as a throw in the body, with one
    /// logged error and no "never" entry.
    /// </summary>
    [Fact]
    public void A_wait_condition_that_throws_fails_its_routine_only()
    {
        using var log = Log.Capture();
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions());
        var owner = host.SceneManager.ActiveScene.CreateObject("waiter").AddComponent<Owner>();
        string? target = null;
        var stuck = owner.StartCoroutine(Waits());
        owner.StartCoroutine(Ticker("ticker", host));

        host.RunFrames(2);

        Assert.True(stuck.IsDone);
        string error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("A routine of Owner on 'waiter' failed: System.NullReferenceException", error, StringComparison.Ordinal);
        Assert.Equal(new[] { "ticker@0", "ticker@1", "ticker@2" }, _journal);

        IEnumerator Waits()
        {
            yield return new WaitUntil(() => target!.Length > 0);
            _journal.Add("never");
        }
    }

    /// <summary>
    /// Adds nothing to Component and serves as the place routines run on. Its name appears in the
    /// logged errors, so renaming it breaks the two assertions on "A routine of Owner".
    /// </summary>
    private sealed class Owner : Component
    {
    }
}
