using TubeDive.Engine.Input;
using TubeDive.Game.Content;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;

namespace TubeDive.Game.Tests.UI;

public sealed class PadMainButtonTests
{
    [Fact]
    public void South_presses_play_then_the_swipe_hint_then_nothing_while_the_run_goes_on()
    {
        using var game = new SettingsGame().AtMainScreen();
        game.Script.PlugPad(true);
        game.Step();

        game.South();
        Assert.False(game.Ui.mainScreen!.IsOpen);
        Assert.True(game.Game.Host.RunUntil(() => SwipeReady(game), 5f));
        Assert.False(GameManager.Instance!.IsPlaying);

        game.South();
        Assert.True(GameManager.Instance.IsPlaying);

        // In the run no main button is shown: South neither pauses nor opens anything.
        game.Audio.ClearRecords();
        game.South();
        game.Step(5);
        Assert.Equal((true, false, false), (GameManager.Instance.IsPlaying, game.Pause.IsPaused, game.Panel.IsOpen));
        Assert.Equal(0, game.Audio.CountPlays(SoundBank.Clip(SoundName.Sound_Click).Name));
    }

    [Fact]
    public void South_presses_next_on_the_complete_screen_and_try_again_on_the_fail_screen()
    {
        using var game = new SettingsGame().Running();
        game.Ui.ShowFailPopUp(0f);
        Assert.True(game.Game.Host.RunUntil(() => game.Ui.failScreenController!.IsOpen && game.Ui.failScreenController.tryAgainButton!.LocalScale.X >= 1f, 5f));
        int loads = 0;
        game.Game.Host.SceneManager.SceneLoaded += (_, _) => loads++;

        game.South();
        Assert.False(game.Ui.failScreenController!.IsOpen);
        Assert.True(game.Game.Host.RunUntil(() => loads == 1, 5f));
        Assert.Equal("MapLevel_1", game.ActiveScene);

        Assert.True(game.Game.Host.RunUntil(() => game.Ui.mainScreen!.IsOpen && game.Ui.mainScreen.playButton!.LocalScale.X >= 1f, 5f));
        game.South();
        Assert.True(game.Game.Host.RunUntil(() => SwipeReady(game), 5f));
        game.South();
        Assert.True(GameManager.Instance!.IsPlaying);
        game.Ui.ShowWinPopUp(0f);
        Assert.True(game.Game.Host.RunUntil(() => game.Ui.completeScreenController!.IsOpen && game.Ui.completeScreenController.nextButton!.LocalScale.X >= 1f, 5f));
        Assert.False(game.Ui.NextLevelRequested);

        game.South();
        Assert.True(game.Ui.NextLevelRequested);
        Assert.True(game.Game.Host.RunUntil(() => loads == 2, 5f));
    }

    [Fact]
    public void Over_a_screen_south_presses_only_the_topmost_main_button()
    {
        using var game = new SettingsGame().AtMainScreen();

        // The panel over the main screen: Done, not Play.
        game.Panel.Open();
        game.Step();
        game.South();
        Assert.Equal((false, true), (game.Panel.IsOpen, game.Ui.mainScreen!.IsOpen));

        // The pause overlay: Resume, not Play.
        game.Tap(Key.Escape);
        game.South();
        Assert.Equal((false, true), (game.Pause.IsPaused, game.Ui.mainScreen.IsOpen));

        // The window losing focus under an open panel pauses beneath it: the panel is still on
        // top, so South presses its Done, though the overlay was shown after it.
        game.Panel.Open();
        game.Step();
        game.Game.Backend.IsFocused = false;
        game.Step();
        game.Game.Backend.IsFocused = true;
        Assert.True(game.Pause.IsPaused);
        game.South();
        Assert.Equal((false, true), (game.Panel.IsOpen, game.Pause.IsPaused));

        // The question over the overlay: Yes.
        game.Click(game.Pause.quitButton!);
        game.South();
        Assert.True(game.Game.Host.QuitRequested);
    }

    [Fact]
    public void South_does_nothing_while_the_main_button_is_still_scaled_to_nothing_or_on_the_loading_screen()
    {
        using var game = new SettingsGame();
        game.Step();
        game.South();
        Assert.Equal("Loading", game.ActiveScene);
        Assert.False(game.Game.Host.QuitRequested);

        Assert.True(game.Game.Host.RunUntil(() => game.Ui.mainScreen!.IsOpen, 5f));
        Assert.Equal(0f, game.Ui.mainScreen!.playButton!.LocalScale.X);
        game.South();
        Assert.True(game.Ui.mainScreen.IsOpen);

        // Held down, South is one press: it does not carry over to the screen shown next.
        Assert.True(game.Game.Host.RunUntil(() => game.Ui.mainScreen.playButton.LocalScale.X >= 1f, 5f));
        game.Script.PadButtonDown(PadButton.South);
        game.Step(60);
        Assert.False(game.Ui.mainScreen.IsOpen);
        Assert.True(game.Ui.playScreenController!.IsTouchable);
        Assert.False(GameManager.Instance!.IsPlaying);
    }

    /// <summary>The HUD in with its swipe hint grown open.</summary>
    private static bool SwipeReady(SettingsGame game) =>
        game.Ui.playScreenController!.GameObject.ActiveSelf && game.Ui.playScreenController.IsTouchable;
}
