/*
 * Follows the review prompt from the attempt that opens it to the rating's arrival at a local HTTP
 * server and the flag stored afterwards. Presses are made at chosen moments of the panel's slides,
 * because their effect depends on whether it is sliding in, resting or sliding out. Tests that
 * send a rating give the fixture the server's address and step the game until the answer has been
 * handled. The last test runs the game's own scenes and presses the stars and the close button
 * through pointer input.
 */
using System.Text;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Rendering;
using TubeDive.Game.Content;
using TubeDive.Game.Flow;
using TubeDive.Game.Tests.Services;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.UI;

public sealed class ReviewPromptTests
{
    private static Sprite Picture(string name) => new(name, Texture.FromPixels(name, 1, 1, new byte[4]));

    /// <summary>
    /// The two pictures differ in name, which is how a test can tell a full star from an empty one.
    /// </summary>
    private static void GiveStarPictures(FlowFixture game)
    {
        game.Review.fullStar = Picture("full");
        game.Review.emptyStar = Picture("empty");
    }

    /// <summary>Finishes attempts until the prompt is up; the attempt numbers it opened at.</summary>
    private static List<int> FinishAttempts(FlowFixture game, int from, int to, Action<int>? onPrompt = null)
    {
        var opened = new List<int>();
        for (int attempt = from; attempt <= to; attempt++)
        {
            // The game keeps its own count of attempts; the loop variable only labels them. A
            // second call must therefore go on where the first stopped, as 1 to 5 and then 6 to 12
            // do.
            game.Ui.CheckShowIARAndDo(null);
            if (game.Review.GameObject.ActiveSelf)
            {
                opened.Add(attempt);
                // The panel has to be fully in before it is answered, since a close during the
                // slide is ignored.
                game.Seconds(0.4f);
                if (onPrompt != null)
                {
                    onPrompt(attempt);
                }
                else
                {
                    game.Review.OnClose();
                }

                // Time for the panel to slide out, so that it is not still active when the next
                // attempt looks at it.
                game.Seconds(0.4f);
            }
        }

        return opened;
    }

    /// <summary>
    /// In these rows the status decides: a 200 with an empty body counts as accepted, while 500 and
    /// 404 do not.
    /// </summary>
    [Theory]
    [InlineData(200, "OK", "{\"success\":1,\"message\":\"thanks\"}", true)]
    [InlineData(200, "OK", "", true)]
    [InlineData(500, "Internal Server Error", "{\"success\":0,\"message\":\"down\"}", false)]
    [InlineData(404, "Not Found", "<html></html>", false)]
    public void A_rating_the_service_accepts_ends_the_prompts_while_a_failed_one_leaves_them_due(int status, string reason, string body, bool accepted)
    {
        using var server = new RawHttpServer(_ => RawHttpServer.Reply(status, reason, "application/json", body));
        using var game = new FlowFixture(feedbackUrl: server.Url);
        FlowFixture.SetReviewEvery(5);
        GiveStarPictures(game);
        int answered = 0;

        var opened = FinishAttempts(game, 1, 5, _ =>
        {
            game.Review.OnStarClick(2);
            game.Review.OnSubmitClicked();
        });
        Assert.Equal(new[] { 5 }, opened);
        Assert.False(game.Review.GameObject.ActiveSelf);
        Assert.True(game.StepUntil(() =>
        {
            // The two outcomes need different signals. Acceptance sets the flag, but a failure
            // leaves it unset, so there the logged status line shows that the answer has come.
            answered = accepted ? (game.Db.IS_REVIEW ? 1 : 0) : game.LogCapture.Count(LogLevel.Info, $"HTTP {status} {reason}");
            return answered > 0;
        }), "the answer never arrived");

        var request = Assert.Single(server.Requests);
        Assert.Equal("POST /feedback/send_feedback HTTP/1.1", request.RequestLine);
        Assert.EndsWith(",\"star\":3,\"feedback\":\"\"}", Encoding.UTF8.GetString(request.Body), StringComparison.Ordinal);
        Assert.Equal(accepted, game.Db.IS_REVIEW);
        // Read from a reopened store, so the flag must have been saved and not just held in
        // memory.
        Assert.Equal(accepted ? 1 : 0, game.ReopenStore().GetInt(DBKey.IS_REVIEW));

        // The next multiple: the prompt comes back only if the rating did not get through.
        Assert.Equal(accepted ? Array.Empty<int>() : new[] { 10 }, FinishAttempts(game, 6, 12));
    }

