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
using TubeDive.Game.Player;

namespace TubeDive.RenderBench;

/// <summary>
/// Times whole frames of the real game in the window while the stack takes hits and then comes
/// down: the bot walks the first level, the stack is grown to 75 tubes, then every quarter of a
/// second a hit cuts six tubes from the upper part of the stack and six are added back, so the
/// hit's effects and the "+N" labels are always on screen; last the character falls and the
/// frames of the stack coming apart are timed. The game steps a fixed 1/60 s and the window is
/// not paced, as in <see cref="GameFrameBench"/>.
/// </summary>
internal static class HitFrameBench
{
    private const float FrameTime = 1f / 60f;
    private const int Tubes = 75;
    private const int HitEvery = 15;
    private const int Cut = 6;

    public static int Run(int hitFrames, int fallFrames)
    {
        string data = Directory.CreateTempSubdirectory("tubedive-hitbench-").FullName;
        try
        {
            using var window = new DesktopBackend(openAudio: false, contentRoot: ContentPaths.Root, artCacheFolder: Path.Combine(data, "cache", "art"));
            Raylib_cs.Raylib.SetTargetFPS(0);
            window.ScriptedInput = new ScriptedInput();
            using var host = new GameHost(window, new GameHostOptions
            {
                Scenes = GameScenes.CreateBuildList(),
                DataDirectory = Path.Combine(data, "hits"),
                Settings = GameSettings.FromValues(new Dictionary<string, string>()),
                Seed = 1,
                CryptoRandom = new SeededByteSource(1),
            });
            var bot = new AutoplayBot(host, window.ScriptedInput);
            var hits = new FrameTimes(hitFrames);
            var fall = new FrameTimes(fallFrames);
            var watch = new Stopwatch();
            int walking = 0;
            PlayerController? player = null;
            for (int guard = 0; fall.Count < fallFrames && guard < (hitFrames + fallFrames) * 20 && !host.QuitRequested; guard++)
            {
                bot.Update();
                var stack = player?.TubesStackController;
                if (player == null || stack == null)
                {
                    bool onRoad = host.SceneManager.ActiveScene.Name.StartsWith("MapLevel", StringComparison.Ordinal) && GameManager.Instance is { IsPlaying: true };
                    if (onRoad && ++walking > 60 && GameHelper.HasInstance)
                    {
                        player = GameHelper.Instance!.Player;
                        var grow = player?.TubesStackController;
                        if (grow != null)
                        {
                            grow.AddTubes(Tubes - grow.NumOfTubes);
                        }
                    }
                }
                else if (hits.Count < hitFrames && hits.Count % HitEvery == 0)
                {
                    stack.RemoveTubes(Math.Max(0, stack.NumOfTubes - 20), Cut);
                    stack.AddTubes(Cut);
                }
                else if (hits.Count == hitFrames && player.State != PlayerState.Dead)
                {
                    player.SetPlayerState(PlayerState.Dead);
                }

                watch.Restart();
                host.Step(FrameTime);
                double ms = watch.Elapsed.TotalMilliseconds;
                if (player != null && player.IsAlive)
                {
                    if (player.State == PlayerState.Dead)
                    {
                        fall.Add(ms);
                    }
                    else if (hits.Count < hitFrames)
                    {
                        hits.Add(ms);
                    }
                }
            }

            Console.WriteLine();
            Console.WriteLine($"Hit frames at {window.ScreenWidth}x{window.ScreenHeight}, a {Tubes}-tube stack, fixed {FrameTime * 1000f:F1} ms steps, unpaced ({Environment.ProcessorCount} cores)");
            Console.WriteLine();
            Console.WriteLine("| frames | count | median | p95 |");
            Console.WriteLine("|---|---|---|---|");
            Row($"hits (a cut of {Cut} every {HitEvery} frames)", hits);
            Row("fall (the stack coming down)", fall);
            window.ScriptedInput = null;
            return hits.Count > 0 && fall.Count > 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Row(string name, FrameTimes times) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {times.Count} | {times.Median:F2} ms | {times.P95:F2} ms |"));
}
