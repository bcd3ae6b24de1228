/*
 * Checks how a sequence runs existing tweens one after another and takes control of them: pausing,
 * killing or completing the sequence acts on its steps. Each test makes the step tweens first,
 * hands them to the manager's Sequence call, then advances the host and looks at both the steps
 * and the object's position. A tween can be a step only once, and it must have an end.
 */
using System.Numerics;
using TubeDive.Engine.Tweens;

namespace TubeDive.Engine.Tests.Tweens;

public sealed class TweenSequenceTests : IDisposable
{
    private readonly TweenHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Steps_play_one_after_another_each_reading_its_start_when_its_turn_comes()
    {
        var go = _t.Create();
        var first = go.Transform.DoLocalMoveX(2f, 1f).SetEase(Ease.Linear);
        // Both steps drive X. If this one read its start when made, it would go from 0 to 0 and
        // never show the way back from 2.
        var second = go.Transform.DoLocalMoveX(0f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        int completions = 0;
        var sequence = _t.Tweens.Sequence(go, first, second).OnComplete(() => completions++);

        // The delay of a step counts: 1 + 0.5 + 1 = 2.5 seconds.
        Assert.Equal(2.5f, sequence.Duration);
        _t.Frames(2);
        Assert.Equal(1f, go.Transform.Position.X);
        Assert.False(second.HasStarted);
        // The time is now 1.25 s. The first step ended at 1 s, and the second waits out its delay
        // until 1.5 s.
        _t.Frames(3);
        Assert.True(first.IsComplete);
        Assert.Equal(2f, go.Transform.Position.X);
        Assert.False(second.HasStarted);
        // At 2 s the second step has played for half a second, so X is halfway from 2 back to 0.
        _t.Frames(3);
        Assert.Equal(1f, go.Transform.Position.X);
        _t.Frames(2);
        Assert.Equal(0f, go.Transform.Position.X);
        Assert.True(second.IsComplete);
        Assert.True(sequence.IsComplete);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Pausing_the_sequence_holds_its_step_and_killing_it_ends_every_step()
    {
        var go = _t.Create();
        var first = go.Transform.DoLocalMoveX(4f, 1f).SetEase(Ease.Linear);
        var second = go.Transform.DoLocalMoveY(4f, 1f).SetEase(Ease.Linear);
        var sequence = _t.Tweens.Sequence(go, first, second);

        _t.Step();
        sequence.Pause();
        _t.Frames(8);
        Assert.Equal(1f, go.Transform.Position.X);
        Assert.False(sequence.IsPlaying);

        sequence.Play();
        // One second of play spends 0.75 s finishing the first step and carries the remaining 0.25
        // s into the second, so Y reaches 1.
        _t.Frames(4);
        Assert.Equal(new Vector3(4f, 1f, 0f), go.Transform.Position);

        sequence.Kill();
        _t.Frames(8);
        Assert.Equal(new Vector3(4f, 1f, 0f), go.Transform.Position);
        // A killed step is dead without being complete, and the object stays where the kill found
        // it.
        Assert.False(second.IsAlive);
        Assert.False(second.IsComplete);
        Assert.Equal(0, _t.Tweens.RunningCount);
    }

    [Fact]
    public void Completing_the_sequence_finishes_every_step_that_is_left()
    {
        var go = _t.Create();
        var first = go.Transform.DoLocalMoveX(4f, 1f);
        var second = go.Transform.DoLocalMoveY(4f, 1f);
        var sequence = _t.Tweens.Sequence(go, first, second);
        _t.Step();

        // Only 0.25 s has played, so the second step has not had its turn yet, but it must still
        // land on its end.
        sequence.Complete();

        Assert.True(first.IsComplete);
        Assert.True(second.IsComplete);
        Assert.Equal(new Vector3(4f, 4f, 0f), go.Transform.Position);
    }

    [Fact]
    public void A_sequence_refuses_steps_without_an_end_loops_and_steps_used_twice()
    {
        var go = _t.Create();
        var forever = go.Transform.DoLocalMoveX(1f, 1f).SetLoops(-1);
        var once = go.Transform.DoLocalMoveY(1f, 1f);

        Assert.Throws<ArgumentException>(() => _t.Tweens.Sequence(go, forever));
        Assert.Throws<ArgumentException>(() => _t.Tweens.Sequence(go, once, once));
        // This succeeds, so the refused call above did not claim the step. From here on it belongs
        // to this sequence and a second one must reject it.
        var sequence = _t.Tweens.Sequence(go, once);
        Assert.Throws<ArgumentException>(() => _t.Tweens.Sequence(go, once));
        Assert.Throws<ArgumentOutOfRangeException>(() => sequence.SetLoops(2));
    }
}