    [Fact]
    public void Each_opening_needs_a_star_of_its_own_before_submit_and_shows_no_old_choice()
    {
        using var game = new FlowFixture();
        GiveStarPictures(game);
        var hub = game.Review;
        hub.Open(null);
        game.Seconds(0.4f);
        hub.OnStarClick(4);
        // Closed with five stars chosen but not sent; this is the choice that must not return.
        hub.OnClose();
        game.Seconds(0.4f);

        hub.Open(null);
        game.Seconds(0.4f);

        Assert.Equal(0, hub.Star);
        Assert.False(hub.submitBtn!.Interactable);
        Assert.All(hub.stars, s => Assert.Equal("empty", s.Sprite!.Name));
        // Without a star in this opening the press has no effect: half a second later the panel is
        // still up and nothing was logged.
        hub.OnSubmitClicked();
        game.Seconds(0.5f);
        Assert.True(hub.GameObject.ActiveSelf);
        Assert.Equal(0, game.LogCount("Vao do submit"));
    }

    [Fact]
    public void Close_pressed_in_the_frame_after_submit_neither_sends_twice_nor_runs_the_action_twice()
    {
        using var server = new RawHttpServer(_ => RawHttpServer.Reply(200, "OK", "application/json", "{\"success\":1}"));
        using var game = new FlowFixture(feedbackUrl: server.Url);
        GiveStarPictures(game);
        var hub = game.Review;
        int actions = 0;
        hub.Open(() => actions++);
        game.Seconds(0.4f);
        hub.OnStarClick(0);

        hub.OnSubmitClicked();
        // These three calls come in the same frame as the submit, with no step between. The rating
        // is already taken, so they must not close, send or change it.
        hub.OnClose();
        hub.OnSubmitClicked();
        hub.OnStarClick(4);
        game.Step();
        hub.OnClose();
        game.Seconds(0.15f);
        // The action waits for the slide to end, so 0.15 s after the submit it has not run.
        Assert.Equal(0, actions);

        // A second close half-way out neither restarts the slide nor runs the action again.
        hub.Close();
        game.Seconds(0.2f);

        Assert.Equal(1, actions);
        Assert.Equal(1, hub.Star);
        Assert.Equal(1, game.LogCount("Vao do submit"));
        Assert.True(game.StepUntil(() => game.Db.IS_REVIEW));
        // More time after the first answer, so that a second request, if one had been sent, would
        // reach the server before the count.
        game.Seconds(0.5f);
        Assert.Single(server.Requests);
        Assert.Equal(1, actions);
    }

