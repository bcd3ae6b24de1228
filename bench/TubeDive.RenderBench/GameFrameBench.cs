using System.Diagnostics;
using System.Globalization;
using TubeDive.Engine.Desktop;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Input;
using TubeDive.Engine.Random;
using TubeDive.Engine.Storage;
using TubeDive.Game.Bot;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;

namespace TubeDive.RenderBench;

/// <summary>
/// Times whole frames of the real game in the window: the first level walked by the bot, then
/// a dive opened straight away. The game is stepped with a fixed frame time, so every run draws
/// the same frames however fast the machine is, and the window is not paced: each figure is
/// the work of one frame (update, drawing and the wait for the rasteriser to finish it).
/// </summary>
internal static class GameFrameBench
{
    private const float FrameTime = 1f / 60f;

    /// <summary>Frames of the level skipped before timing: loading, the fade and the bot's first press.</summary>
    private const int LevelWarmUp = 60;

    private const int DiveWarmUp = 30;

    public static int Run(int walkingFrames, int diveFrames, bool antialiasing)
    {
        string data = Directory.CreateTempSubdirectory("tubedive-renderbench-").FullName;
        try
        {
            using var window = new DesktopBackend(openAudio: false, contentRoot: ContentPaths.Root, artCacheFolder: Path.Combine(data, "cache", "art"), antialiasing: antialiasing);
            Raylib_cs.Raylib.SetTargetFPS(0);
            FrameTimes walking = Walk(window, Path.Combine(data, "walk"), walkingFrames, out int walkDraws);
            FrameTimes dive = Dive(window, Path.Combine(data, "dive"), diveFrames, out int diveDraws);

            Console.WriteLine();
            Console.WriteLine($"Game frames at {window.ScreenWidth}x{window.ScreenHeight}, antialiasing {(antialiasing ? "on" : "off")}, fixed {FrameTime * 1000f:F1} ms steps, unpaced ({Environment.ProcessorCount} cores)");
            Console.WriteLine();
            Console.WriteLine("| frames | count | median | p95 | draw calls (last) |");
            Console.WriteLine("|---|---|---|---|---|");
            Row("walking (MapLevel_1)", walking, walkDraws);
            Row("dive (EOL2)", dive, diveDraws);
            return walking.Count > 0 && dive.Count > 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Row(string name, FrameTimes times, int draws) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {times.Count} | {times.Median:F2} ms | {times.P95:F2} ms | {draws} |"));

    private static GameHostOptions Options(string data) => new()
    {
        Scenes = GameScenes.CreateBuildList(),
        DataDirectory = data,
        Settings = GameSettings.FromValues(new Dictionary<string, string>()),
        Seed = 1,
        CryptoRandom = new SeededByteSource(1),
    };

    /// <summary>The bot plays the first level; frames are timed while the character runs.</summary>
    private static FrameTimes Walk(DesktopBackend window, string data, int frames, out int draws)
    {
        Directory.CreateDirectory(data);
        var times = new FrameTimes(frames);
        window.ScriptedInput = new ScriptedInput();
        using var host = new GameHost(window, Options(data));
        var bot = new AutoplayBot(host, window.ScriptedInput);
        var watch = new Stopwatch();
        int running = 0;
        for (int guard = 0; times.Count < frames && guard < frames * 20 && !host.QuitRequested; guard++)
        {
            bot.Update();
            watch.Restart();
            host.Step(FrameTime);
            double ms = watch.Elapsed.TotalMilliseconds;
            bool walking = host.SceneManager.ActiveScene.Name.StartsWith("MapLevel", StringComparison.Ordinal) && GameManager.Instance is { IsPlaying: true };
            if (walking && ++running > LevelWarmUp)
            {
                times.Add(ms);
            }
        }

        draws = host.Profiler.Recent(0).DrawCalls;
        window.ScriptedInput = null;
        return times;
    }

    /// <summary>The dive opened at once with a target of 100, as the debug start does.</summary>
    private static FrameTimes Dive(DesktopBackend window, string data, int frames, out int draws)
    {
        Directory.CreateDirectory(data);
        var times = new FrameTimes(frames);
        using var host = new GameHost(window, Options(data));
        bool asked = false;
        bool started = false;
        host.SceneManager.SceneLoaded += (scene, _) =>
        {
            if (!asked && scene.Name == SceneNames.Loading)
            {
                asked = true;
                host.SceneManager.LoadScene(SceneNames.EOL2);
            }
            else if (asked && !started && scene.Name == SceneNames.EOL2 && GameManager.Instance is { } manager)
            {
                started = true;
                manager.TakeStackCountFromBus();
                EventDispatcher.Push(EventId.UpdateScore, EventPayload.Of(100));
                manager.SetEndGame();
            }
        };

        var watch = new Stopwatch();
        int inDive = 0;
        for (int guard = 0; times.Count < frames && guard < frames * 20 && !host.QuitRequested; guard++)
        {
            watch.Restart();
            host.Step(FrameTime);
            double ms = watch.Elapsed.TotalMilliseconds;
            if (host.SceneManager.ActiveScene.Name == SceneNames.EOL2 && ++inDive > DiveWarmUp)
            {
                times.Add(ms);
            }
        }

        draws = host.Profiler.Recent(0).DrawCalls;
        return times;
    }
}
