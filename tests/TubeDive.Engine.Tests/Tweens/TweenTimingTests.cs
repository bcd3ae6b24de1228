/*
 * Checks the clock of a tween: delays, default easing, frame rate, loops, zero length and tweens
 * started during an update. Most tests move an object from x = 0 to 10 with a linear ease, so the
 * expected position follows directly from the time played. Steps of a quarter second are exact in
 * binary, which allows exact comparisons. Tests with other step sizes use a tolerance midway and
 * allow extra time for the end.
 */
using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;

namespace TubeDive.Engine.Tests.Tweens;

public sealed class TweenTimingTests : IDisposable
{
    private readonly TweenHost _t = new();

    public void Dispose() => _t.Dispose();

    private static float X(GameObject go) => go.Transform.Position.X;

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends_not_when_the_tween_is_made()
    {
        var go = _t.Create();
        var tween = go.Transform.DoMove(new Vector3(10f, 0f, 0f), 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        _t.Step();
        Assert.Equal(0f, X(go));
        Assert.False(tween.HasStarted);
        // Moving the object during the delay tells the two possible starts apart: one read at
        // creation would be 0, one read at the end of the delay is 4.
        go.Transform.Position = new Vector3(4f, 0f, 0f);

        _t.Step(); // the delay ends exactly here: the start is read, nothing has played yet
        Assert.True(tween.HasStarted);
        Assert.Equal(4f, X(go));
        Assert.Equal(0f, tween.Elapsed);

        _t.Step();
        // A quarter of the remaining distance from 4 to 10 is 1.5, so X is 5.5.
        Assert.Equal(5.5f, X(go));
        _t.Step();
        Assert.Equal(7f, X(go));
    }

    [Fact]
    public void Time_left_over_when_the_delay_ends_is_played_in_the_same_frame()
    {
        var go = _t.Create();
        var tween = go.Transform.DoMove(new Vector3(10f, 0f, 0f), 1f).SetDelay(0.125f).SetEase(Ease.Linear);

        _t.Step();
        // The 0.25 s step spends 0.125 s on the delay and plays the other 0.125 s, which moves X
        // to 1.25.
        Assert.Equal(0.125f, tween.Elapsed);
        Assert.Equal(1.25f, X(go));
        _t.Step();
        Assert.Equal(3.75f, X(go));
    }

    [Fact]
    public void Without_an_ease_set_the_tween_uses_out_quad()
    {
        var go = _t.Create();
        var tween = go.Transform.DoMove(new Vector3(10f, 0f, 0f), 1f);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        _t.Frames(2);
        // Out-quad at half time gives 1 - 0.5 * 0.5 = 0.75 of the way, where a linear ease would
        // give 5.
        Assert.Equal(7.5f, X(go));
    }

    [Fact]
    public void The_path_does_not_depend_on_the_frame_rate_and_the_end_is_exact()
    {
        using var other = new TweenHost();
        var fast = _t.Create();
        var slow = other.Create();
        var end = new Vector3(3.3f, -1.7f, 0.9f);
        fast.Transform.DoMove(end, 1f).SetEase(Ease.InOutSine);
        slow.Transform.DoMove(end, 1f).SetEase(Ease.InOutSine);

        _t.Frames(30, 1f / 60f);
        other.Frames(15, 1f / 30f);
        Assert.Equal(slow.Transform.Position.X, fast.Transform.Position.X, 4);
        Assert.Equal(slow.Transform.Position.Y, fast.Transform.Position.Y, 4);
        // In-out-sine is symmetric, so half the time is also half the distance.
        Assert.Equal(end.X / 2f, fast.Transform.Position.X, 4);

        // Each host runs one frame more than the second half needs, in case the float steps add up
        // to slightly less than a second.
        _t.Frames(31, 1f / 60f);
        other.Frames(16, 1f / 30f);
        Assert.Equal(end, fast.Transform.Position);
        Assert.Equal(end, slow.Transform.Position);
    }

    /// <summary>
    /// A moment on the border of two loops belongs to the next one: with Restart the fourth frame
    /// shows 0, not 10. Only the last loop shows its own end, which is 10 for Restart and 0 for
    /// Yoyo.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 2.5f, 5f, 7.5f, 0f, 2.5f, 5f, 7.5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f })]
    public void Two_loops_play_twice_in_all(LoopType loopType, float[] expectedPerFrame)
    {
        var go = _t.Create();
        int completions = 0;
        var tween = go.Transform.DoMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear)
            .SetLoops(2, loopType).OnComplete(() => completions++);

        for (int frame = 0; frame < expectedPerFrame.Length; frame++)
        {
            // Checked before each step, so a callback at the end of the first loop would fail the
            // test.
            Assert.Equal(0, completions);
            _t.Step();
            Assert.Equal(expectedPerFrame[frame], X(go));
        }

        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);
        // Elapsed counts the play time of both loops together.
        Assert.Equal(2f, tween.Elapsed);
        _t.Frames(4);
        Assert.Equal(expectedPerFrame[^1], X(go));
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutElastic)]
    public void A_yoyo_pair_comes_back_exactly_to_the_start(Ease ease)
    {
        var start = new Vector3(0.1f, 0.7f, -3.3f);
        var go = _t.Create(position: start);
        var tween = go.Transform.DoMove(new Vector3(5.37f, -2.2f, 1f / 3f), 0.7f).SetEase(ease).SetLoops(2, LoopType.Yoyo);

        // Two loops of 0.7 s take 1.4 s, so the limit of 3 s is reached only if the tween fails to
        // complete.
        Assert.True(_t.Host.RunUntil(() => tween.IsComplete, 3f));
        // The start has components without an exact binary form and two of the eases overshoot,
        // yet the way back must land on it without rounding error.
        Assert.Equal(start, go.Transform.Position);
    }

    [Fact]
    public void Endless_loops_keep_running_and_never_complete()
    {
        var go = _t.Create();
        bool completed = false;
        var tween = go.Transform.DoMove(new Vector3(10f, 0f, 0f), 0.5f).SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo).SetDelay(1f).OnComplete(() => completed = true);

        _t.Frames(44); // 11 s: the delay, then 10 s of play
        Assert.True(tween.IsPlaying);
        Assert.False(completed);
        Assert.Equal(10f, tween.Elapsed);
        Assert.Equal(1, _t.Tweens.RunningCount);
        Assert.Equal(0f, X(go)); // twenty whole loops: back at the start

        _t.Frames(3); // three quarters into the 22nd loop, which runs backwards
        // The play time is now 10.75 s, or 21.5 loops of half a second, so the backward loop is at
        // its middle.
        Assert.Equal(5f, X(go));
    }

    /// <summary>
    /// With a length of zero, endless loops could never use up any time, so even a loop count of -1
    /// has to complete once.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.375f, 1)]
    [InlineData(0f, -1)]
    public void A_tween_of_no_length_completes_on_its_first_update(float delay, int loops)
    {
        var go = _t.Create();
        int completions = 0;
        var tween = go.Transform.DoMove(new Vector3(10f, 0f, 0f), 0f).SetDelay(delay).SetLoops(loops)
            .OnComplete(() => completions++);

        // The cast rounds down: 0.375 / 0.25 = 1.5 gives one frame, which ends inside the delay.
        // The step that follows passes its end. Without a delay no frame runs here.
        _t.Frames((int)(delay / TweenHost.Quarter));
        Assert.Equal(0, completions);
        _t.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, X(go));
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_made_during_update_plays_that_frame()
    {
        var go = _t.Create();
        var starter = go.AddComponent<StartsTweenInUpdate>();

        _t.Step();
        Assert.NotNull(starter.Tween);
        // The component's Update runs before the tweens advance in the same frame, so the new
        // tween already plays the whole quarter second.
        Assert.Equal(0.25f, starter.Tween.Elapsed);
        Assert.Equal(2.5f, go.Transform.LocalPosition.X);
    }

    private sealed class StartsTweenInUpdate : Component
    {
        public Tween? Tween { get; private set; }

        /// <summary>
        /// The null check makes the tween on the first update only. Later updates keep the same
        /// one.
        /// </summary>
        protected internal override void Update() =>
            Tween ??= Transform.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear);
    }
}