    /// <summary>
    /// False reopens the panel 0.1 s into its opening slide, true 0.15 s into its closing slide.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opened_again_before_it_has_closed_the_panel_still_runs_each_action_once_after_closing(bool whileSlidingOut)
    {
        using var game = new FlowFixture();
        var hub = game.Review;
        var runs = new List<string>();
        hub.Open(() => runs.Add("win"));
        game.Seconds(0.1f);
        if (whileSlidingOut)
        {
            game.Seconds(0.3f);
            hub.OnClose();
            game.Seconds(0.15f);
        }

        hub.Open(() => runs.Add("fail"));
        game.Seconds(0.4f);
        // Opening again must neither run the first action early nor lose it.
        Assert.Empty(runs);
        Assert.Equal(Game.UI.InAppReviewHub.ShownY, hub.main!.AnchoredPosition.Y, 1);
        hub.OnClose();
        game.Seconds(0.4f);
        hub.OnClose();
        game.Seconds(0.4f);

        // Both actions have run, once each and in the order they were given.
        Assert.Equal(new[] { "win", "fail" }, runs);
        Assert.False(hub.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    [InlineData(0.25f)]
    [InlineData(0.35f)]
    public void A_submit_press_during_the_opening_slide_is_kept_and_sent_once_the_panel_is_in(float pressedAt)
    {
        using var server = new RawHttpServer(_ => RawHttpServer.Reply(200, "OK", "application/json", "{\"success\":1}"));
        using var game = new FlowFixture(feedbackUrl: server.Url);
        GiveStarPictures(game);
        var hub = game.Review;
        int actions = 0;
        hub.Open(() => actions++);
        game.Step();
        game.Seconds(pressedAt);
        bool sliding = hub.IsTransforming;
        // The opening slide takes 0.3 s, so the first four rows press while the panel moves and
        // 0.35 presses after it has arrived.
        Assert.Equal(pressedAt < 0.3f, sliding);

        hub.OnStarClick(2);
        Assert.True(hub.submitBtn!.Interactable);
        // Goes through pointer input at the button's place, so the press must also find the button
        // where it is in mid-slide.
        game.Backend.Script.Click(hub.submitBtn.RectTransform.ScreenCenter);
        game.Step();

        // Taken at once: the button goes unready and the stars are fixed, as after any submit.
        Assert.False(hub.submitBtn.Interactable);
        hub.OnStarClick(4);
        Assert.Equal(3, hub.Star);
        if (sliding)
        {
            // While the panel slides the press is only remembered; the log line appears when it is
            // acted on.
            Assert.Equal(0, game.LogCount("Vao do submit"));
        }

        Assert.True(game.StepUntil(() => game.LogCount("Vao do submit") == 1 && !hub.GameObject.ActiveSelf), "the kept press was never acted on");
        Assert.Equal(1, actions);
        Assert.True(game.StepUntil(() => game.Db.IS_REVIEW), "the rating never arrived");
        var request = Assert.Single(server.Requests);
        // Index 2 is sent as 3, so the later click on the fifth star did not reach the rating.
        Assert.EndsWith(",\"star\":3,\"feedback\":\"\"}", Encoding.UTF8.GetString(request.Body), StringComparison.Ordinal);
        Assert.Equal(1, game.LogCount("Vao do submit"));
    }

    [Fact]
    public void A_submit_press_while_the_panel_slides_out_is_not_kept()
    {
        using var game = new FlowFixture();
        GiveStarPictures(game);
        var hub = game.Review;
        int actions = 0;
        hub.Open(() => actions++);
        game.Seconds(0.4f);
        hub.OnStarClick(1);
        hub.OnClose();
        game.Seconds(0.1f);

        // Here the panel is on its way out, so unlike a press during the opening this one is
        // dropped, though a star had been chosen.
        hub.OnSubmitClicked();
        game.Seconds(0.5f);

        Assert.Equal(0, game.LogCount("Vao do submit"));
        // The one run comes from the close, not from the submit.
        Assert.Equal(1, actions);

        // The next opening starts afresh: nothing left over from the dropped press.
        hub.Open(null);
        game.Seconds(0.4f);
        hub.OnStarClick(0);
        Assert.True(hub.submitBtn!.Interactable);
        Assert.Equal(1, hub.Star);
    }

    [Fact]
    public void The_rating_panel_of_the_game_takes_star_and_close_presses()
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        // The controller exists only after the game has loaded its scenes, so the hub cannot be
        // fetched before this.
        game.Host.RunUntil(() => GameManager.Instance?.UiController != null, 3f);
        var hub = GameManager.Instance!.UiController!.inAppReviewHub!;
        int actions = 0;
        hub.Open(() => actions++);
        game.Host.RunSeconds(0.4f);

        game.Backend.Script.Click(hub.stars[2].RectTransform.ScreenCenter);
        game.Step(2);
        Assert.Equal(3, hub.Star);
        Assert.True(hub.submitBtn!.Interactable);

        // Found by name below the panel's main part, so renaming that object in the scene breaks
        // this test.
        var close = hub.main!.Transform.Find("Close")!.GameObject.GetComponent<Engine.UI.RectTransform>()!;
        game.Backend.Script.Click(close.ScreenCenter);
        game.Step(2);
        // The action runs at the end of the closing slide, so the slide needs its time before the
        // count is read.
        game.Host.RunSeconds(0.4f);
        Assert.Equal(1, actions);
        Assert.False(hub.GameObject.ActiveSelf);
    }
}
