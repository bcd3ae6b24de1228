/*
 * Drives the HUD through events pushed on the static EventDispatcher and checks its texts, fill
 * bar, swipe hint, moving hand and score punch. Most tests bring a FlowFixture to a stage of play,
 * push an event, let simulated time run, and compare what the HUD shows then with what it showed
 * before. The order matters: the HUD takes events only while it is shown, and a touch starts the
 * run only once the hint has opened. One test builds a bare HUD in its own scene, to give the
 * score label an uneven scale. Two others also count the bytes allocated on the test's thread.
 */
using System.Globalization;
using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Tests.Support;
using TubeDive.Game.UI;

namespace TubeDive.Game.Tests.UI;

public sealed class PlayScreenControllerTests
{
    /// <summary>
    /// The order here is the order of the array Counts returns, so index 0 is level progress, 1 the
    /// score and 2 the end-of-level tubes.
    /// </summary>
    private static readonly EventId[] HudIds = { EventId.UpdateLevelProgress, EventId.UpdateScore, EventId.AddTubesAtEndEOL1 };

    /// <summary>
    /// Returns a new array on each call, so a snapshot taken earlier stays as it was and can be
    /// compared with a later one.
    /// </summary>
    private static int[] Counts()
    {
        var counts = new int[HudIds.Length];
        for (int i = 0; i < HudIds.Length; i++)
        {
            counts[i] = EventDispatcher.CallbackCount(HudIds[i]);
        }

        return counts;
    }

    [Fact]
    public void The_HUD_listens_exactly_while_it_is_enabled_and_ignores_pushes_while_hidden()
    {
        using var game = new FlowFixture();
        game.LoadLevel(1);
        // The baseline is taken after the level has loaded and before the HUD is shown, so
        // listeners other than the HUD's cancel out and just its own show up as a difference.
        var before = Counts();

        game.Hud.Show();
        var shown = Counts();
        // One more callback for each of the three ids, neither none nor two.
        Assert.Equal(new[] { before[0] + 1, before[1] + 1, before[2] + 1 }, shown);
        EventDispatcher.Push(EventId.UpdateLevelProgress, 0.25f);
        Assert.Equal(0.25f, game.Hud.roadProcessFill!.FillAmount);

        game.Hud.Close();
        // The object stays active while it closes; 0.6 s is enough for it to go inactive and drop
        // its callbacks.
        game.Seconds(0.6f);
        Assert.False(game.Hud.GameObject.ActiveSelf);
        Assert.Equal(before, Counts());
        // The bar stood at 0.25 before the close, so a fill of 0 shows that it was reset.
        Assert.Equal(("0", 0f), (game.Hud.scoreText!.Value, game.Hud.roadProcessFill.FillAmount));

        // With the HUD hidden this push must not reach the label: it would otherwise read "9".
        EventDispatcher.Push(EventId.UpdateScore, 9);
        Assert.Equal("0", game.Hud.scoreText.Value);

        // Shown again, it registers once more, not twice.
        game.Hud.Show();
        Assert.Equal(shown, Counts());
    }

    [Fact]
    public void A_touch_while_the_hint_opens_is_ignored_and_the_first_touch_after_starts_the_run()
    {
        using var game = new FlowFixture();
        game.LoadLevel(1);
        game.Seconds(1.8f);
        game.Ui.PlayButton();
        // At 0.3 s after Play the hint is still opening, so the click below falls inside the time
        // when touches are ignored.
        game.Seconds(0.3f);
        var hint = game.Hud.swipeHolder!.GameObject;

        game.Click(hint);
        Assert.False(game.Manager.IsPlaying);
        Assert.Equal(PlayerState.Idle, game.Player.State);

        // Now 0.8 s have passed since Play and the hint is open, so the hand should be moving.
        game.Seconds(0.5f);
        var hand = game.Hud.movingHand!;
        float x = hand.AnchoredPosition.X;
        game.Seconds(0.3f);
        Assert.True(hand.AnchoredPosition.X < x, "the hand sweeps while the hint waits");

        // A press without a release: the run must start on the pointer going down, within the one
        // step that follows.
        game.Backend.Script.PointerDown(hint.GetComponent<RectTransform>()!.ScreenCenter);
        game.Step();
        Assert.True(game.Manager.IsPlaying);
        Assert.Equal(PlayerState.Walking, game.Player.State);
        Assert.Equal(Vector3.Zero, game.Hud.swipeHolder.LocalScale);
        // The hand's place is read after the run has started, so any later change would mean that
        // its sweep outlived the hint.
        float stopped = hand.AnchoredPosition.X;
        game.Seconds(0.3f);
        Assert.Equal(stopped, hand.AnchoredPosition.X);
    }

