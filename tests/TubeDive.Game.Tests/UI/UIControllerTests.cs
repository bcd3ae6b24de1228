/*
 * Checks the flow between the main screen, the HUD, the review prompt and the win and fail
 * screens, driving a FlowFixture game by clicks, direct calls and simulated seconds. Time is the
 * main tool: tests look just before and just after a delay or an animation ends, so the waits here
 * are tied to the durations in the UI. Played sounds, log lines, loaded scenes and level reports
 * are counted to show that an action happened once and not twice. Calling the UI methods directly,
 * besides clicking, shows that the methods themselves refuse a repeated press.
 */
using System.Numerics;
using TubeDive.Engine.Input;
using TubeDive.Engine.Storage;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.UI;

public sealed class UIControllerTests
{
    [Fact]
    public void Play_clicks_scales_the_main_screen_out_and_opens_the_HUD_with_the_level_numbers_and_the_hint()
    {
        string dir = GameTestHost.NewDataDirectory();
        // Stored before the fixture is built, so that the game finds level 7 when it starts. The
        // scene loaded is level 1, which shows that the HUD's "7" and "8" come from the saved
        // level and not from the scene.
        new PreferenceStore(dir).SetInt(DBKey.CURRENT_LEVEL, 7);
        using var game = new FlowFixture(dataDirectory: dir);
        game.LoadLevel(1);
        game.Seconds(1.8f);

        game.Click(game.Main.playButton!.GameObject);

        Assert.Equal(1, game.Plays(SoundName.Sound_Click));
        // The click has been accepted but the main screen is still scaling out, so the HUD must
        // wait; 0.25 seconds later the two have changed places.
        Assert.True(game.Main.GameObject.ActiveSelf);
        Assert.False(game.Hud.GameObject.ActiveSelf);
        game.Seconds(0.25f);
        Assert.False(game.Main.GameObject.ActiveSelf);
        Assert.True(game.Hud.GameObject.ActiveSelf);
        Assert.Equal(("7", "8", "0"), (game.Hud.currentLevel!.Value, game.Hud.nextLevel!.Value, game.Hud.scoreText!.Value));
        Assert.Equal(0f, game.Hud.roadProcessFill!.FillAmount);
        game.Seconds(0.6f);
        Assert.Equal(Vector3.One, game.Hud.swipeHolder!.LocalScale);
        Assert.True(game.Hud.IsTouchable);
    }

    [Fact]
    public void A_double_press_of_play_acts_once_per_opening_of_the_main_screen()
    {
        using var game = new FlowFixture();
        game.LoadLevel(1);
        game.Seconds(1.8f);
        var button = game.Main.playButton!.GameObject;

        // Two presses in the same frame and a real click one frame later, while the screen is
        // still closing: both kinds of repeat must be ignored.
        game.Ui.PlayButton();
        game.Ui.PlayButton();
        game.Step();
        game.Click(button);
        game.Seconds(1f);

        // The click sound stands for an accepted press, so a count of 1 means the other two were
        // dropped before doing anything.
        Assert.Equal(1, game.Plays(SoundName.Sound_Click));
        Assert.False(game.Main.GameObject.ActiveSelf);
        Assert.True(game.Hud.GameObject.ActiveSelf);

        // The next opening takes a press again.
        game.Main.Show();
        game.Seconds(1f);
        game.Ui.PlayButton();
        Assert.Equal(2, game.Plays(SoundName.Sound_Click));
    }

    /// <summary>
    /// The prompt is due when the attempt number is a multiple of the interval: with 5, attempts 5,
    /// 10 and 15. An interval of 0 switches it off, and an accepted rating does so whatever the
    /// interval.
    /// </summary>
    [Theory]
    [InlineData(5L, false, new[] { 5, 10, 15 })]
    [InlineData(3L, false, new[] { 3, 6, 9, 12, 15 })]
    [InlineData(5L, true, new int[0])]
    [InlineData(0L, false, new int[0])]
    public void The_review_prompt_opens_at_every_nth_finished_attempt_until_a_rating_is_accepted(long every, bool reviewed, int[] expected)
    {
        using var game = new FlowFixture();
        FlowFixture.SetReviewEvery(every);
        game.Db.IS_REVIEW = reviewed;
        var opened = new List<int>();
        int actions = 0;

        for (int attempt = 1; attempt <= 15; attempt++)
        {
            // The action passed in is what should follow the attempt. It runs at once when no
            // prompt is due and otherwise waits until the prompt has closed.
            game.Ui.CheckShowIARAndDo(() => actions++);
            if (game.Review.GameObject.ActiveSelf)
            {
                opened.Add(attempt);
                // While the prompt is open this attempt's action is still held back: at attempt 5
                // only 4 have run.
                Assert.Equal(attempt - 1, actions);
                game.Seconds(0.4f);
                game.Review.OnClose();
                game.Seconds(0.4f);
            }

            // By either route the action has run exactly once per attempt by now, neither lost nor
            // repeated.
            Assert.Equal(attempt, actions);
        }

        Assert.Equal(expected, opened);
        Assert.Equal(15, InGameData.GameplayNum);
        // The log lines "2" and "3" tell the two routes apart: with an interval of 3 there are 5
        // prompts and 10 passes, with 0 there are none and 15.
        Assert.Equal(expected.Length, game.LogCount("2"));
        Assert.Equal(15 - expected.Length, game.LogCount("3"));
    }

