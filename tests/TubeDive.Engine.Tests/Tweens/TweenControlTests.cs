/*
 * Checks what ends, holds or moves a tween from outside: Complete, Kill, Pause, Goto, owner
 * destruction, scene changes and faults in callbacks. TweenHost plays 0.25 s for each default
 * frame, so a linear one-second move to Ten advances by 2.5 a step, and most expected positions
 * follow from that. Two flags tell the endings apart: a completed tween has IsComplete set, while
 * a killed or failed one has neither IsAlive nor IsComplete. RunningCount then shows whether ended
 * tweens have left the list.
 */
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;

namespace TubeDive.Engine.Tests.Tweens;

public sealed class TweenControlTests : IDisposable
{
    private static readonly Vector3 Ten = new(10f, 0f, 0f);
    private readonly TweenHost _t = new();

    public void Dispose() => _t.Dispose();

    private static float X(GameObject go) => go.Transform.Position.X;

    /// <summary>
    /// An expectedX of 0 stands for "back at the start" and is replaced by startX below. An even
    /// number of Yoyo loops ends there, an odd number at 10. The endless row has no last loop and
    /// lands on the target.
    /// </summary>
    [Theory]
    [InlineData(1, LoopType.Restart, 0f, 10f)]
    [InlineData(3, LoopType.Restart, 0f, 10f)]
    [InlineData(2, LoopType.Yoyo, 0f, 0f)]
    [InlineData(3, LoopType.Yoyo, 0f, 10f)]
    [InlineData(-1, LoopType.Yoyo, 0f, 10f)]
    [InlineData(2, LoopType.Yoyo, 5f, 0f)]
    [InlineData(1, LoopType.Restart, 5f, 10f)]
    public void Complete_jumps_to_the_end_of_the_last_loop_and_runs_the_completion_once(int loops, LoopType loopType, float delay, float expectedX)
    {
        var go = _t.Create();
        int completions = 0;
        var tween = go.Transform.DoMove(Ten, 1f).SetLoops(loops, loopType).SetDelay(delay).OnComplete(() => completions++);
        // Plays 0.75 s: enough to start a tween without a delay, but not one that waits 5 s.
        _t.Frames(3);
        go.Transform.Position = new Vector3(-2f, 0f, 0f); // read as the start only if still in the delay

        tween.Complete();
        tween.Complete();

        // A tween reads its start value when the delay is over. The delayed one therefore takes
        // the -2 set above, while the others keep the 0 they read on their first frame.
        float startX = delay > 0f ? -2f : 0f;
        Assert.Equal(expectedX == 0f ? startX : expectedX, X(go));
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsAlive);
        _t.Frames(8);
        Assert.Equal(expectedX == 0f ? startX : expectedX, X(go));
        Assert.Equal(1, completions);
        Assert.Equal(0, _t.Tweens.RunningCount);
    }

    [Fact]
    public void Kill_leaves_the_value_where_it_is_and_runs_nothing()
    {
        var go = _t.Create();
        int calls = 0;
        var tween = go.Transform.DoMove(Ten, 1f).SetEase(Ease.Linear).OnComplete(() => calls++).OnUpdate(() => calls++);
        _t.Step();
        // The step has already run OnUpdate once, so the count restarts here to show what Kill
        // itself triggers.
        calls = 0;

        tween.Kill();
        tween.Complete();
        _t.Frames(8);

        Assert.Equal(2.5f, X(go));
        Assert.Equal(0, calls);
        Assert.False(tween.IsAlive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, _t.Tweens.RunningCount);
    }

    /// <summary>
    /// A pause stops the delay as well: 4 frames are 1 s, yet the 0.25 s delay is still whole when
    /// Play is called. Elapsed leaves the delay out, so it reads 0.25 after one frame of movement.
    /// </summary>
    [Fact]
    public void Pause_holds_the_value_and_the_delay_and_play_resumes_where_it_stopped()
    {
        var go = _t.Create();
        var tween = go.Transform.DoMove(Ten, 1f).SetEase(Ease.Linear).SetDelay(0.25f).Pause();

        _t.Frames(4);
        Assert.False(tween.HasStarted);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsAlive);

        tween.Play();
        _t.Frames(2); // the delay, then a quarter
        Assert.Equal(2.5f, X(go));
        tween.Pause();
        _t.Frames(4);
        Assert.Equal(2.5f, X(go));
        Assert.Equal(0.25f, tween.Elapsed);

        tween.Play();
        Assert.True(tween.IsPlaying);
        _t.Step();
        Assert.Equal(5f, X(go));
    }

    [Fact]
    public void Goto_applies_the_value_at_that_time_and_going_past_the_end_completes()
    {
        var go = _t.Create(position: new Vector3(2f, 0f, 0f));
        int completions = 0;
        var tween = go.Transform.DoMove(Ten, 1f).SetEase(Ease.Linear).SetDelay(3f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);

        // Skips the 3 s delay and counts from the start of the movement. At 1.5 s the second Yoyo
        // loop is halfway back from 10 to 2, which gives 2 + 8 × 0.5 = 6.
        tween.Goto(1.5f).Pause();
        Assert.Equal(6f, X(go));
        _t.Frames(4);
        Assert.Equal(6f, X(go));

        // The two loops last 2 s, so this is past the end. The value settles where the Yoyo
        // finishes, at 2, and the tween completes although it is paused.
        tween.Goto(5f);
        Assert.Equal(2f, X(go));
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_destroyed_owner_ends_its_tweens_silently()
    {
        var go = _t.Create();
        var other = _t.Create("other");
        int completions = 0;
        var running = go.Transform.DoMove(Ten, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        var waiting = go.Transform.DoScale(3f, 1f).SetDelay(2f).OnComplete(() => completions++);
        var unrelated = other.Transform.DoMove(Ten, 1f).SetEase(Ease.Linear);
        _t.Step();

        _t.Destroy(go);
        Assert.False(running.IsAlive); // at once, like the object itself
        // Complete on a tween whose owner is gone must do nothing: the position stays at 2.5, the
        // waiting tween never touches the scale, and no completion runs.
        running.Complete();
        waiting.Complete();
        _t.Frames(8);

        Assert.Equal(2.5f, X(go));
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(0, completions);
        Assert.False(running.IsComplete);
        Assert.True(unrelated.IsComplete);
        Assert.Equal(0, _t.Tweens.RunningCount);
    }

    [Fact]
    public void A_scene_change_ends_the_tweens_of_its_objects_but_not_of_kept_or_ownerless_ones()
    {
        using var t = new TweenHost(new SceneBuildList(
            new SceneDefinition("A", s => s.CreateObject("diver")),
            new SceneDefinition("B", s => s.CreateObject("other"))));
        t.Step();
        var diver = t.Host.SceneManager.ActiveScene.RootObjects[0];
        var kept = t.Create("kept");
        // Marker is here because DontDestroyOnLoad is called through a component.
        kept.AddComponent<Marker>().DontDestroyOnLoad(kept);
        int completions = 0;
        float free = 0f;
        var onDiver = diver.Transform.DoMove(Ten, 1f).OnComplete(() => completions++);
        var onKept = kept.Transform.DoMove(Ten, 1f).SetEase(Ease.Linear);
        var ownerless = t.Tweens.To(null, () => free, v => free = v, 1f, 1f).SetEase(Ease.Linear);
        t.Step();

        t.Host.SceneManager.LoadScene("B");
        // The step that changes the scene still moves the surviving tweens by a normal frame, so
        // after two steps they stand at half: 5 and 0.5. The null owner ties the third tween to no
        // object, and so to no scene.
        t.Step();

        Assert.False(diver.IsAlive);
        Assert.False(onDiver.IsAlive);
        Assert.Equal(5f, X(kept));
        Assert.Equal(0.5f, free);
        Assert.Equal(2, t.Tweens.RunningCount);
        t.Frames(4);
        Assert.Equal(0, completions);
        Assert.True(onKept.IsComplete);
        Assert.True(ownerless.IsComplete);
    }

    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_by_owner_ends_only_that_objects_tweens(bool complete, float expectedX, int expectedCompletions)
    {
        var go = _t.Create();
        var other = _t.Create("other");
        int completions = 0;
        go.Transform.DoMove(Ten, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        go.Transform.DoScale(2f, 1f).SetLoops(-1);
        var untouched = other.Transform.DoMove(Ten, 1f);
        _t.Step();

        // The result is the number of tweens ended, the endless scale included. A second call
        // finds none and returns 0, with or without completing.
        Assert.Equal(2, _t.Tweens.Kill(go, complete));
        Assert.Equal(expectedX, X(go));
        Assert.Equal(expectedCompletions, completions);
        Assert.True(untouched.IsAlive);
        Assert.Equal(1, _t.Tweens.RunningCount);
        Assert.Equal(0, _t.Tweens.Kill(go, complete));
    }

    [Fact]
    public void Kill_by_id_ends_the_tweens_with_that_id()
    {
        var go = _t.Create();
        var tagged = go.Transform.DoMove(Ten, 1f).SetId("intro");
        var other = go.Transform.DoScale(2f, 1f).SetId("outro");

        Assert.Equal(1, _t.Tweens.KillById("intro"));
        Assert.False(tagged.IsAlive);
        Assert.True(other.IsAlive);
    }

    [Fact]
    public void Callbacks_may_kill_or_complete_other_tweens_and_kill_everything()
    {
        var go = _t.Create();
        // Both are assigned after the callback is made but before the step that runs it, which is
        // why the callback can use them with the null check silenced.
        Tween? later = null;
        Tween? completedByOther = null;
        int laterCompletions = 0;
        int otherCompletions = 0;
        // Made first, so it runs first in the frame. It lasts exactly one frame, and its
        // completion therefore reaches the other two before their own turn: one never moves, the
        // other jumps to 10.
        _t.Tweens.To(null, () => 0f, _ => { }, 1f, 0.25f).OnComplete(() =>
        {
            later!.Kill();
            completedByOther!.Complete();
        });
        later = go.Transform.DoLocalMoveX(10f, 1f).OnComplete(() => laterCompletions++);
        completedByOther = go.Transform.DoLocalMoveY(10f, 1f).OnComplete(() => otherCompletions++);

        _t.Step();

        Assert.Equal(0f, go.Transform.LocalPosition.X); // killed before its turn this frame
        Assert.Equal(10f, go.Transform.LocalPosition.Y);
        Assert.Equal(0, laterCompletions);
        Assert.Equal(1, otherCompletions);

        // OnUpdate ends the tween it belongs to along with the rest. The second tween comes later
        // in the same frame and must not be advanced, so Z stays at 0.
        var first = go.Transform.DoScale(2f, 1f).OnUpdate(() => _t.Tweens.KillAll());
        var second = go.Transform.DoLocalMoveZ(5f, 1f);
        _t.Step();
        Assert.False(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.Equal(0f, go.Transform.LocalPosition.Z);
        Assert.Equal(0, _t.Tweens.RunningCount);

        // Outside the tween step, a completion that kills everything empties the list under Kill's feet.
        int afterCompletions = 0;
        go.Transform.DoScale(3f, 1f).OnComplete(() => _t.Tweens.KillAll());
        var after = go.Transform.DoLocalMoveZ(5f, 1f).OnComplete(() => afterCompletions++);
        // Completing the first tween calls KillAll, which ends the second before Kill gets to it.
        // The result is therefore 1, and the second tween's completion does not run.
        Assert.Equal(1, _t.Tweens.Kill(go, complete: true));
        Assert.False(after.IsAlive);
        Assert.Equal(0, afterCompletions);
    }

    /// <summary>
    /// The new tween is not advanced in the frame that created it. It begins with the next step and
    /// gets that whole frame, so X is 2.5 and not 5 after the second step.
    /// </summary>
    [Fact]
    public void A_tween_made_in_a_completion_starts_with_the_next_frame()
    {
        var go = _t.Create();
        Tween? next = null;
        go.Transform.DoLocalMoveY(1f, 0.25f).OnComplete(() => next = go.Transform.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear));

        _t.Step();
        Assert.NotNull(next);
        Assert.False(next.HasStarted);
        Assert.Equal(0f, go.Transform.LocalPosition.X);

        _t.Step();
        Assert.Equal(2.5f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_failing_completion_or_setter_is_logged_and_stops_only_that_tween()
    {
        using var log = Log.Capture();
        var go = _t.Create();
        // Counts completions of badSetter, not calls of its setter; it stays 0 because a tween
        // stopped by a fault does not complete.
        int setterCalls = 0;
        var badCompletion = go.Transform.DoLocalMoveY(1f, 0.25f).OnComplete(() => throw new InvalidOperationException("completion broke"));
        var badSetter = _t.Tweens.To(go, () => 0f, v => throw new InvalidOperationException("setter broke"), 1f, 1f)
            .OnComplete(() => setterCalls++);
        var healthy = go.Transform.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear);

        _t.Step();
        // The second step shows that the failing setter is not called again, as there are still
        // two errors, and that the healthy tween keeps its pace at 5.
        _t.Step();

        var errors = log.Messages(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("completion broke", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("setter broke", StringComparison.Ordinal));
        // A tween counts as complete even when its completion callback throws, because it had
        // already reached its end.
        Assert.True(badCompletion.IsComplete);
        Assert.False(badSetter.IsAlive);
        Assert.False(badSetter.IsComplete);
        Assert.Equal(0, setterCalls);
        Assert.Equal(5f, go.Transform.LocalPosition.X);
        Assert.True(healthy.IsAlive);
    }

    [Fact]
    public void Bad_settings_are_refused_when_made()
    {
        var go = _t.Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Transform.DoMove(Ten, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Transform.DoMove(Ten, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Transform.DoMove(Ten, float.PositiveInfinity));

        var tween = go.Transform.DoMove(Ten, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetEase((Ease)999));
        // The three refused DoMove calls left nothing in the list, and the refused settings did
        // not end the valid tween. For loops, -1 is the one negative number accepted.
        Assert.Equal(1, _t.Tweens.RunningCount);
    }
}
