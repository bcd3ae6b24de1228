/*
 * Plays the real game through GameTestHost with AutoplayBot at the controls and checks the
 * LEVEL_LENGTH event logged for a lost attempt. A case may first finish a won or lost attempt,
 * then starts a run, pushes pickup events, kills the player and plays on until the bot hands over
 * an outcome. The report is parsed back out of the captured log and its counts compared with what
 * was pushed. GameHelper, GameManager and EventDispatcher are reached statically, so StartRun has
 * to succeed before Gather or the player's death can act on a running level.
 */
using TubeDive.Engine.Diagnostics;
using TubeDive.Game.Bot;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Flow;

/// <summary>
/// The report of a lost attempt, in the real game from a cold start: whatever the attempt before
/// it did, the report carries what this attempt gathered.
/// </summary>
public sealed class LostAttemptReportTests
{
    public enum Before
    {
        None,
        Won,
        Lost,
    }

    [Theory]
    [InlineData(Before.None, 3, 2)]
    [InlineData(Before.None, 0, 4)]
    [InlineData(Before.Won, 0, 0)]
    [InlineData(Before.Won, 5, 1)]
    [InlineData(Before.Lost, 2, 0)]
    [InlineData(Before.Lost, 1, 6)]
    public void A_lost_attempt_reports_its_own_gathered_counts(Before before, int bamboo, int plastic)
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        var bot = new AutoplayBot(game.Host, game.Backend.Script);
        if (before == Before.Won)
        {
            var won = PlayUntilFinished(game, bot);
            Assert.True(won.Won, won.ToLine());
        }
        else if (before == Before.Lost)
        {
            // The earlier attempt gathers counts of its own that must not leak into the next report.
            StartRun(game, bot);
            // Seven and three differ from the counts of the later attempt, so a leak shows: added
            // to the (2, 0) case they would report 9 and 3.
            Gather(7, 3);
            GameHelper.Instance!.Player!.SetPlayerState(PlayerState.Dead);
            var lost = PlayUntilFinished(game, bot);
            Assert.False(lost.Won, lost.ToLine());
        }

        StartRun(game, bot);
        Gather(bamboo, plastic);
        GameHelper.Instance!.Player!.SetPlayerState(PlayerState.Dead);
        var outcome = PlayUntilFinished(game, bot);

        Assert.False(outcome.Won, outcome.ToLine());
        var report = LastReport(game);
        Assert.Equal("FAIL_BARRIER", report["LEVEL_STATUS"]);
        Assert.Equal((bamboo.ToString(), plastic.ToString()), Gathered(report));
    }

    private static (string Bamboo, string Plastic) Gathered(Dictionary<string, string> report) =>
        (report["PIPE_COLLECTED"], report["DIVING_DEVICE_COLLECTED"]);

    // Pickups as the road hands them over: bamboo first, then a pad and plastic.
    private static void Gather(int bamboo, int plastic)
    {
        for (int i = 0; i < bamboo; i++)
        {
            EventDispatcher.Push(EventId.PlayerTouchItem, EventPayload.Of(TubeType.BambooPipe));
        }

        // The switch to plastic is pushed only when bamboo came first. With (0, 4) the plastic
        // pickups start on an empty stack without it.
        if (bamboo > 0 && plastic > 0)
        {
            EventDispatcher.Push(EventId.PlayerChangeTubeType, EventPayload.Of(TubeType.PlasticMask));
        }

        for (int i = 0; i < plastic; i++)
        {
            EventDispatcher.Push(EventId.PlayerTouchItem, EventPayload.Of(TubeType.PlasticMask));
        }

        var stack = GameHelper.Instance!.Player!.TubesStackController!;
        // No frame is stepped between the pushes and this check, so it relies on the events being
        // handled during Push itself.
        Assert.Equal((bamboo, plastic), (stack.NumOfBambooGathered, stack.NumOfPlasticGathered));
    }

    private static void StartRun(GameTestHost game, AutoplayBot bot)
    {
        for (int i = 0; i < 60 * 60 && GameManager.Instance is not { IsPlaying: true }; i++)
        {
            bot.Update();
            game.Step();
        }

        // The loop also ends when its 3600 frames run out, so the state is checked again here to
        // tell the two exits apart.
        Assert.True(GameManager.Instance is { IsPlaying: true }, "the bot never started the run");
    }

    private static LevelOutcome PlayUntilFinished(GameTestHost game, AutoplayBot bot)
    {
        for (int i = 0; i < 240 * 60; i++)
        {
            bot.Update();
            game.Step();
            if (bot.TryTakeOutcome(out var outcome))
            {
                return outcome;
            }
        }

        throw new Xunit.Sdk.XunitException("no attempt finished in 240 s of game time");
    }

    /// <summary>The last level-length report, read from the tracking line the game logs for every event.</summary>
    private static Dictionary<string, string> LastReport(GameTestHost game)
    {
        const string Head = "Tracking event LEVEL_LENGTH\n";
        // An earlier attempt may have logged a report of its own, hence the last match. The
        // newline in Head keeps out events whose names merely begin the same way.
        string message = game.LogCapture.Messages(LogLevel.Info).Last(m => m.StartsWith(Head, StringComparison.Ordinal));
        var report = new Dictionary<string, string>();
        foreach (string line in message[Head.Length..].Split('\n'))
        {
            // "Name: KEY, Value: VALUE"
            int comma = line.IndexOf(", Value: ", StringComparison.Ordinal);
            // For "Name: LEVEL_STATUS, Value: FAIL_BARRIER" the separator is at 18, so the key is
            // characters 6 to 17 and the value starts at 27.
            report[line["Name: ".Length..comma]] = line[(comma + ", Value: ".Length)..];
        }

        return report;
    }
}
