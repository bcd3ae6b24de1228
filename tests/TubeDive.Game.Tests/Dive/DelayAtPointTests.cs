/*
 * Checks the routine that pauses a tween once its own playing time reaches a point, waits for a
 * delay, then plays it on. Tween and routine run on the same game host, so both advance only when
 * Seconds runs frames. The targets move one unit per second with linear easing, so a position
 * reads directly as seconds played. xUnit makes a new instance per test, so each gets fresh
 * objects from the constructor.
 */
using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Game.Dive;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Dive;

public sealed class DelayAtPointTests : IDisposable
{
    // Frames of 1/32 s add up exactly in binary.
    private const float Frame = 1f / 32f;

    private readonly GameTestHost _game = new();
    private readonly EOL2Controller _dive;
    /// <summary>
    /// Starts the routines in place of the controller, whose own object is inactive.
    /// </summary>
    private readonly RoutineRunner _runner;
    private readonly GameObject _target;

    public DelayAtPointTests()
    {
        _game.Step();

        // The controller only lends its routine here: its object never wakes, so no dive starts.
        var scene = _game.Host.SceneManager.ActiveScene;
        var holder = scene.CreateObject("Dive");
        holder.SetActive(false);
        _dive = holder.AddComponent<EOL2Controller>();
        _runner = scene.CreateObject("Runner").AddComponent<RoutineRunner>();
        _target = scene.CreateObject("Target");
    }

    public void Dispose() => _game.Dispose();

    private float X => _target.Transform.Position.X;

    /// <summary>
    /// The cast drops any part frame, so 0.4 s runs 12 frames (0.375 s) and 0.1 s runs 3.
    /// </summary>
    private void Seconds(float seconds) => _game.Host.RunFrames((int)(seconds / Frame), Frame);

    [Fact]
    public void The_tween_holds_once_at_the_point_for_the_delay_calling_the_action_as_it_stops()
    {
        var tween = _target.Transform.DoMove(new Vector3(4f, 0f, 0f), 4f).SetEase(Ease.Linear);
        int actions = 0;
        var routine = _runner.StartCoroutine(_dive.DelayAtPoint(tween, 1f, 0.5f, () => actions++));

        Seconds(1f);
        Assert.Equal(1f, X, 3);
        Seconds(0.25f);
        Assert.False(tween.IsPlaying);
        Assert.Equal(1, actions);
        float held = X;
        Seconds(0.1875f);
        // Exact equality holds because 1.4375 s have run, still inside the hold from about 1 s to
        // 1.5 s.
        Assert.Equal(held, X);

        // At 2.5 s in all, less the 0.5 s hold, the tween has played about 2 s, so X is near 2.
        Seconds(1.0625f);
        Assert.True(tween.IsPlaying);
        Assert.InRange(X, 1.9f, 2.1f);
        Seconds(2.5f);
        Assert.True(tween.IsComplete);
        Assert.Equal(4f, X);
        Assert.Equal(1, actions);
        Seconds(0.1f);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Only_time_the_tween_spends_playing_counts_towards_the_point()
    {
        var tween = _target.Transform.DoMove(new Vector3(4f, 0f, 0f), 4f).SetEase(Ease.Linear);
        int actions = 0;
        _runner.StartCoroutine(_dive.DelayAtPoint(tween, 1f, 0.5f, () => actions++));

        Seconds(0.5f);
        tween.Pause();
        Seconds(2f);
        Assert.Equal(0, actions);
        tween.Play();
        // 0.5 s before the pause plus 12 frames makes 0.875 s played, short of the point; the next
        // 6 frames bring it to 1.0625 s.
        Seconds(0.4f);
        Assert.Equal(0, actions);
        Seconds(0.2f);
        Assert.Equal(1, actions);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void A_sequence_holds_the_step_under_way_at_the_point()
    {
        var first = _target.Transform.DoLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        var second = _target.Transform.DoLocalMoveY(1f, 1f).SetEase(Ease.Linear);
        var sequence = _game.Host.Tweens.Sequence(_target, first, second);
        // The point counts from the start of the sequence: 1.5 s is all of the first step and half
        // of the second, so Y stops near 0.5.
        _runner.StartCoroutine(_dive.DelayAtPoint(sequence, 1.5f, 1f));

        Seconds(1.75f);
        Assert.True(first.IsComplete);
        Assert.False(sequence.IsPlaying);
        float held = _target.Transform.Position.Y;
        Assert.InRange(held, 0.45f, 0.6f);
        Seconds(0.5f);
        Assert.Equal(held, _target.Transform.Position.Y);

        Seconds(1.5f);
        Assert.True(sequence.IsComplete);
        Assert.True(second.IsComplete);
        Assert.Equal(new Vector3(1f, 1f, 0f), _target.Transform.Position);
    }

    [Fact]
    public void A_tween_killed_while_held_is_not_resumed_and_the_routine_ends()
    {
        var tween = _target.Transform.DoMove(new Vector3(4f, 0f, 0f), 4f).SetEase(Ease.Linear);
        var routine = _runner.StartCoroutine(_dive.DelayAtPoint(tween, 1f, 0.5f, null));

        // The kill lands at 1.25 s, inside the hold, and the further second runs past 1.5 s, when
        // a resume would come.
        Seconds(1.25f);
        tween.Kill();
        Seconds(1f);

        Assert.False(tween.IsPlaying);
        Assert.True(routine.IsDone);
    }

    /// <summary>Runs routines handed to it.</summary>
    private sealed class RoutineRunner : Component
    {
    }
}