    [Fact]
    public void A_win_plays_its_sound_at_once_and_shows_the_complete_screen_after_the_delay()
    {
        using var game = new FlowFixture();
        game.StartRun();

        game.Ui.ShowWinPopUp(1.5f);
        // No frame has been stepped yet, so the sound has to start inside the call and not with
        // the delayed screen.
        Assert.Equal(1, game.Plays(SoundName.Sound_Win));
        // 1.4 and then 1.6 seconds lie on either side of the 1.5 second delay.
        game.Seconds(1.4f);
        Assert.False(game.Complete.GameObject.ActiveSelf);
        game.Seconds(0.2f);
        Assert.True(game.Complete.GameObject.ActiveSelf);
        Assert.True(game.Complete.IsOpen);
        game.Seconds(1.2f);
        Assert.Equal(0.8f, game.Complete.bg!.Color.A, 3);
        Assert.Equal(Vector3.One, game.Complete.nextButton!.LocalScale);
    }

    [Fact]
    public void A_due_prompt_holds_the_win_sound_and_screen_until_it_closes()
    {
        using var game = new FlowFixture();
        // An interval of 1 makes the very first finished attempt due.
        FlowFixture.SetReviewEvery(1);

        game.Ui.ShowWinPopUp(1.5f);
        // Twice the delay goes by with nothing happening, so the delay cannot be running behind
        // the prompt; it starts when the prompt has closed.
        game.Seconds(3f);
        Assert.True(game.Review.GameObject.ActiveSelf);
        Assert.Equal(0, game.Plays(SoundName.Sound_Win));
        Assert.False(game.Complete.GameObject.ActiveSelf);

        game.Review.OnClose();
        game.Seconds(0.35f);
        Assert.False(game.Review.GameObject.ActiveSelf);
        Assert.Equal(1, game.Plays(SoundName.Sound_Win));
        game.Seconds(1.5f);
        Assert.True(game.Complete.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_loss_opens_the_fail_screen_after_the_delay_reports_it_and_closes_the_HUD()
    {
        using var game = new FlowFixture();
        game.StartRun();

        game.Ui.ShowFailPopUp(2f);
        game.Seconds(1.9f);
        Assert.False(game.Fail.GameObject.ActiveSelf);
        // The loss is reported together with the opening of the screen, not when ShowFailPopUp is
        // called.
        Assert.Empty(game.LevelReports());

        game.Seconds(0.2f);
        Assert.True(game.Fail.GameObject.ActiveSelf);
        Assert.Equal(1, game.Plays(SoundName.Sound_Fail));
        Assert.Equal("FAIL_BARRIER", Assert.Single(game.LevelReports())["LEVEL_STATUS"]);
        game.Seconds(0.6f);
        Assert.False(game.Hud.GameObject.ActiveSelf);
    }

    [Fact]
    public void Try_again_reloads_the_same_level_once_when_the_button_has_shrunk()
    {
        using var game = new FlowFixture();
        // Level 5 is played while the saved level is 1. The reload must follow the level on
        // screen, and the saved level must still be 1 afterwards.
        game.StartRun(5);
        game.Ui.ShowFailPopUp(0f);
        game.Seconds(1.2f);
        // Forgets the loads made so far, so that the list below holds the reload alone.
        game.LoadedScenes.Clear();
        var button = game.Fail.tryAgainButton!.GameObject;
        int clicks = game.Plays(SoundName.Sound_Click);

        game.Click(button);
        game.Fail.RestartLevel();
        game.Click(button);

        Assert.Equal(clicks + 1, game.Plays(SoundName.Sound_Click));
        // The load waits for the button's shrinking to end, and it is in that gap that further
        // presses have to be turned away.
        Assert.Empty(game.LoadedScenes);
        game.Seconds(0.55f);
        Assert.Equal(new[] { SceneNames.MapLevel(5) }, game.LoadedScenes);
        Assert.False(game.Fail.GameObject.ActiveSelf);
        Assert.Equal(1, game.Db.CURRENT_LEVEL);
        game.Seconds(1.2f);
        Assert.True(game.Main.GameObject.ActiveSelf);
    }

    [Fact]
    public void Next_level_pressed_twice_while_the_complete_screen_closes_moves_on_once()
    {
        using var game = new FlowFixture();
        game.StartRun();
        game.Ui.ShowWinPopUp(0f);
        game.Seconds(1.2f);
        var button = game.Complete.nextButton!.GameObject;
        int clicks = game.Plays(SoundName.Sound_Click);

        game.Click(button);
        game.Click(button);
        game.Ui.NextLevelButton();

        Assert.Equal(clicks + 1, game.Plays(SoundName.Sound_Click));
        // The saved level moves on in the click itself, while the screen is still closing; without
        // a guard, three presses would make it 4.
        Assert.Equal(2, game.Db.CURRENT_LEVEL);
        Assert.Equal(1, game.LogCount("LoadLevel :2"));
        Assert.Single(game.LevelReports());
        game.Seconds(0.7f);
        Assert.False(game.Complete.GameObject.ActiveSelf);
        Assert.True(game.Host.RunUntil(() => game.Host.SceneManager.ActiveScene.Name == SceneNames.MapLevel(2), 2f));

        // With no complete screen open the button does nothing; the next opening takes it again.
        game.Ui.NextLevelButton();
        Assert.Equal(2, game.Db.CURRENT_LEVEL);
        game.StartRun(2);
        game.Ui.ShowWinPopUp(0f);
        game.Seconds(1.2f);
        // This is the button object fetched during level 1, so the complete screen has to outlive
        // the scene load and take a press again at its next opening.
        game.Click(button);
        Assert.Equal(3, game.Db.CURRENT_LEVEL);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_debug_keys_act_only_in_debug_mode(bool debug)
    {
        using var game = new FlowFixture(debugMode: debug);
        game.StartRun();

        // Space stands in for a win: in debug mode it counts a finished attempt and plays the win
        // sound, otherwise both stay at 0.
        game.Backend.Script.TapKey(Key.Space);
        game.Step();
        Assert.Equal(debug ? 1 : 0, InGameData.GameplayNum);
        Assert.Equal(debug ? 1 : 0, game.Plays(SoundName.Sound_Win));

        // Backspace goes on to the next level, from 1 to 2, without a complete screen being open.
        game.Backend.Script.TapKey(Key.Backspace);
        game.Step();
        Assert.Equal(debug ? 2 : 1, game.Db.CURRENT_LEVEL);
        Assert.Equal(debug ? 1 : 0, game.LogCount("LoadLevel :2"));
    }

    [Fact]
    public void Hiding_the_fail_pop_up_closes_the_HUD_and_the_fail_screen()
    {
        using var game = new FlowFixture();
        game.StartRun();
        game.Ui.ShowFailPopUp(0f);
        game.Seconds(1.2f);

        game.Ui.HideFailPopUp();
        game.Seconds(0.6f);

        Assert.False(game.Fail.GameObject.ActiveSelf);
        Assert.False(game.Hud.GameObject.ActiveSelf);
        // At most two scene loads may be on record by now; a third would mean that hiding the
        // screen had loaded a level.
        Assert.Empty(game.LoadedScenes.Skip(2));
    }

    [Fact]
    public void A_whole_won_level_runs_from_the_scene_load_through_the_dive_to_the_next_level_scene()
    {
        using var game = new FlowFixture();
        game.StartRun(1);
        game.Player.Transform.Position = new Vector3(0f, 0f, FlowFixture.EndZ);
        // The run ends in two stages, a score and SetEndGame each time, before SetData gives the
        // final figures. The 24 points, 5 pipes and 3 devices must all turn up in the report sent
        // after the dive.
        EventDispatcher.Push(EventId.UpdateScore, 8);
        game.Manager.SetEndGame();
        EventDispatcher.Push(EventId.UpdateScore, 24);
        game.Manager.SetEndGame();
        game.Manager.SetData(24, 5, 3, TubeType.BambooPipe);

        // The dive scene: the game manager leaves it alone but still holds the road's end.
        game.Host.SceneManager.LoadScene(SceneNames.EOL2);
        game.Step();
        game.Ui.HideGameplayUI();
        Assert.Equal(24f, game.Manager.TotalHeight);
        game.Ui.ShowWinPopUp(1.5f);
        // Covers the 1.5 second delay and the opening of the complete screen.
        game.Seconds(2.8f);
        Assert.False(game.Main.GameObject.ActiveSelf);
        Assert.False(game.Hud.GameObject.ActiveSelf);
        Assert.True(game.Complete.GameObject.ActiveSelf);

        game.Click(game.Complete.nextButton!.GameObject);
        var report = Assert.Single(game.LevelReports());
        Assert.Equal(("1", "24", "5", "3"), (report["LEVEL_UP"], report["TOTAL_POINT"], report["PIPE_COLLECTED"], report["DIVING_DEVICE_COLLECTED"]));
        Assert.True(game.Host.RunUntil(() => game.Host.SceneManager.ActiveScene.Name == SceneNames.MapLevel(2), 2f));
        game.Seconds(1.8f);
        Assert.True(game.Main.GameObject.ActiveSelf);

        game.Ui.PlayButton();
        game.Seconds(1f);
        // The score is "0" again: the 24 of the level just won must not carry over into the next.
        Assert.Equal(("2", "3", "0"), (game.Hud.currentLevel!.Value, game.Hud.nextLevel!.Value, game.Hud.scoreText!.Value));
        Assert.Equal(1f, game.Hud.processBarHolder!.LocalScale.X, 3);
    }
}
