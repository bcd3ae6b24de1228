/*
 * Drives PauseController through scripted keyboard, pad, pointer and window focus, and reads back
 * its paused flag, its overlay and the host's clock. Most cases start from InLevel, which runs the
 * host until MapLevel_1 is the active scene. Input is only queued on the script, so a game step
 * has to follow it before the result can be checked.
 */
using System.Numerics;
using TubeDive.Engine.Input;
using TubeDive.Engine.Storage;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;
using TubeDive.Game.Flow;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Flow;

public sealed class PauseControllerTests
{
    private static GameTestHost InLevel()
    {
        var game = new GameTestHost(GameScenes.CreateBuildList());
        game.Host.RunUntil(() => game.Host.SceneManager.ActiveScene.Name == "MapLevel_1", 3f);
        return game;
    }

    [Fact]
    public void Escape_pauses_game_time_under_the_overlay_and_escape_again_resumes()
    {
        using var game = InLevel();
        var pause = PauseController.Instance!;
        Assert.False(pause.overlay!.ActiveSelf);

        game.Backend.Script.TapKey(Key.Escape);
        game.Step();
        // Read after the step that handles the key, so whatever time that step itself added is not
        // mistaken for time running under the pause.
        float frozenAt = game.Host.Time.Time;
        game.Step(30);

        Assert.True(pause.IsPaused);
        Assert.True(pause.overlay.ActiveInHierarchy);
        Assert.Equal(frozenAt, game.Host.Time.Time);

        game.Backend.Script.TapKey(Key.Escape);
        // The clock must end strictly later than frozenAt, so a second frame runs after the one
        // that takes the key.
        game.Step(2);
        Assert.False(pause.IsPaused);
        Assert.False(pause.overlay.ActiveSelf);
        Assert.True(game.Host.Time.Time > frozenAt);
    }

    [Fact]
    public void Losing_focus_pauses_and_resume_and_quit_are_buttons_quit_after_its_question()
    {
        using var game = InLevel();
        var pause = PauseController.Instance!;

        game.Backend.IsFocused = false;
        game.Step();
        Assert.True(pause.IsPaused);

        // Regaining focus does not resume by itself: the player chooses.
        game.Backend.IsFocused = true;
        game.Step();
        Assert.True(pause.IsPaused);

        Click(game, pause.resumeButton!);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, game.Host.Time.TimeScale);

        pause.Pause();
        game.Step();
        Click(game, pause.quitButton!);
        // The quit button alone only opens the question; the request is made once the dialog's yes
        // button is clicked.
        Assert.False(game.Host.QuitRequested);
        Click(game, TubeDive.Game.UI.ConfirmDialog.Instance!.yesButton!);
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void The_pads_start_button_pauses_and_resumes_and_unplugging_the_pad_pauses()
    {
        using var game = InLevel();
        var pause = PauseController.Instance!;
        var script = game.Backend.Script;
        script.PlugPad(true);
        game.Step();

        script.TapPadButton(PadButton.Start);
        game.Step();
        // This also covers plugging in: had that paused the game, the Start button would have
        // resumed it and the check would fail.
        Assert.True(pause.IsPaused);
        script.TapPadButton(PadButton.Start);
        game.Step();
        Assert.False(pause.IsPaused);

        // Plugging a pad in mid-game does nothing by itself; pulling it out pauses.
        script.PlugPad(false);
        game.Step();
        Assert.True(pause.IsPaused);
        script.PlugPad(true);
        game.Step(3);
        Assert.True(pause.IsPaused);
    }

    [Fact]
    public void A_rebound_pause_key_pauses_and_escape_then_does_not()
    {
        // The binding has to be in the settings when the host is built, so this case cannot use
        // InLevel and repeats its wait.
        using var game = new GameTestHost(GameScenes.CreateBuildList(), settings: GameSettings.FromValues(new Dictionary<string, string> { ["key_pause"] = "P" }));
        game.Host.RunUntil(() => game.Host.SceneManager.ActiveScene.Name == "MapLevel_1", 3f);
        var pause = PauseController.Instance!;

        game.Backend.Script.TapKey(Key.Escape);
        game.Step();
        Assert.False(pause.IsPaused);

        game.Backend.Script.TapKey(Key.P);
        game.Step();
        Assert.True(pause.IsPaused);
    }

    [Fact]
    public void The_loading_screen_cannot_be_paused()
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        // A single step, with no wait for MapLevel_1, keeps the game on its loading screen when
        // the key arrives.
        game.Step();

        game.Backend.Script.TapKey(Key.Escape);
        game.Step();

        Assert.False(PauseController.Instance!.IsPaused);
    }

    private static void Click(GameTestHost game, Button button)
    {
        // The rectangle is read at the moment of the click, so the button must already be laid out
        // on screen. A button at X 100 with width 80 is pressed at X 140.
        var rect = button.GetComponent<RectTransform>()!.ScreenRect;
        var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        game.Backend.Script.PointerDown(centre);
        // Press and release fall in separate frames, so the UI sees the pointer down on the button
        // before it goes up.
        game.Step();
        game.Backend.Script.PointerUp();
        game.Step();
    }
}
