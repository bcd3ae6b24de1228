/*
 * Runs the real game scenes against a temporary copy of the level files in which chosen levels
 * have an invalid road piece. One test lets the autoplay bot go through the order and compares its
 * outcome lines; the other clicks the skip button as a player would and then checks the saved
 * progress. WriteLevels must fill the folder before the build list is made from it. The host is
 * local to each test, so it is disposed before Dispose deletes the folder.
 */
using System.Text.Json.Nodes;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.UI;
using TubeDive.Game.Bot;
using TubeDive.Game.Content;
using TubeDive.Game.Flow;
using TubeDive.Game.Tests.Support;
using TubeDive.Game.UI;

namespace TubeDive.Game.Tests.Flow;

/// <summary>
/// A level file the loader refuses, in the real game from a cold start: its scene shows why,
/// and the player and the bot can move on to the next level of the order.
/// </summary>
public sealed class BrokenLevelTests : IDisposable
{
    /// <summary>
    /// Has to match both the loader's message and the -5 that WriteLevels puts into the first road
    /// piece.
    /// </summary>
    private const string Refusal = "road[0].length: must be positive, got -5";

    private readonly string _levels = Directory.CreateTempSubdirectory("tubedive-levels-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind, so that cleaning
        // up does not fail a test that passed.
        try
        {
            Directory.Delete(_levels, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Each row pairs the scene numbers to break with the start of each expected outcome line, in
    /// playing order. The last line of the third row stops before the scene number, because after
    /// seven levels the order is reshuffled and the eighth scene is not known in advance.
    /// </summary>
    public static TheoryData<int[], string[]> BrokenOrders => new()
    {
        {
            new[] { 1 },
            new[] { $"level 1 (MapLevel_1): broken, MapLevel_1.json: {Refusal}", "level 2 (MapLevel_2): won" }
        },
        {
            new[] { 2, 3 },
            new[]
            {
                "level 1 (MapLevel_1): won",
                $"level 2 (MapLevel_2): broken, MapLevel_2.json: {Refusal}",
                $"level 3 (MapLevel_3): broken, MapLevel_3.json: {Refusal}",
                "level 4 (MapLevel_4): won",
            }
        },
        {
            // Nothing can be played at all: the bot still goes round the order and into the next pass.
            new[] { 1, 2, 3, 4, 5, 6, 7 },
            new[]
            {
                $"level 1 (MapLevel_1): broken, MapLevel_1.json: {Refusal}",
                $"level 2 (MapLevel_2): broken, MapLevel_2.json: {Refusal}",
                $"level 3 (MapLevel_3): broken, MapLevel_3.json: {Refusal}",
                $"level 4 (MapLevel_4): broken, MapLevel_4.json: {Refusal}",
                $"level 5 (MapLevel_5): broken, MapLevel_5.json: {Refusal}",
                $"level 6 (MapLevel_6): broken, MapLevel_6.json: {Refusal}",
                $"level 7 (MapLevel_7): broken, MapLevel_7.json: {Refusal}",
                "level 8 (MapLevel_",
            }
        },
    };

    [Theory]
    [MemberData(nameof(BrokenOrders))]
    public void The_bot_reports_a_broken_level_skips_it_and_plays_on(int[] broken, string[] expected)
    {
        WriteLevels(broken);
        using var game = new GameTestHost(GameScenes.CreateBuildList(_levels));
        var bot = new AutoplayBot(game.Host, game.Backend.Script);

        var lines = new List<string>();
        for (int i = 0; i < expected.Length; i++)
        {
            // The line is added before the checks, so a failing assertion prints the full run up
            // to and including the outcome that went wrong.
            var outcome = NextOutcome(game, bot, lines);
            lines.Add(outcome.ToLine());
            Assert.True(lines[i].StartsWith(expected[i], StringComparison.Ordinal), string.Join('\n', lines));
            // Compares by scene number, not by displayed level number, since the two part company
            // after the first pass.
            Assert.Equal(broken.Contains(SceneNumber(outcome.SceneName)), outcome.Broken);
        }

        Assert.Equal(lines.Count(l => l.Contains(": broken, ", StringComparison.Ordinal)), bot.BrokenLevels);
        Assert.Equal(expected.Length, bot.FinishedLevels);

        // A skipped level was never played, so no attempt at it is reported.
        var reported = game.LogCapture.Messages(LogLevel.Info)
            .Where(m => m.StartsWith("Tracking event LEVEL_LENGTH\n", StringComparison.Ordinal))
            .Select(m => int.Parse(m.Split('\n')[2]["Name: LEVEL_UP, Value: ".Length..], System.Globalization.CultureInfo.InvariantCulture));
        Assert.DoesNotContain(reported, broken.Contains);
    }

    [Fact]
    public void The_player_skips_a_broken_level_with_the_pointer_and_the_saved_progress_moves_on_once()
    {
        WriteLevels(new[] { 1 });
        using var game = new GameTestHost(GameScenes.CreateBuildList(_levels));
        var host = game.Host;
        Assert.True(host.RunUntil(() => host.SceneManager.ActiveScene.Name == "MapLevel_1", 3f));
        host.RunSeconds(1f);

        var screen = host.FindObjectOfType<LevelErrorScreen>()!;
        // Line breaks become spaces so that a label wrapped over several lines still equals the
        // plain sentence.
        var texts = host.FindObjectsOfType<Text>().Select(t => t.Value.Replace("\n", " ")).ToArray();
        Assert.Contains("This level cannot be played", texts);
        Assert.Contains($"MapLevel_1.json: {Refusal}", texts);
        Assert.Contains("SKIP LEVEL", texts);
        // Showing the error screen must not move the progress by itself; only the skip does.
        Assert.Equal(1, DBController.Instance!.CURRENT_LEVEL);

        // Pressed twice, as an impatient player would: the level is skipped once.
        var button = screen.skipButton!.GameObject.GetComponent<RectTransform>()!.ScreenCenter;
        // The button's position is taken once, before the first click, so the second click lands
        // on the same spot even if the screen has begun to change.
        game.Backend.Script.Click(button);
        game.Step(2);
        game.Backend.Script.Click(button);
        game.Step(2);

        Assert.True(host.RunUntil(() => host.SceneManager.ActiveScene.Name == "MapLevel_2", 3f));
        var ui = GameManager.Instance!.UiController!;
        Assert.True(host.RunUntil(() => ui.mainScreen!.IsOpen, 3f));
        // Reads the progress back through a reopened store, so the values checked are the saved
        // ones. The saved currentLevelId is an index from 0, so 1 stands for the second entry,
        // while CURRENT_LEVEL counts from 1.
        var saved = game.ReopenStore();
        Assert.Equal(2, saved.GetInt(DBKey.CURRENT_LEVEL));
        Assert.Contains("\"currentLevelId\":1", saved.GetString(DBKey.LEVEL_DATA), StringComparison.Ordinal);
        Assert.Equal(1, game.LogCapture.Count(LogLevel.Warning, "The level scene MapLevel_1 cannot be played; skipping to the next level of the order."));
        Assert.Equal(1, game.LogCapture.Count(LogLevel.Info, "LoadLevel :2"));
        Assert.DoesNotContain(game.LogCapture.Messages(LogLevel.Info), m => m.StartsWith("Tracking event LEVEL_LENGTH", StringComparison.Ordinal));
        Assert.DoesNotContain(game.LogCapture.Messages(LogLevel.Error), m => m.Contains("has no object tagged", StringComparison.Ordinal));

        // The next level plays as ever, under the next number.
        ui.PlayButton();
        host.RunSeconds(1f);
        Assert.Equal("2", ui.playScreenController!.currentLevel!.Value);
    }

    /// <summary>
    /// Takes the digits after the "MapLevel_" prefix; a scene with another kind of name makes the
    /// parse throw and so fails the test.
    /// </summary>
    private static int SceneNumber(string sceneName) => int.Parse(sceneName["MapLevel_".Length..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Advances the game until the bot hands over a finished level, for at most 14,400 frames,
    /// which is 240 seconds at 60 frames each. The bot updates before the host steps, so the input
    /// it scripts is there for that same frame. On timeout the earlier outcome lines go into the
    /// exception.
    /// </summary>
    private static LevelOutcome NextOutcome(GameTestHost game, AutoplayBot bot, List<string> lines)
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

        throw new Xunit.Sdk.XunitException("no level finished in 240 s of game time after:\n" + string.Join('\n', lines));
    }

    // The shipped levels, with a road piece of negative length in each level named.
    private void WriteLevels(int[] broken)
    {
        for (int n = 1; n <= GameConfig.LEVEL_SCENE_COUNT; n++)
        {
            string text = File.ReadAllText(ContentPaths.LevelFile(n));
            if (broken.Contains(n))
            {
                // Only the length is changed, so the rest of the level stays valid and the refusal
                // can name just this field.
                var root = JsonNode.Parse(text)!;
                root["road"]![0]!["length"] = -5;
                text = root.ToJsonString();
            }

            File.WriteAllText(Path.Combine(_levels, SceneNames.MapLevel(n) + ".json"), text);
        }
    }
}
