using TubeDive.Game.Bot;
using TubeDive.Game.Content;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Bot;

/// <summary>
/// One play as the difficulty report makes it: a fresh save standing at one level scene, the
/// game from a cold start, a bot of one skill and seed, until that level's attempt is over.
/// </summary>
public static class BotPlay
{
    /// <summary>Game time after which a play that has not finished fails the test.</summary>
    public const float MaxSeconds = 240f;

    /// <param name="levels">A folder of level files to play instead of the shipped ones.</param>
    /// <param name="everyFrame">Called after each frame with the game and the bot.</param>
    /// <param name="showsFrames">Play as if a window showed the frames (the loading screen's shortest showing and fade, the level built a step a frame).</param>
    public static LevelOutcome Run(int scene, BotSkill skill, int seed, string? levels = null, Action<GameTestHost, AutoplayBot>? everyFrame = null, bool showsFrames = false)
    {
        LevelOutcome? result = null;
        Drive(scene, levels, showsFrames, game =>
        {
            var bot = new AutoplayBot(game.Host, game.Backend.Script, skill, seed);
            return () =>
            {
                bot.Update();
                game.Step();
                everyFrame?.Invoke(game, bot);
                if (bot.TryTakeOutcome(out var outcome))
                {
                    result = outcome;
                    bot.Dispose();
                    return false;
                }

                return true;
            };
        });

        return result ?? throw new Xunit.Sdk.XunitException($"{SceneNames.MapLevel(scene)} played by the {skill.Name} bot did not finish in {MaxSeconds} s of game time");
    }

    /// <summary>
    /// Starts the game on <paramref name="scene"/> from a fresh save and runs the frame that
    /// <paramref name="start"/> makes for it until that frame returns false or time runs out.
    /// </summary>
    public static void Drive(int scene, string? levels, Func<GameTestHost, Func<bool>> start) => Drive(scene, levels, false, start);

    /// <inheritdoc cref="Drive(int, string?, Func{GameTestHost, Func{bool}})"/>
    public static void Drive(int scene, string? levels, bool showsFrames, Func<GameTestHost, Func<bool>> start)
    {
        string data = GameTestHost.NewDataDirectory();
        ScenePlaySave.Write(data, scene);
        try
        {
            using var game = new GameTestHost(GameScenes.CreateBuildList(levels), data, showsFrames: showsFrames);
            var frame = start(game);
            for (int i = 0; i < (int)(MaxSeconds * 60f) && frame(); i++)
            {
            }
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A folder with the shipped level files, scene 1 replaced by <paramref name="firstScene"/>; the caller deletes it.</summary>
    public static string LevelsWith(string firstScene)
    {
        string dir = Directory.CreateTempSubdirectory("tubedive-bot-levels-").FullName;
        foreach (string file in Directory.GetFiles(ContentPaths.Levels, "*.json"))
        {
            File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
        }

        File.WriteAllText(Path.Combine(dir, "MapLevel_1.json"), firstScene);
        return dir;
    }
}
