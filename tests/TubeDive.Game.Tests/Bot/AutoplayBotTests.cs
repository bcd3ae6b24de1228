/*
 * Plays levels by running the bot and the game in lockstep, the bot first in each frame, and
 * checks the outcome of each finished attempt. PlayUntilFinished is the shared loop: it returns as
 * soon as the bot hands over an outcome, so one call covers one attempt and the next call carries
 * on with the same host and bot from where the last stopped. The tests also read game state held
 * in statics, such as GameManager.Instance, which can be null until the run has begun.
 */
using TubeDive.Game.Bot;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Bot;

/// <summary>The bot playing the real levels from the loading scene, frame by frame, through the pointer only.</summary>
public sealed class AutoplayBotTests
{
    /// <summary>
    /// Limit for one call of PlayUntilFinished, in game time: 240 s at 60 frames a second is 14400
    /// frames.
    /// </summary>
    private const float SecondsPerLevel = 240f;

    [Fact]
    public void Plays_the_first_level_into_the_dive_and_climbs_the_ladder()
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        var bot = new AutoplayBot(game.Host, game.Backend.Script);
        bool reachedLadder = false;

        // The callback runs after every step, and the |= keeps a multiplier seen in one frame even
        // if it is back at zero when the outcome arrives.
        var outcome = PlayUntilFinished(game, bot, () => reachedLadder |= InGameData.multiplierEndGame > 0f, out long steeringBytes);

        Assert.True(outcome.Won, outcome.ToLine());
        Assert.Equal(1, outcome.LevelNumber);
        Assert.Equal("MapLevel_1", outcome.SceneName);
        Assert.Equal(SceneNames.EOL2, game.Host.SceneManager.ActiveScene.Name);
        Assert.True(outcome.RoadEndCount > 0, outcome.ToLine());
        // Either sign of the ladder will do: a multiplier seen during the run, or a stack that
        // ended larger than it was at the road's end.
        Assert.True(reachedLadder || outcome.FinalCount > outcome.RoadEndCount, outcome.ToLine());

        // Looking at the road and steering every frame of the run allocates nothing.
        Assert.Equal(0, steeringBytes);

        // After the dive the bot presses next only once the screen and its new-obstacle
        // picture have come in fully.
        var complete = GameManager.Instance!.UiController!.completeScreenController!;
        // Holds whether the screen was open before the current frame, so the loop stops on the
        // change from open to closed, or after 3600 frames.
        bool wasOpen = false;
        bool fullBeforePress = false;
        for (int i = 0; i < 60 * 60 && !(wasOpen && !complete.IsOpen); i++)
        {
            wasOpen = complete.IsOpen;
            // Sampled before the bot acts, so after the loop it describes the screen just before
            // the frame that closed it. The Any is needed because All alone would pass with no
            // active slot.
            fullBeforePress = complete.nextButton!.LocalScale.X >= 0.999f
                && complete.contentList.Any(slot => slot.GameObject.ActiveInHierarchy)
                && complete.contentList.All(slot => !slot.GameObject.ActiveInHierarchy || slot.Color.A >= 0.999f);
            bot.Update();
            game.Step();
        }

