/*
 * Checks the timing and resets of the complete screen, the fail screen and the review prompt. The
 * tests call the screens' methods directly and advance simulated time through a FlowFixture,
 * looking both during a movement and after it. The order of calls counts: the prompt ignores
 * presses that come while it slides, and a closed screen stays active until its closing movement
 * ends.
 */
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Rendering;

namespace TubeDive.Game.Tests.UI;

public sealed class ResultScreensTests
{
    [Fact]
    public void The_complete_screen_closes_in_0_6_seconds_and_puts_its_title_and_button_back()
    {
        using var game = new FlowFixture();
        var complete = game.Complete;
        var title = complete.winTitleImages[0].Transform;
        var button = complete.nextButton!;
        // Noted before Show, which moves both parts.
        var titleHome = title.LocalPosition;
        var buttonHome = button.LocalPosition;

        complete.Show();
        game.Seconds(1.1f);
        Assert.Equal(Color.White, complete.winTitleImages[0].Color);
        // Puts both parts at places that are not their homes, so the check after closing cannot
        // pass just because nothing moved.
        title.LocalPosition = new Vector3(0f, 737f, 0f);
        button.LocalPosition = new Vector3(0f, -570f, 0f);

        complete.Close();
        Assert.False(complete.IsOpen);
        // 0.55 s and then 0.1 s more lie on either side of the 0.6 s the closing takes.
        game.Seconds(0.55f);
        Assert.True(complete.GameObject.ActiveSelf);
        game.Seconds(0.1f);
        Assert.False(complete.GameObject.ActiveSelf);
        Assert.Equal((titleHome, buttonHome), (title.LocalPosition, button.LocalPosition));

        // Shown again, it remembers the restored places.
        complete.Show();
        game.Seconds(0.1f);
        Assert.Equal(titleHome, title.LocalPosition);
    }

    [Fact]
    public void The_fail_screen_sounds_while_its_backdrop_still_fades_and_every_opening_starts_from_its_reset()
    {
        using var game = new FlowFixture();
        game.StartRun();
        var fail = game.Fail;

        fail.Show();
        // No time has passed since Show, so the sound is played by the call itself and does not
        // wait for the fade.
        Assert.Equal(1, game.Plays(Game.Services.SoundName.Sound_Fail));
        game.Seconds(0.25f);
        Assert.InRange(fail.bg!.Color.A, 0.1f, 0.7f);
        game.Seconds(0.9f);
        Assert.Equal(Color.White, fail.losingTitle!.Color);
        Assert.Equal(Vector3.One, fail.tryAgainButton!.LocalScale);

        fail.Close(null);
        game.Seconds(0.6f);
        Assert.False(fail.GameObject.ActiveSelf);

        fail.Show();
        // Read straight after the second Show: the values left by the first opening, white and
        // full size, must already be gone.
        Assert.Equal((0f, 0f, Vector3.Zero), (fail.bg.Color.A, fail.losingTitle.Color.A, fail.tryAgainButton.LocalScale));
        Assert.Equal(2, game.LevelReports().Count);
    }

    [Fact]
    public void The_review_prompt_runs_its_action_once_after_the_closing_slide_and_ignores_close_while_moving()
    {
        using var game = new FlowFixture();
        var hub = game.Review;
        int actions = 0;

        hub.Open(() => actions++);
        Assert.True(game.LogCapture.Contains(LogLevel.Info, "Show"));
        Assert.False(hub.submitBtn!.Interactable);
        game.Seconds(0.1f);
        // Comes 0.1 s into the opening slide and is ignored, so the panel still arrives at its
        // shown height.
        hub.OnClose();
        game.Seconds(0.3f);
        Assert.Equal(InAppReviewHubShown, hub.main!.AnchoredPosition.Y, 1);
        Assert.Equal(0, actions);

        hub.OnClose();
        game.Seconds(0.1f);
        // Both calls fall inside the closing slide. Neither may run the action again, so the count
        // ends at one.
        hub.OnClose();
        hub.Close();
        game.Seconds(0.5f);

        Assert.Equal(1, actions);
        Assert.False(hub.GameObject.ActiveSelf);
        Assert.Equal(Game.UI.InAppReviewHub.HiddenY, hub.main.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_submitted_rating_fills_the_stars_up_to_the_choice_sends_it_and_closes()
    {
        using var game = new FlowFixture();
        var hub = game.Review;
        hub.fullStar = new Sprite("full", Texture.FromPixels("full", 1, 1, new byte[4]));
        hub.emptyStar = new Sprite("empty", Texture.FromPixels("empty", 1, 1, new byte[4]));
        int actions = 0;
        hub.Open(() => actions++);
        game.Seconds(0.4f);

        // No star has been chosen yet, so this submit does nothing and the action has not run half
        // a second later.
        hub.OnSubmitClicked();
        game.Seconds(0.5f);
        Assert.Equal(0, actions);

        // The argument is a zero-based index: 2 selects the third star, and the first three
        // pictures turn full.
        hub.OnStarClick(2);
        Assert.Equal(3, hub.Star);
        Assert.True(hub.submitBtn!.Interactable);
        Assert.Equal(new[] { "full", "full", "full", "empty", "empty" }, hub.stars.Select(s => s.Sprite!.Name));

        hub.OnSubmitClicked();
        // After a submit the choice is fixed; this click would otherwise make it five.
        hub.OnStarClick(4);
        Assert.Equal(3, hub.Star);
        game.Seconds(0.5f);

        Assert.Equal(1, actions);
        Assert.True(game.LogCapture.Contains(LogLevel.Info, "Vao do submit"));
    }

    private const float InAppReviewHubShown = Game.UI.InAppReviewHub.ShownY;
}
