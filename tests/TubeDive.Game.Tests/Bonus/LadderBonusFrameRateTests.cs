/*
 * Plays whole levels with the autoplay bot at six frame rates and checks the stack's final count
 * against the ladder bonus. One host and one bot carry on through levels 1 to 7, while two event
 * callbacks note how often tubes were added at the end and which multiplier came last.
 * PlayUntilFinished drives the frames and hands back each level's outcome.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using TubeDive.Game.Bot;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Tests.Support;
using Xunit.Abstractions;

namespace TubeDive.Game.Tests.Bonus;

/// <summary>
/// The bot plays the first seven levels at frame times from a fast monitor down to a struggling
/// machine. However many physics steps a frame holds (none at 144 per second, five at 10), the
/// end of the ladders grows the stack once: by the last step's multiple of what reached it.
/// </summary>
public sealed class LadderBonusFrameRateTests
{
    /// <summary>
    /// Limit in game time, not real time, so each frame rate gets the same chance: at 10 frames per
    /// second it is 2400 frames.
    /// </summary>
    private const float SecondsPerLevel = 240f;

    private readonly ITestOutputHelper _output;

    public LadderBonusFrameRateTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(144)]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(24)]
    [InlineData(20)]
    [InlineData(10)]
    public void Every_level_gets_the_ladder_bonus_exactly_once(int framesPerSecond)
    {
        float frameTime = 1f / framesPerSecond;
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        var bot = new AutoplayBot(game.Host, game.Backend.Script);
        int pushes = 0;
        float lastStep = 0f;
        // Both callbacks are kept in variables because the finally block must pass the same
        // delegates to remove them. The dispatcher is reached statically, so callbacks left behind
        // could still run in later tests.
        Action<EventPayload> onEnd = _ => pushes++;
        Action<EventPayload> onStep = payload => lastStep = payload.AsFloat();
        EventDispatcher.Register(EventId.AddTubesAtEndEOL1, onEnd);
        EventDispatcher.Register(EventId.CurrentMultiplier, onStep);
        var table = new StringBuilder();
        var clock = Stopwatch.StartNew();
        try
        {
            for (int level = 1; level <= 7; level++)
            {
                // Reset for each level, or the pushes of earlier levels would add up and a missed
                // ladder would pass with an old multiplier.
                pushes = 0;
                lastStep = 0f;
                var outcome = PlayUntilFinished(game, bot, frameTime);
                int n = outcome.RoadEndCount;
                table.AppendLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"1/{framesPerSecond} s, level {level}: n {n}, m {lastStep:0.###}, final {outcome.FinalCount}, pushes {pushes}"));
                // The failure message carries the rows of all levels so far, not just the failing
                // one.
                string all = table.ToString();
                Assert.True(outcome.Won, all + outcome.ToLine());
                Assert.Equal(level, outcome.LevelNumber);
                Assert.True(lastStep > 0f, all);
                Assert.Equal(1, pushes);
                // The bonus is added to the count and its fraction is dropped: 7 tubes at 1.5 gain
                // (int)10.5 = 10 and end at 17.
                Assert.Equal(n + (int)(lastStep * n), outcome.FinalCount);
            }
        }
        finally
        {
            EventDispatcher.RemoveCallback(EventId.AddTubesAtEndEOL1, onEnd);
            EventDispatcher.RemoveCallback(EventId.CurrentMultiplier, onStep);
            _output.WriteLine(table.ToString());
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"played in {clock.Elapsed.TotalSeconds:0.0} s"));
        }
    }

    private static LevelOutcome PlayUntilFinished(GameTestHost game, AutoplayBot bot, float frameTime)
    {
        int frames = (int)(SecondsPerLevel / frameTime);
        for (int i = 0; i < frames; i++)
        {
            // The bot acts before the frame, so the input it scripts is there for the host to read
            // in that step.
            bot.Update();
            game.Host.Step(frameTime);
            if (bot.TryTakeOutcome(out var outcome))
            {
                return outcome;
            }
        }

        throw new Xunit.Sdk.XunitException($"no level finished in {SecondsPerLevel} s of game time");
    }
}