        // Also fails when the loop merely ran out of frames, with the screen never opened or still
        // open.
        Assert.True(wasOpen && !complete.IsOpen, "the bot never pressed next");
        Assert.True(fullBeforePress, "next was pressed before the screen had come in fully");
        Assert.Equal(2, DBController.Instance!.CURRENT_LEVEL);
    }

    [Fact]
    public void Plays_all_seven_levels_of_the_first_pass_through_the_ladders_and_the_dive()
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        var bot = new AutoplayBot(game.Host, game.Backend.Script);
        var lines = new List<string>();
        float lastStep = 0f;
        // Kept in a variable so that the same delegate can be registered and later removed. Each
        // push overwrites the last, leaving the final step's multiplier.
        Action<EventPayload> onStep = payload => lastStep = payload.AsFloat();
        EventDispatcher.Register(EventId.CurrentMultiplier, onStep);
        try
        {
            for (int level = 1; level <= 7; level++)
            {
                // Cleared for each level, or one that tipped no step would pass on the value left
                // by the level before.
                lastStep = 0f;
                var outcome = PlayUntilFinished(game, bot, null, out _);
                lines.Add(outcome.ToLine());
                string all = string.Join('\n', lines);
                Assert.True(outcome.Won, all);
                Assert.Equal(level, outcome.LevelNumber);
                Assert.Equal(SceneNames.MapLevel(level), outcome.SceneName);

                // At least one step tipped, and the stack grew by the last step's share of itself.
                Assert.True(lastStep > 0f, all);
                // The cast drops the fraction: 31 tubes and a last step of 0.3 give 31 + 9 = 40.
                Assert.Equal(outcome.RoadEndCount + (int)(lastStep * outcome.RoadEndCount), outcome.FinalCount);
            }
        }
        finally
        {
            // The dispatcher is static, so the callback is removed even when an assertion throws.
            EventDispatcher.RemoveCallback(EventId.CurrentMultiplier, onStep);
        }

        // The dive of the seventh level ends on the complete screen, and the bot moves on.
        var eighth = PlayUntilFinished(game, bot, null, out _);
        Assert.Equal(8, eighth.LevelNumber);
    }

    [Fact]
    public void A_lost_level_is_reported_and_the_bot_retries_it_from_the_fail_screen()
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        var bot = new AutoplayBot(game.Host, game.Backend.Script);
        // Lets the bot get through loading and start the run, for at most 3600 frames; the
        // assertion after the loop tells a start from a timeout.
        for (int i = 0; i < 60 * 60 && GameManager.Instance is not { IsPlaying: true }; i++)
        {
            bot.Update();
            game.Step();
        }

        Assert.True(GameManager.Instance is { IsPlaying: true }, "the bot never started the run");
        // Two seconds of play, so the knockout happens with the run under way.
        for (int i = 0; i < 120; i++)
        {
            bot.Update();
            game.Step();
        }

        // Something the bot could not dodge: the character is knocked out on the road.
        GameHelper.Instance!.Player!.SetPlayerState(PlayerState.Dead);
        var lost = PlayUntilFinished(game, bot, null, out _);
        Assert.False(lost.Won, lost.ToLine());
        Assert.Equal(1, lost.LevelNumber);
        Assert.Equal("MapLevel_1", lost.SceneName);

        // Nothing is reset between the two calls: the bot itself has to leave the fail screen and
        // start level 1 again.
        var retried = PlayUntilFinished(game, bot, null, out _);
        Assert.True(retried.Won, retried.ToLine());
        Assert.Equal(1, retried.LevelNumber);
        Assert.Equal("MapLevel_1", retried.SceneName);
        Assert.Equal(2, bot.FinishedLevels);
    }

    /// <summary>
    /// Returns the first outcome the bot reports and throws if the time limit passes without one.
    /// The byte count covers bot.Update alone, and only in frames where the run was already on.
    /// </summary>
    private static LevelOutcome PlayUntilFinished(GameTestHost game, AutoplayBot bot, Action? everyFrame, out long steeringBytes)
    {
        steeringBytes = 0;
        int frames = (int)(SecondsPerLevel * 60f);
        for (int i = 0; i < frames; i++)
        {
            // Read before the update, so the frame in which the bot starts the run is not counted
            // as steering.
            bool steering = GameManager.Instance is { IsPlaying: true };
            long before = GC.GetAllocatedBytesForCurrentThread();
            bot.Update();
            if (steering)
            {
                // Taken before game.Step, which keeps the game's own allocations out of the sum.
                steeringBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            game.Step();
            everyFrame?.Invoke();
            if (bot.TryTakeOutcome(out var outcome))
            {
                return outcome;
            }
        }

        throw new Xunit.Sdk.XunitException($"no level finished in {SecondsPerLevel} s of game time");
    }
}
