using System.Globalization;
using TubeDive.Engine.Input;
using TubeDive.Game.Bot;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Bot;

/// <summary>The three skills playing whole levels from a fresh save, headless, through the pointer only.</summary>
public sealed class BotSkillTests : IDisposable
{
    private readonly string _fixture = BotPlay.LevelsWith(SkillFixture.Json);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_fixture, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_perfect_bot_wins_every_scene_started_from_a_fresh_save(int scene)
    {
        var outcome = BotPlay.Run(scene, BotSkill.Perfect, 1);

        Assert.True(outcome.Won, outcome.ToLine());
        Assert.Equal(SceneNames.MapLevel(scene), outcome.SceneName);
        Assert.Equal(scene, outcome.LevelNumber);
        Assert.Null(outcome.Losses.KilledBy);
        Assert.True(outcome.StepsTipped >= 1, outcome.ToLine());
    }

    [Theory]
    // Perfect and good step round the floating obstacle over the middle.
    [InlineData("perfect", 0)]
    [InlineData("good", 0)]
    // Careless keeps to the pickups under it: it never looks up.
    [InlineData("careless", SkillFixture.FloatingTake)]
    public void On_a_small_level_careless_walks_into_the_stack_obstacle_the_better_skills_avoid(string name, int lostToFloating)
    {
        Assert.True(BotSkill.TryParse(name, out var skill));

        for (int seed = 1; seed <= 3; seed++)
        {
            var outcome = BotPlay.Run(1, skill, seed, _fixture);

            Assert.True(outcome.Won, outcome.ToLine());
            Assert.Equal(lostToFloating, outcome.Losses.LostTo(ObstacleType.FloatingObstacle));
            Assert.Equal(0, outcome.Losses.LostTo(ObstacleType.RoadBlock) + outcome.Losses.LostTo(ObstacleType.SpinningPillar));
            Assert.Equal(0, outcome.Losses.WrongPickups);
            Assert.Null(outcome.Losses.KilledBy);
            Assert.Equal(5, outcome.StepsTipped);
        }
    }

    [Fact]
    public void A_level_retried_after_a_loss_keeps_books_of_its_own()
    {
        string deadEnd = BotPlay.LevelsWith(SkillFixture.DeadEnd);
        var outcomes = new List<LevelOutcome>();
        try
        {
            PlayTwice(deadEnd, outcomes);
        }
        finally
        {
            Directory.Delete(deadEnd, recursive: true);
        }

        // The retry starts from an empty stack: the tubes of the lost attempt are not a loss of it.
        Assert.Equal(2, outcomes.Count);
        foreach (var outcome in outcomes)
        {
            Assert.False(outcome.Won);
            Assert.Equal(SkillFixture.FloatingTake, outcome.Losses.LostTo(ObstacleType.FloatingObstacle));
            Assert.Equal(0, outcome.Losses.WrongPickups);
            Assert.Equal(ObstacleType.RoadBlock, outcome.Losses.KilledBy);
            Assert.Equal(0, outcome.StepsTipped);
        }
    }

    /// <summary>
    /// Every few finished attempts the rating prompt comes before the result screen. On a loss
    /// the fail screen waits behind it: the bot must count the attempt as over and close the
    /// prompt, or it waits for the fail screen for ever.
    /// </summary>
    [Fact]
    public void A_loss_that_puts_the_rating_prompt_first_is_still_finished_and_the_level_retried()
    {
        string deadEnd = BotPlay.LevelsWith(SkillFixture.DeadEnd);
        var outcomes = new List<LevelOutcome>();
        bool promptSeen = false;
        try
        {
            BotPlay.Drive(1, deadEnd, game =>
            {
                // The attempt about to be played is one the prompt is due on.
                InGameData.GameplayNum = RemoteConfigController.DEFAULT_SHOW_IN_APP_REVIEW - 1;
                var bot = new AutoplayBot(game.Host, game.Backend.Script, BotSkill.Careless, 5);
                return () =>
                {
                    bot.Update();
                    game.Step();
                    promptSeen |= GameManager.Instance?.UiController?.inAppReviewHub?.GameObject.ActiveInHierarchy ?? false;
                    if (bot.TryTakeOutcome(out var outcome))
                    {
                        outcomes.Add(outcome);
                    }

                    return outcomes.Count < 2;
                };
            });
        }
        finally
        {
            Directory.Delete(deadEnd, recursive: true);
        }

        Assert.True(promptSeen, "the rating prompt never opened");
        Assert.Equal(2, outcomes.Count);

        // Both attempts end the same way, the one behind the prompt included: the tubes
        // carried at the fall, not a count left from before.
        Assert.All(outcomes, outcome => Assert.False(outcome.Won, outcome.ToLine()));
        Assert.Equal(outcomes[1].RoadEndCount, outcomes[0].RoadEndCount);
        Assert.Equal(outcomes[1].FinalCount, outcomes[0].FinalCount);
    }