    [Fact]
    public void A_score_stops_the_hand_and_a_second_score_mid_punch_goes_on_up_and_returns_to_rest()
    {
        using var game = new FlowFixture();
        game.ReachSwipeHint();
        var hand = game.Hud.movingHand!;
        var score = game.Hud.scoreText!.Transform;

        EventDispatcher.Push(EventId.UpdateScore, 3);
        // Read after the push, since the push is what stops the hand.
        float handX = hand.AnchoredPosition.X;
        game.Seconds(0.1f);
        Assert.Equal(handX, hand.AnchoredPosition.X);
        // A punch rises for 0.2 s, so at 0.1 s it is about half-way in time and clearly between
        // rest and its 1.5 peak.
        float midPunch = score.LocalScale.X;
        Assert.InRange(midPunch, 1.05f, 1.5f);

        EventDispatcher.Push(EventId.UpdateScore, 4);
        Assert.Equal("4", game.Hud.scoreText.Value);
        game.Seconds(0.1f);
        // The second score must carry on from the scale already reached. A punch restarted from
        // rest would be no larger than midPunch after the same 0.1 s.
        Assert.True(score.LocalScale.X > midPunch);
        // That makes 0.5 s since the second score, longer than a whole punch of 0.4 s, so the
        // scale is back at exactly one and no tween is held.
        game.Seconds(0.4f);
        Assert.Equal(Vector3.One, score.LocalScale);
        Assert.Null(game.Hud.TrackedTween);
    }

    [Fact]
    public void A_single_punch_grows_the_score_by_half_and_brings_it_back()
    {
        using var game = new FlowFixture();
        game.StartRun();
        var score = game.Hud.scoreText!.Transform;
        // Lets whatever the start of the run set moving come to rest before the punch is measured.
        game.Seconds(0.5f);
        Assert.Equal(Vector3.One, score.LocalScale);

        EventDispatcher.Push(EventId.UpdateScore, 1);
        // Created before the byte count is read, so the array itself is not counted against the
        // punch.
        var xs = new float[30];
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Thirty frames of 0.02 s cover 0.6 s. xs[i] is the scale after (i + 1) * 0.02 s, so xs[9]
        // belongs to 0.2 s and xs[19] to 0.4 s.
        for (int i = 0; i < xs.Length; i++)
        {
            game.Host.Step(0.02f);
            xs[i] = score.LocalScale.X;
        }

        // The punch's frames allocate nothing.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Up for 0.2 s eased out, down for 0.2 s eased in, then at rest.
        int top = Array.IndexOf(xs, xs.Max());
        Assert.Equal(9, top);
        Assert.Equal(1.5f, xs[top], 4);
        // At 0.1 s, half-way up, a quadratic ease-out has covered 1 - 0.5 * 0.5 = 0.75 of the
        // growth, giving 1.375.
        Assert.Equal(1f + (0.5f * 0.75f), xs[4], 4);
        // At 0.3 s, half-way down, a quadratic ease-in has covered 0.5 * 0.5 = 0.25 of the way
        // back, which gives 1.375 again.
        Assert.Equal(1.5f - (0.5f * 0.25f), xs[14], 4);
        for (int i = 1; i <= top; i++)
        {
            Assert.True(xs[i] > xs[i - 1]);
        }

        // The fall is checked up to index 19, the frame that ends the punch. From index 20 on the
        // scale is level and a strict decrease would fail.
        for (int i = top + 1; i < 20; i++)
        {
            Assert.True(xs[i] < xs[i - 1]);
        }

        Assert.Equal(1f, xs[19], 4);
        Assert.All(xs.Skip(20), x => Assert.Equal(1f, x));
        Assert.Equal(Vector3.One, score.LocalScale);
        Assert.Null(game.Hud.TrackedTween);
    }

