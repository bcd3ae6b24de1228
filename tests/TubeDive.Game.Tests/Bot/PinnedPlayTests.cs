using TubeDive.Game.Bot;
using TubeDive.Game.Content;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Bot;

/// <summary>
/// The bot's play of the first levels from a cold start, pinned line for line and frame for
/// frame: the figures were taken when pickups were still moved by tweens (the frames and seconds
/// re-taken when the ladder steps were packed closer, which shortened the ladder section by
/// 1.6 s, and the second level's frames when the complete panel came to close before the next
/// level loads, half a second later), so a change in how the track looks or runs that alters play shows here.
/// </summary>
public sealed class PinnedPlayTests
{
    private const int MaxFrames = 240 * 60;

    [Theory]
    [InlineData("perfect", 0, "level 1 (MapLevel_1): won, 70 tubes at the road's end, 182 final, 40.5 s", 2574, "level 2 (MapLevel_2): won, 64 tubes at the road's end, 179 final, 43.8 s", 6111)]
    [InlineData("good", 3, "level 1 (MapLevel_1): won, 45 tubes at the road's end, 103 final, 40.5 s", 2575, "level 2 (MapLevel_2): won, 54 tubes at the road's end, 140 final, 43.8 s", 6009)]
    [InlineData("careless", 5, "level 1 (MapLevel_1): won, 16 tubes at the road's end, 33 final, 40.5 s", 2575, "level 2 (MapLevel_2): won, 16 tubes at the road's end, 32 final, 43.8 s", 5855)]
    public void The_bot_plays_the_first_two_levels_as_it_always_has(string skillName, int seed, string firstLine, int firstFrame, string secondLine, int secondFrame)
    {
        Assert.True(BotSkill.TryParse(skillName, out var skill));
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        using var bot = new AutoplayBot(game.Host, game.Backend.Script, skill, seed);
        int frame = 0;

        var first = PlayUntilFinished(game, bot, ref frame);
        var second = PlayUntilFinished(game, bot, ref frame);

        string played = $"{first.Line} at frame {first.Frame}; {second.Line} at frame {second.Frame}";
        Assert.True(firstLine == first.Line && firstFrame == first.Frame, played);
        Assert.True(secondLine == second.Line && secondFrame == second.Frame, played);
    }

    private static (string Line, int Frame) PlayUntilFinished(GameTestHost game, AutoplayBot bot, ref int frame)
    {
        for (int i = 0; i < MaxFrames; i++)
        {
            bot.Update();
            game.Step();
            frame++;
            if (bot.TryTakeOutcome(out var outcome))
            {
                return (outcome.ToLine(), frame);
            }
        }

        throw new Xunit.Sdk.XunitException($"no level finished in {MaxFrames} frames");
    }
}
