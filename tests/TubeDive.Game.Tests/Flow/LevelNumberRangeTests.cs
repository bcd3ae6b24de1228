/*
 * Seeds a fresh data directory with a chosen CURRENT_LEVEL, starts a game on it and checks the
 * number in three places: the running DBController, a reopened store and, in the first two tests,
 * the HUD. The seed is written before the game is built, because the game takes the number from
 * that directory. The last test has the bot play two whole levels at the top of the range, with
 * PlayLevel and PlayUntilNextLevelLoads alternating one bot update with one game step.
 */
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;
using TubeDive.Game.Bot;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Tests.Support;
using TubeDive.Game.Tests.UI;

namespace TubeDive.Game.Tests.Flow;

/// <summary>The level number runs from 1 up and stops at the largest whole number the save holds.</summary>
public sealed class LevelNumberRangeTests
{
    /// <summary>
    /// Each row holds the saved number, the number expected after start, and the reason quoted in
    /// the warning. A null reason means the number is kept and nothing is warned about. The rows
    /// sit on both ends of the range: 1 is kept and 0 is reset, while int.MaxValue is still valid.
    /// </summary>
    public static TheoryData<int, int, string?> SavedLevelNumbers => new()
    {
        { 1, 1, null },
        { 12, 12, null },
        { int.MaxValue - 1, int.MaxValue - 1, null },
        { int.MaxValue, int.MaxValue, null },
        { 0, 1, "the level number 0 is below 1" },
        { -5, 1, "the level number -5 is below 1" },
        { int.MinValue, 1, "the level number -2147483648 is below 1" },
    };