    /// <summary>
    /// The rows go from a pickup on each frame to one every 20 frames, so new scores land at many
    /// points of a punch, on the way up as well as down. The bursts last from 30 frames (1 x 30) to
    /// 80 (20 x 4).
    /// </summary>
    [Theory]
    [InlineData(1, 30)]
    [InlineData(2, 15)]
    [InlineData(3, 10)]
    [InlineData(5, 8)]
    [InlineData(9, 6)]
    [InlineData(13, 5)]
    [InlineData(20, 4)]
    public void A_burst_of_pickups_leaves_the_score_at_its_built_scale(int framesBetween, int pickups)
    {
        using var game = new FlowFixture();
        game.StartRun();
        var score = game.Hud.scoreText!.Transform;
        game.Seconds(0.5f);
        Vector3 rest = score.LocalScale;

        // The largest one-frame change of a lone punch: no pickup in the burst may jump further.
        float loneStep = 0f;
        // Carried over from the lone punch into the burst, so the burst's first frame is also
        // measured against the frame before it.
        float last = rest.X;
        EventDispatcher.Push(EventId.UpdateScore, 1);
        for (int i = 0; i < 30; i++)
        {
            game.Step();
            loneStep = MathF.Max(loneStep, MathF.Abs(score.LocalScale.X - last));
            last = score.LocalScale.X;
        }

        float worst = 0f;
        // Starts at 2 because the lone punch already wrote 1. With 30 pickups the last count is
        // therefore 31.
        for (int n = 2; n <= pickups + 1; n++)
        {
            EventDispatcher.Push(EventId.UpdateScore, n);
            for (int f = 0; f < framesBetween; f++)
            {
                game.Step();
                worst = MathF.Max(worst, MathF.Abs(score.LocalScale.X - last));
                last = score.LocalScale.X;
                // Overlapping punches must not add up: the peak stays at one and a half times the
                // built scale, and the label never shrinks below it.
                Assert.InRange(score.LocalScale.X, rest.X, rest.X * 1.5f);
            }
        }

        // The time of one whole punch, up and down, counted from the end of the burst, so even the
        // last pickup's punch is over.
        game.Seconds(2f * PlayScreenController.PunchHalfTime);
        Assert.Equal(rest, score.LocalScale);
        Assert.Equal((pickups + 1).ToString(CultureInfo.InvariantCulture), game.Hud.scoreText.Value);
        Assert.Null(game.Hud.TrackedTween);
        // The small allowance covers float rounding between two runs of the same curve.
        Assert.True(worst <= loneStep + 1e-4f, $"the score jumped by {worst} in a frame, a lone punch by at most {loneStep}");
    }

