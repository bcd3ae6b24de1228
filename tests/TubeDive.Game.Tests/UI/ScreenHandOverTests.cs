/*
 * Plays the real game headless and checks how one screen gives way to the next. Three of the tests
 * read the interface's draw list after a step and pick out graphics by reference, matching an
 * item's Source to a controller's field, so they judge what is drawn rather than what a controller
 * reports. One run is played by the bot from level 1 into the dive, two start in the dive through
 * RunSummaryTests.DiveWithStack, and the last opens an end screen straight over level 1.
 */
using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Bot;
using TubeDive.Game.Content;
using TubeDive.Game.Dive;
using TubeDive.Game.Flow;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.UI;

/// <summary>
/// The hand-overs between screens, read from what the interface draws frame by frame: the one
/// score through the fade into the dive, and the complete panel closing before anything comes
/// over it.
/// </summary>
public sealed class ScreenHandOverTests
{
    [Fact]
    public void Exactly_one_score_shows_on_every_frame_of_the_fade_into_the_dive_and_it_does_not_move()
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        using var bot = new AutoplayBot(game.Host, game.Backend.Script);
        var host = game.Host;
        Assert.True(host.RunUntil(() => host.SceneManager.ActiveScene.Name == SceneNames.MapLevel(1), 5f));
        var hud = GameManager.Instance!.UiController!.playScreenController!;
        var cover = FadeImageController.Instance!.fadeImg!;

        // Both flags latch: once the run has started or the dive has loaded they stay true, so
        // frames drawn before play begins are skipped whatever the cover does then.
        bool played = false;
        bool inDive = false;
        int checkedFrames = 0;
        int diveFrames = 0;
        Vector2? scoreCentre = null;
        Text? counter = null;
        // The bound only stops a run that never reaches the dive; the frame counts then fall short
        // and the ranges at the end fail.
        for (int frame = 0; frame < 240 * 60; frame++)
        {
            // The bot acts before the step, so its input is there for the frame about to run.
            bot.Update();
            game.Step();
            played |= GameManager.Instance.IsPlaying;
            bool dive = host.SceneManager.ActiveScene.Name == SceneNames.EOL2;
            // The dive's counter can only be looked up once its scene is active; until then the
            // HUD's score is the only one counted.
            if (dive && counter == null)
            {
                counter = host.FindObjectOfType<EOL2Controller>()!.depthText;
            }

            inDive |= dive;
            // On the road a clear cover means the fade has not begun; in the dive it means the
            // fade is over. A road frame at alpha 0 is skipped, one at 0.02 is checked, and the
            // first dive frame back at 0 ends the loop.
            if (!played || (!inDive && cover.Color.A <= 0f))
            {
                continue;
            }

            if (inDive && cover.Color.A <= 0f)
            {
                break;
            }

            // From the first darkening on the road to the cover cleared over the dive.
            int scores = 0;
            foreach (var item in host.UI.BuildDrawList())
            {
                // The score is two separate texts, the HUD's and the dive's. Counting both shows
                // up a hand-over where they overlap (2) as well as one that leaves a gap (0).
                if (ReferenceEquals(item.Source, hud.scoreText) || (counter != null && ReferenceEquals(item.Source, counter)))
                {
                    scores++;
                    Vector2 centre = new(item.ScreenRect.X + (item.ScreenRect.Width * 0.5f), item.ScreenRect.Y + (item.ScreenRect.Height * 0.5f));
                    // The first centre seen stays the reference for every later frame, so slow
                    // drift adds up: 0.1 pixel a frame would fail by about the fifth.
                    scoreCentre ??= centre;
                    Assert.True(Vector2.Distance(scoreCentre.Value, centre) < 0.5f, $"frame {frame}: the score stands at {centre}, it stood at {scoreCentre}");
                }
            }

            Assert.True(scores == 1, $"frame {frame} ({host.SceneManager.ActiveScene.Name}, cover {cover.Color.A:0.00}) draws {scores} scores");
            checkedFrames++;
            // Dive frames are counted in both totals, so 120 checked with 60 in the dive leaves 60
            // for the road.
            diveFrames += dive ? 1 : 0;
        }