    private static void PlayTwice(string levels, List<LevelOutcome> outcomes) =>
        BotPlay.Drive(1, levels, game =>
        {
            var bot = new AutoplayBot(game.Host, game.Backend.Script, BotSkill.Careless, 5);
            return () =>
            {
                bot.Update();
                game.Step();
                if (bot.TryTakeOutcome(out var outcome))
                {
                    outcomes.Add(outcome);
                }

                return outcomes.Count < 2;
            };
        });

    [Fact]
    public void A_good_run_on_a_fixed_seed_gives_the_same_row_twice_and_another_seed_plays_differently()
    {
        var first = new List<float>();
        var again = new List<float>();
        var other = new List<float>();

        string row = Row(BotPlay.Run(4, BotSkill.Good, 7, everyFrame: (_, bot) => first.Add(bot.FingerX)), 7);
        string rowAgain = Row(BotPlay.Run(4, BotSkill.Good, 7, everyFrame: (_, bot) => again.Add(bot.FingerX)), 7);
        BotPlay.Run(4, BotSkill.Good, 8, everyFrame: (_, bot) => other.Add(bot.FingerX));

        Assert.Equal(row, rowAgain);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Theory]
    [InlineData("good")]
    [InlineData("careless")]
    public void The_bot_acts_only_through_the_pointer_so_its_input_replayed_without_it_plays_the_same(string name)
    {
        Assert.True(BotSkill.TryParse(name, out var skill));
        var pointer = new List<PointerFrame>();
        var played = new List<string>();
        BotPlay.Drive(1, _fixture, game =>
        {
            var bot = new AutoplayBot(game.Host, game.Backend.Script, skill, 3);
            return () =>
            {
                bot.Update();
                game.Step();
                pointer.Add(PointerFrame.Of(game.Host.Input));
                played.Add(Look(game));
                return !bot.TryTakeOutcome(out _);
            };
        });

        var replayed = new List<string>();
        BotPlay.Drive(1, _fixture, game =>
        {
            int frame = 0;
            return () =>
            {
                if (frame == pointer.Count)
                {
                    return false;
                }

                pointer[frame++].Script(game.Backend.Script);
                game.Step();
                replayed.Add(Look(game));
                return true;
            };
        });

        // The run reached the road's end or the fail screen, and every frame came out the same.
        Assert.Contains(played, look => look.StartsWith(SceneNames.EOL2, StringComparison.Ordinal) || look.Contains("dead", StringComparison.Ordinal));
        Assert.Equal(played.Count, replayed.Count);
        for (int i = 0; i < played.Count; i++)
        {
            Assert.True(played[i] == replayed[i], $"frame {i}: played {played[i]}, replayed {replayed[i]}");
        }
    }

    private static string Row(LevelOutcome outcome, int seed) => PlayRecord.From(outcome, BotSkill.Good.Name, seed).ToCsv();

    // What a frame of the game looks like: the scene, the character's place and state, the tubes.
    private static string Look(GameTestHost game)
    {
        var player = GameHelper.HasInstance ? GameHelper.Instance?.Player : null;
        return string.Format(
            CultureInfo.InvariantCulture,
            "{0} x {1:R} z {2:R} {3} tubes {4}",
            game.Host.SceneManager.ActiveScene.Name,
            player?.Transform.Position.X ?? float.NaN,
            player?.Transform.Position.Z ?? float.NaN,
            player?.State == TubeDive.Game.Player.PlayerState.Dead ? "dead" : "up",
            player?.TubesStackController?.NumOfTubes ?? -1);
    }

    /// <summary>The pointer as the game saw it in one frame.</summary>
    private readonly record struct PointerFrame(System.Numerics.Vector2 At, bool Held, bool Pressed, bool Released)
    {
        public static PointerFrame Of(Engine.Input.InputState input) => new(
            new System.Numerics.Vector2(input.MousePosition.X, input.MousePosition.Y),
            input.GetMouseButton(0),
            input.GetMouseButtonDown(0),
            input.GetMouseButtonUp(0));

        /// <summary>Scripts the same pointer for the next frame.</summary>
        public void Script(ScriptedInput input)
        {
            if (Pressed && Released && !Held)
            {
                input.Click(At);
                return;
            }

            if (Pressed)
            {
                input.PointerDown(At);
            }
            else
            {
                input.PointerMove(At);
            }

            if (Released)
            {
                input.PointerUp();
            }
        }
    }
}
