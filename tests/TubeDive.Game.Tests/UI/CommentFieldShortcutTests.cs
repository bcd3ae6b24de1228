/*
 * Boots the game's own scene list with debug mode on and checks that keys typed into the rating
 * comment change only its text while the field has focus. The constructor plays up to level 1 and
 * forces a win, so a test starts with the review panel already open. The tests send input through
 * the headless backend's script with Click, Type and Tap, which also step the frames that consume
 * it. Effects are read back from the game's shared state and from the recorded analytics events.
 */
using TubeDive.Engine.Input;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Services;
using TubeDive.Game.Tests.Support;
using TubeDive.Game.UI;

namespace TubeDive.Game.Tests.UI;

/// <summary>
/// The whole game with its debug keys on: what the player types into the rating comment goes
/// into the comment and nowhere else.
/// </summary>
public sealed class CommentFieldShortcutTests : IDisposable
{
    private readonly GameTestHost _game = new(GameScenes.CreateBuildList(), debugMode: true);
    private readonly RecordingAnalytics _analytics = new();

    public CommentFieldShortcutTests()
    {
        // The scenes need many frames to come up, so this polls the null-tolerant accessors below
        // for up to 10 seconds of game time; the later steps use the same objects without null
        // checks.
        Assert.True(_game.Host.RunUntil(() => Db?.CURRENT_LEVEL == 1 && Stack != null && Ui?.mainScreen?.IsOpen == true, 10f), "level 1 never came up");
        TrackingHelper.Analytics = _analytics;
        // Has to follow the wait above, because it writes into the live RemoteConfigController
        // instance.
        FlowFixture.SetReviewEvery(1);

        // The win shortcut finishes an attempt; with the prompt due every time, it comes up.
        _game.Backend.Script.TapKey(Key.Space);
        _game.Step();
        Assert.Equal(1, InGameData.GameplayNum);
        Assert.True(Review.GameObject.ActiveSelf);
        // Clicks are aimed at screen positions, so the panel gets 0.4 s of play before a test
        // reads where its parts are.
        _game.Host.RunSeconds(0.4f);
    }

    private static DBController? Db => DBController.Instance;

    private static UIController? Ui => GameManager.Instance?.UiController;

    private static TubesStackController? Stack =>
        GameHelper.HasInstance ? GameHelper.Instance?.Player?.TubesStackController : null;

    private static InAppReviewHub Review => Ui!.inAppReviewHub!;

    private static InputField Field => Review.feedback!;

    public void Dispose()
    {
        // The analytics sink is static and would otherwise carry this test's recorder into the
        // next one.
        TrackingHelper.Analytics = null;
        _game.Dispose();
    }

    [Fact]
    public void Keys_typed_into_the_comment_edit_it_and_fire_no_shortcut_until_the_field_lets_go()
    {
        int tubes = Stack!.NumOfTubes;
        int labels = ActiveLabels();
        Click(Field.RectTransform);
        Assert.True(Field.IsFocused);

        Type(Key.A, "a");
        Type(Key.Space, " ");
        Type(Key.S, "s");
        Type(Key.T, "t");
        Type(Key.Y, "y");
        Type(Key.U, "u");
        // The six typed characters make "a styu"; Backspace takes off the u, which leaves "a sty".
        // Space, T and Backspace are also shortcuts, as the end of this test shows.
        Tap(Key.Backspace);

        Assert.Equal("a sty", Field.Text);
        Assert.True(Field.IsFocused);
        // Still the 1 from the constructor's win: the typed space finished no second attempt.
        Assert.Equal(1, InGameData.GameplayNum);
        Assert.Equal(1, Db!.CURRENT_LEVEL);
        Assert.Empty(LevelReports());
        Assert.Equal(tubes, Stack!.NumOfTubes);
        Assert.Equal(labels, ActiveLabels());
        // A shortcut could act with a delay, so the screens are checked again after another
        // second.
        _game.Host.RunSeconds(1f);
        Assert.True(Review.GameObject.ActiveSelf);
        Assert.False(Ui!.completeScreenController!.IsOpen);
        Assert.Equal(SceneNames.MapLevel(1), _game.Host.SceneManager.ActiveScene.Name);

        // A press on the panel beside the field ends the typing: the keys are the game's again.
        Click(Review.main!, below: 400f);
        Assert.False(Field.IsFocused);
        Tap(Key.T);
        Assert.True(Stack!.NumOfTubes > tubes, "the add-tubes shortcut should act once the field has let go");
        Tap(Key.Space);
        Assert.Equal(2, InGameData.GameplayNum);
        Tap(Key.Backspace);
        Assert.Equal(2, Db!.CURRENT_LEVEL);
        // The list was empty before the field let go, so the single report stems from the
        // shortcuts pressed since then.
        Assert.Equal("FINISH", Assert.Single(LevelReports()));
    }

    [Fact]
    public void Enter_and_escape_end_the_typing_without_acting_themselves_and_the_next_escape_pauses()
    {
        var pause = PauseController.Instance!;
        Click(Field.RectTransform);
        Type(Key.H, "h");
        Tap(Key.Enter);
        Assert.False(Field.IsFocused);

        Click(Field.RectTransform);
        Tap(Key.Escape);
        Assert.False(Field.IsFocused);
        // The Escape that ends the typing must be used up by the field; only the one pressed after
        // it may reach the pause controller.
        Assert.False(pause.IsPaused);
        Assert.Equal("h", Field.Text);

        Tap(Key.Escape);
        Assert.True(pause.IsPaused);
    }

    private void Click(RectTransform target, float below = 0f)
    {
        var point = target.ScreenCenter;
        // The offset is given in canvas units and multiplied by the canvas scale to get screen
        // units. Screen y grows upwards here, so subtracting moves the point down.
        point.Y -= below * Review.main!.Canvas!.ScaleFactor;
        _game.Backend.Script.Click(point);
        _game.Step(2);
    }

    /// <summary>A key as the window gives it: its press, and the character it types.</summary>
    private void Type(Key key, string typed)
    {
        _game.Backend.Script.TapKey(key);
        _game.Backend.Script.Type(typed);
        _game.Step();
    }

    private void Tap(Key key)
    {
        _game.Backend.Script.TapKey(key);
        _game.Step();
    }

    /// <summary>
    /// Counts the active direct children of the object pool, so a shortcut that shows a pooled
    /// object changes the number.
    /// </summary>
    private int ActiveLabels()
    {
        var pool = ObjectPooling.Instance!.Transform;
        int count = 0;
        for (int i = 0; i < pool.ChildCount; i++)
        {
            count += pool.GetChild(i).GameObject.ActiveSelf ? 1 : 0;
        }

        return count;
    }

    /// <summary>
    /// Lists the LEVEL_STATUS values of the LEVEL_LENGTH events in the order they were sent; an
    /// event without that parameter adds nothing.
    /// </summary>
    private List<string> LevelReports()
    {
        var statuses = new List<string>();
        foreach (var (name, parameters) in _analytics.Events)
        {
            if (name == "LEVEL_LENGTH")
            {
                foreach (var p in parameters)
                {
                    if (p.Name == "LEVEL_STATUS")
                    {
                        statuses.Add(p.Value);
                    }
                }
            }
        }

        return statuses;
    }
}