        // About a second of fade each way.
        Assert.InRange(checkedFrames - diveFrames, 40, 80);
        Assert.InRange(diveFrames, 40, 80);
    }

    [Fact]
    public void After_next_the_panel_shrinks_as_one_and_the_cover_comes_only_once_it_is_gone()
    {
        using var game = RunSummaryTests.DiveWithStack(40);
        var host = game.Host;
        var complete = RunSummaryTests.Complete;
        Assert.True(RunSummaryTests.StepUntil(game, () => complete.IsOpen && complete.nextButton!.LocalScale.X >= 1f && complete.winTitleImages[0].Color.A >= 1f));
        // Slots that are switched off pass at once, since waiting for their alpha would never end.
        Assert.True(RunSummaryTests.StepUntil(game, () => complete.contentList.All(s => !s.GameObject.ActiveInHierarchy || s.Color.A >= 1f), 2f));
        var title = complete.winTitleImages[0];
        var button = complete.nextButton!.GameObject.GetComponent<Image>()!;
        // These open widths are the divisors for the shares below, so they must be taken after the
        // waits above; a title measured while still growing would skew every ratio.
        float titleWidth = Width(host, title);
        float buttonWidth = Width(host, button);
        var cover = FadeImageController.Instance!.fadeImg!;

        var press = complete.nextButton.GameObject.GetComponent<RectTransform>()!.ScreenCenter;
        // Press and release each get a step of their own, so the game sees them on separate
        // frames.
        game.Backend.Script.PointerDown(press);
        game.Step();
        game.Backend.Script.PointerUp();
        game.Step();

        // The win is saved at once; only the cover and the next scene wait for the panel.
        Assert.Equal(2, DBController.Instance!.CURRENT_LEVEL);
        int panelFrames = 0;
        bool panelGone = false;
        for (int frame = 0; frame < 120 && host.SceneManager.ActiveScene.Name == SceneNames.EOL2; frame++)
        {
            game.Step();
            var items = host.UI.BuildDrawList();
            int lastPanelItem = -1;
            for (int i = 0; i < items.Length; i++)
            {
                // The backdrop sits out of the panel's items, so the panel counts as gone even
                // while bg is still drawn.
                if (IsOnPanel(items[i].Source, complete) && !ReferenceEquals(items[i].Source, complete.bg))
                {
                    lastPanelItem = i;
                }
            }

            if (lastPanelItem < 0)
            {
                panelGone = true;
                continue;
            }

            Assert.False(panelGone, $"frame {frame}: the panel came back");
            panelFrames++;
            // Later items are drawn over earlier ones, so anything after the panel's last item
            // covers it; the first such item fails the test by name.
            for (int i = lastPanelItem + 1; i < items.Length; i++)
            {
                Assert.Fail($"frame {frame}: {items[i].Source.Name} is drawn over the closing panel");
            }

            // Every part at the same share of its open size: the panel shrinks as one piece.
            float titleShare = Width(host, title) / titleWidth;
            float buttonShare = Width(host, button) / buttonWidth;
            // A title 400 wide when open and now 200 has a share of 0.5, so a button 160 wide must
            // be near 80. A part no longer drawn has width 0 and fails against one that still is.
            Assert.True(MathF.Abs(titleShare - buttonShare) < 0.01f, $"frame {frame}: the title is at {titleShare:0.000} of its size, the button at {buttonShare:0.000}");
            Assert.Equal(0f, cover.Color.A);
        }

        Assert.True(panelGone, "the panel never went");
        // The lower bound also rules out a panel that vanished at once and left the loop nothing
        // to check.
        Assert.InRange(panelFrames, 20, 35);
        Assert.True(RunSummaryTests.StepUntil(game, () => host.SceneManager.ActiveScene.Name == SceneNames.MapLevel(2), 3f));
        Assert.False(complete.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_close_cut_short_by_a_new_opening_still_moves_on_to_the_next_level()
    {
        using var game = RunSummaryTests.DiveWithStack(40);
        var complete = RunSummaryTests.Complete;
        Assert.True(RunSummaryTests.StepUntil(game, () => complete.IsOpen));
        game.Host.RunSeconds(1.5f);

        GameManager.Instance!.UiController!.NextLevelButton();
        // Ten steps land inside the close, which the test above holds to at least 20 drawn frames.
        game.Step(10);
        complete.Show();

        // The cover was waiting for the panel: the new opening lets it go rather than strand it.
        Assert.True(RunSummaryTests.StepUntil(game, () => game.Host.SceneManager.ActiveScene.Name == SceneNames.MapLevel(2), 3f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_titles_words_fade_in_with_their_plate(bool failScreen)
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        var host = game.Host;
        Assert.True(host.RunUntil(() => host.SceneManager.ActiveScene.Name == SceneNames.MapLevel(1), 5f));
        var ui = GameManager.Instance!.UiController!;
        Image plate;
        if (failScreen)
        {
            plate = ui.failScreenController!.losingTitle!;
            ui.failScreenController.Show();
        }
        else
        {
            plate = ui.completeScreenController!.winTitleImages[0];
            ui.completeScreenController.Show();
        }

        // The words are the plate's first child, so the prefab's child order matters here.
        var words = plate.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        int fading = 0;
        for (int frame = 0; frame < 75; frame++)
        {
            game.Step();
            // Null means not drawn this frame and is read as 0 below, so words drawn without their
            // plate fail.
            float? plateAlpha = null;
            float? wordsAlpha = null;
            foreach (var item in host.UI.BuildDrawList())
            {
                if (ReferenceEquals(item.Source, plate))
                {
                    plateAlpha = item.Color.A;
                }
                else if (ReferenceEquals(item.Source, words))
                {
                    // Either the fill or the outline alone would make the words visible, so the
                    // stronger of the two counts.
                    wordsAlpha = Math.Max(item.Color.A, item.OutlineColor.A);
                }
            }

            Assert.True((plateAlpha ?? 0f) >= (wordsAlpha ?? 0f) - 0.01f, $"frame {frame}: the words at alpha {wordsAlpha} over a plate at {plateAlpha}");
            fading += plateAlpha is > 0.05f and < 0.95f ? 1 : 0;
        }

        // A plate that jumped straight to full alpha would pass each frame's check; counting the
        // frames strictly between 0.05 and 0.95 proves a fade took place.
        Assert.InRange(fading, 15, 40);
    }

    /// <summary>
    /// Climbs from the source's own transform through its parents, so the screen's own graphics
    /// count too; running out of parents means it lies elsewhere.
    /// </summary>
    private static bool IsOnPanel(Component source, Component screen)
    {
        for (var t = source.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, screen.Transform))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The drawn width of <paramref name="graphic"/> this frame; 0 when it is not drawn.</summary>
    private static float Width(TubeDive.Engine.Hosting.GameHost host, Graphic graphic)
    {
        foreach (var item in host.UI.BuildDrawList())
        {
            if (ReferenceEquals(item.Source, graphic))
            {
                return item.ScreenRect.Width;
            }
        }

        return 0f;
    }
}