    [Fact]
    public void A_score_built_at_another_scale_punches_from_and_back_to_that_scale()
    {
        // Assigned inside the scene's build callback, so it may be used only after the scene has
        // been built.
        PlayScreenController hud = null!;
        using var host = new GameTestHost(new SceneBuildList(new SceneDefinition("Hud", scene =>
        {
            var hudObject = scene.CreateObject("Hud");
            // Kept inactive until the label and its scale are in place, so the HUD is first
            // enabled with scoreText set and the built scale already on it.
            hudObject.SetActive(false);
            hud = hudObject.AddComponent<PlayScreenController>();
            var label = scene.CreateObject("Score", hudObject.Transform);
            // The axes differ on purpose: a punch that assumed a scale of one, or copied X to the
            // others, would be caught.
            label.Transform.LocalScale = new Vector3(0.8f, 0.6f, 1f);
            hud.scoreText = label.AddComponent<Text>();
            hudObject.SetActive(true);
        })));
        host.Step();
        var score = hud.scoreText!.Transform;

        // Eleven scores, one step apart, so the twelfth below arrives after a run of interrupted
        // punches, where drift in the remembered rest scale would show.
        for (int n = 1; n <= 11; n++)
        {
            EventDispatcher.Push(EventId.UpdateScore, n);
            host.Step();
        }

        EventDispatcher.Push(EventId.UpdateScore, 12);

        // The last punch tops out at half as large again as built, then settles exactly as built.
        host.Host.RunFrames(10, PlayScreenController.PunchHalfTime / 10f);
        // Ten frames of a tenth of the half time reach the peak: 0.8 * 1.5 = 1.2, 0.6 * 1.5 = 0.9
        // and 1 * 1.5 = 1.5.
        Assert.Equal(1.2f, score.LocalScale.X, 3);
        Assert.Equal(0.9f, score.LocalScale.Y, 3);
        Assert.Equal(1.5f, score.LocalScale.Z, 3);
        // Eleven frames rather than ten: the extra one takes up rounding in the summed tenths, so
        // the punch has surely ended before the exact comparison.
        host.Host.RunFrames(11, PlayScreenController.PunchHalfTime / 10f);
        Assert.Equal(new Vector3(0.8f, 0.6f, 1f), score.LocalScale);
        Assert.Null(hud.TrackedTween);
    }

    [Fact]
    public void Many_scores_in_one_frame_leave_the_last_count()
    {
        using var game = new FlowFixture();
        game.StartRun();

        // No frame passes between these pushes, so forty punches are asked for before one can
        // move.
        for (int n = 1; n <= 40; n++)
        {
            EventDispatcher.Push(EventId.UpdateScore, n);
        }

        game.Seconds(0.5f);
        Assert.Equal("40", game.Hud.scoreText!.Value);
        Assert.Equal(Vector3.One, game.Hud.scoreText.Transform.LocalScale);
    }

    [Fact]
    public void A_score_during_the_hints_opening_still_leaves_the_hint_touchable()
    {
        using var game = new FlowFixture();
        game.LoadLevel(1);
        game.Seconds(1.8f);
        game.Ui.PlayButton();
        game.Seconds(0.4f);

        // Pushed 0.4 s after Play, before the hint has finished opening; the score must not leave
        // the hint stuck in a state that refuses touches.
        EventDispatcher.Push(EventId.UpdateScore, 0);
        game.Seconds(1f);
        game.Hud.OnSwipeTouch();

        Assert.True(game.Manager.IsPlaying);
    }

    /// <summary>
    /// One score early in the opening and one late in it.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.45f)]
    public void A_score_while_the_hint_opens_opens_it_at_once_and_the_hand_stays_still(float into)
    {
        using var game = new FlowFixture();
        game.ReachSwipeHint();
        // Hiding and showing the HUD again starts a fresh opening, so the time in "into" is
        // counted from Show itself.
        game.Ui.HideGameplayUI();
        game.Seconds(0.6f);
        game.Hud.Show();
        game.Seconds(into);

        EventDispatcher.Push(EventId.UpdateScore, 2);

        // No step lies between the push and these checks: the push itself finishes the opening.
        Assert.True(game.Hud.IsTouchable);
        Assert.Equal(Vector3.One, game.Hud.swipeHolder!.LocalScale);
        var hand = game.Hud.movingHand!;
        float x = hand.AnchoredPosition.X;
        game.Seconds(0.6f);
        // After an undisturbed opening the hand would sweep; here the score has cancelled that
        // too.
        Assert.Equal(x, hand.AnchoredPosition.X);
    }