    [Theory]
    [MemberData(nameof(SavedLevelNumbers))]
    public void A_level_number_below_one_is_reset_and_the_hud_shows_what_is_kept(int saved, int expected, string? problem)
    {
        string dir = GameTestHost.NewDataDirectory();
        new PreferenceStore(dir).SetInt(DBKey.CURRENT_LEVEL, saved);
        using var game = new FlowFixture(dataDirectory: dir);

        game.ReachSwipeHint(2);

        Assert.Equal(expected, game.Db.CURRENT_LEVEL);
        // Reading through a reopened store shows that the reset reached the save and not just the
        // controller's memory.
        Assert.Equal(expected, game.ReopenStore().GetInt(DBKey.CURRENT_LEVEL));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Hud.currentLevel!.Value);
        var warnings = game.LogCapture.Messages(LogLevel.Warning);
        if (problem == null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            // Assert.Single also fails on a second warning, so a bad number has to be reported
            // exactly once.
            Assert.Equal(
                $"Saved value {DBKey.CURRENT_LEVEL} cannot be read back ({problem}); it is reset to its first-run default.",
                Assert.Single(warnings));
        }
    }

    /// <summary>
    /// The last two rows meet the limit. From 2147483646 a win reaches 2147483647, and the HUD's
    /// next number stays there too; a plain add of one would wrap round to -2147483648.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "2", "3")]
    [InlineData(int.MaxValue - 2, int.MaxValue - 1, "2147483646", "2147483647")]
    [InlineData(int.MaxValue - 1, int.MaxValue, "2147483647", "2147483647")]
    [InlineData(int.MaxValue, int.MaxValue, "2147483647", "2147483647")]
    public void A_win_moves_the_level_number_on_but_not_past_the_top(int saved, int afterWin, string shown, string shownNext)
    {
        string dir = GameTestHost.NewDataDirectory();
        new PreferenceStore(dir).SetInt(DBKey.CURRENT_LEVEL, saved);
        using var game = new FlowFixture(dataDirectory: dir);
        game.StartRun(1);
        // The scene is kept by reference, so the wait below ends when another scene becomes
        // active, whatever its name.
        var wonScene = game.Host.SceneManager.ActiveScene;

        game.Manager.NextLevel();

        Assert.Equal(afterWin, game.Db.CURRENT_LEVEL);
        Assert.Equal(afterWin, game.ReopenStore().GetInt(DBKey.CURRENT_LEVEL));

        // The next level comes up, and its main screen gives way to the HUD.
        Assert.True(game.Host.RunUntil(() => !ReferenceEquals(game.Host.SceneManager.ActiveScene, wonScene), 3f));
        game.Seconds(1.8f);
        game.Ui.PlayButton();
        game.Seconds(1f);
        Assert.Equal(shown, game.Hud.currentLevel!.Value);
        Assert.Equal(shownNext, game.Hud.nextLevel!.Value);
    }

    [Fact]
    public void At_the_top_level_number_the_bot_plays_the_ladder_bonus_to_the_largest_count_and_stays_at_the_top()
    {
        string dir = GameTestHost.NewDataDirectory();
        new PreferenceStore(dir).SetInt(DBKey.CURRENT_LEVEL, int.MaxValue - 1);
        using var game = new GameTestHost(GameScenes.CreateBuildList(), dir);
        var bot = new AutoplayBot(game.Host, game.Backend.Script);
        int largestStack = 0;
        int pushes = 0;
        // Counts the end bonus events over the whole test. It is not reset between levels, hence 1
        // after the first and 2 after the second.
        Action<EventPayload> onEnd = _ => pushes++;
        EventDispatcher.Register(EventId.AddTubesAtEndEOL1, onEnd);
        try
        {
            // The multiplier at this level is in the hundreds of millions: the bonus fills the count.
            var first = PlayLevel(game, bot, ref largestStack);
            Assert.True(first.Won, first.ToLine());
            Assert.Equal(int.MaxValue - 1, first.LevelNumber);
            Assert.Equal(1, pushes);
            Assert.Equal(int.MaxValue, largestStack);

            // Cleared so that the second level has to fill the count by itself and cannot pass on
            // the first level's peak.
            largestStack = 0;
            var second = PlayLevel(game, bot, ref largestStack);
            Assert.True(second.Won, second.ToLine());
            Assert.Equal(int.MaxValue, second.LevelNumber);
            Assert.Equal(2, pushes);
            Assert.Equal(int.MaxValue, largestStack);

            // A win at the top keeps the number there: the next level comes up as the same number.
            Assert.True(PlayUntilNextLevelLoads(game, bot), "the bot never moved on from the dive");
            Assert.Equal(int.MaxValue, DBController.Instance!.CURRENT_LEVEL);
            Assert.Equal(int.MaxValue, game.ReopenStore().GetInt(DBKey.CURRENT_LEVEL));
            Assert.Empty(game.LogCapture.Messages(LogLevel.Error));
        }
        finally
        {
            // The dispatcher is static, so without this the callback would outlive the test, even
            // after a failed assertion.
            EventDispatcher.RemoveCallback(EventId.AddTubesAtEndEOL1, onEnd);
        }
    }

    /// <summary>
    /// Plays on for at most 3600 steps, a minute of game time. Level scenes come last in the build
    /// list, so the index test tells them from the scenes before them. It runs before the step, so
    /// call this only once the finished level's scene has been left.
    /// </summary>
    private static bool PlayUntilNextLevelLoads(GameTestHost game, AutoplayBot bot)
    {
        for (int i = 0; i < 60 * 60; i++)
        {
            if (game.Host.SceneManager.ActiveScene.BuildIndex >= SceneNames.FirstLevelBuildIndex)
            {
                return true;
            }

            bot.Update();
            game.Step();
        }

        return false;
    }

    /// <summary>
    /// Plays until the bot reports an outcome, for at most 14400 steps of a sixtieth of a second.
    /// The stack is sampled after each step and before the outcome is taken, so the final frame
    /// counts towards the peak. The caller resets largestStack, which is only ever raised here.
    /// </summary>
    private static LevelOutcome PlayLevel(GameTestHost game, AutoplayBot bot, ref int largestStack)
    {
        for (int i = 0; i < 240 * 60; i++)
        {
            bot.Update();
            game.Step();
            // There may be no helper, player or stack on a given frame, or the stack may already
            // be destroyed; such frames are left out of the peak.
            var stack = GameHelper.HasInstance ? GameHelper.Instance?.Player?.TubesStackController : null;
            if (stack != null && stack.IsAlive && stack.NumOfTubes > largestStack)
            {
                largestStack = stack.NumOfTubes;
            }

            if (bot.TryTakeOutcome(out var outcome))
            {
                return outcome;
            }
        }

        throw new Xunit.Sdk.XunitException("no level finished in 240 s of game time");
    }
}