    [Fact]
    public void A_touch_mid_punch_starts_the_run_and_the_score_still_comes_back_to_rest()
    {
        using var game = new FlowFixture();
        game.ReachSwipeHint();
        var score = game.Hud.scoreText!.Transform;
        EventDispatcher.Push(EventId.UpdateScore, 3);
        game.Seconds(0.1f);
        Assert.True(score.LocalScale.X > 1.05f);

        // The touch arrives while the score's punch is running, and starting the run must not cut
        // that punch off and leave the label enlarged.
        game.Hud.OnSwipeTouch();

        Assert.True(game.Manager.IsPlaying);
        game.Seconds(0.5f);
        Assert.Equal(Vector3.One, score.LocalScale);
        Assert.Null(game.Hud.TrackedTween);
    }

    /// <summary>
    /// The label shows the stored value plus one: 0 gives x1, 1.5 gives x2.5 and 4 gives x5.
    /// </summary>
    [Theory]
    [InlineData(0f, "x1")]
    [InlineData(1.5f, "x2.5")]
    [InlineData(4f, "x5")]
    public void The_multiplier_label_flies_into_the_score_and_returns_home_hidden(float lastMultiplier, string label)
    {
        using var game = new FlowFixture();
        game.StartRun();
        var multiplier = game.Hud.multiplier!;
        var home = multiplier.Transform.LocalPosition;
        // Set before the push, because the label is written as the event is handled.
        InGameData.multiplierEndGame = lastMultiplier;

        EventDispatcher.Push(EventId.AddTubesAtEndEOL1);
        Assert.Equal(label, multiplier.Value);
        Assert.True(multiplier.GameObject.ActiveSelf);
        game.Seconds(0.98f);
        var score = game.Hud.scoreText!.Transform.LocalPosition;
        // Just before the end of its flight the label must be within 5 units of a point 5 units
        // below the score.
        Assert.True(Vector3.Distance(multiplier.Transform.LocalPosition, new Vector3(score.X, score.Y - 5f, score.Z)) < 5f);

        // At 1.08 s the flight is over: the label is hidden and back at its start, ready for
        // another flight.
        game.Seconds(0.1f);
        Assert.False(multiplier.GameObject.ActiveSelf);
        Assert.Equal(home, multiplier.Transform.LocalPosition);
    }

    [Fact]
    public void Show_writes_the_level_numbers_and_resets_the_bar_and_the_score_each_time()
    {
        using var game = new FlowFixture();
        game.StartRun();
        // Leaves a part-filled bar and a score behind, so the values checked after Show can come
        // only from a reset.
        EventDispatcher.Push(EventId.UpdateLevelProgress, 0.6f);
        EventDispatcher.Push(EventId.UpdateScore, 14);
        game.Db.CURRENT_LEVEL = 12;
        game.Ui.HideGameplayUI();
        game.Seconds(0.6f);

        game.Hud.Show();

        Assert.Equal(("12", "13", "0"), (game.Hud.currentLevel!.Value, game.Hud.nextLevel!.Value, game.Hud.scoreText!.Value));
        Assert.Equal(0f, game.Hud.roadProcessFill!.FillAmount);
        // The hint opens anew with the HUD, so it refuses touches again, and the hand is back at
        // its starting place.
        Assert.False(game.Hud.IsTouchable);
        Assert.Equal(new Vector3(350f, 0f, 0f), game.Hud.movingHand!.Transform.LocalPosition);
    }

    [Fact]
    public void A_steady_run_allocates_nothing_per_frame()
    {
        using var game = new FlowFixture();
        game.StartRun();
        // A second of play first, so that one-time allocations fall before the count begins.
        game.Seconds(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Moves the player a little each frame, up to 29.9, so work that depends on the
            // distance has a new value to handle; Vector3 is a struct and adds no allocation.
            game.Player.Transform.Position = new Vector3(0f, 0f, i * 0.1f);
            game.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
