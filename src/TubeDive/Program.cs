using TubeDive.Engine.Desktop;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Random;
using TubeDive.Engine.Storage;
using TubeDive.Game.Bot;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;

namespace TubeDive;

/// <summary>The executable: reads the command line, picks the backend and runs the game.</summary>
public static class Program
{
    public const string LogFileName = "tubedive.log";

    /// <summary>Exit code for a command line that cannot be used.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Exit code for a run that could not start or stopped on a fault.</summary>
    public const int FailureExitCode = 1;

    private const float HeadlessFrameTime = 1f / 60f;

    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out CommandLine commandLine, out string error))
        {
            Console.Error.WriteLine($"TubeDive: {error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return UsageExitCode;
        }

        if (commandLine.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (commandLine.Demo == "list")
        {
            foreach (string name in Game.Demo.DemoScenes.Names)
            {
                Console.Out.WriteLine(name);
            }

            return 0;
        }

        using var cancel = new CancellationTokenSource();

        // Declared after the token source, so they are let go of before it is.
        using var stopSignals = StopSignals.Register(cancel);

        Log.AddSink(new ConsoleLogSink());
        string dataDirectory = DataDirectory.Resolve(commandLine.DataDirectory);
        using var fileLog = new FileLogSink(Path.Combine(dataDirectory, LogFileName));
        Log.AddSink(fileLog);
        try
        {
            Log.Info($"TubeDive starting; data directory: {dataDirectory}");
            var options = new GameHostOptions
            {
                // The demos are the engine's own scenes, without the game's saves or services.
                Scenes = commandLine.Demo != null ? Game.Demo.DemoScenes.CreateBuildList() : GameScenes.CreateBuildList(),
                StartScene = commandLine.Demo != null ? Game.Demo.DemoScenes.IndexOf(commandLine.Demo) : 0,
                DataDirectory = dataDirectory,
                Settings = GameSettings.Load(dataDirectory),
                Seed = commandLine.Seed,

                // The level order is reshuffled from secure bytes; a seeded run draws them from the seed.
                CryptoRandom = commandLine.Seed is int seed ? new SeededByteSource(seed) : null,
                DebugMode = commandLine.Debug,
            };
            if (commandLine.ReportPath != null)
            {
                return DifficultyReportRun.Run(commandLine, cancel.Token);
            }

            return commandLine.Headless
                ? RunHeadless(commandLine, options, cancel.Token)
                : RunInWindow(commandLine, options, cancel.Token);
        }
        catch (Exception ex)
        {
            Log.Error($"TubeDive stopped on an unexpected fault: {ex}");
            return FailureExitCode;
        }
        finally
        {
            Log.RemoveSink(fileLog);
        }
    }

    private static void SaveWindowSize(string dataDirectory, int width, int height) =>
        GameSettings.SaveValues(dataDirectory, new[] { new KeyValuePair<string, int>("window_width", width), new KeyValuePair<string, int>("window_height", height) });

    private static int RunHeadless(CommandLine commandLine, GameHostOptions options, CancellationToken cancel)
    {
        // A long run would otherwise keep a record of every sound it ever played.
        var backend = new HeadlessBackend();
        backend.Audio.MaxRecords = 1_000;
        using var host = new GameHost(backend, options);
        if (!TryOpenPerfLog(commandLine, host, out FrameTimeLog? perfLog))
        {
            return FailureExitCode;
        }

        using var perfLogOwner = perfLog;
        StartDiveForDebug(commandLine, host);
        using AutoplayBot? bot = commandLine.Autoplay ? new AutoplayBot(host, backend.Script, commandLine.BotSkill, commandLine.Seed ?? 0) : null;
        for (int frame = 0; commandLine.Frames is not int limit || frame < limit; frame++)
        {
            if (host.QuitRequested || cancel.IsCancellationRequested)
            {
                break;
            }

            bot?.Update();
            host.Step(HeadlessFrameTime);
            if (bot == null)
            {
                continue;
            }

            if (!ReportFinishedLevels(commandLine, host, bot))
            {
                break;
            }
        }

        return AutoplayExitCode(bot, 0);
    }

    /// <summary>Starts the frame-time log --perf-log asks for; false (said in the log) when its file cannot be written.</summary>
    private static bool TryOpenPerfLog(CommandLine commandLine, GameHost host, out FrameTimeLog? perfLog)
    {
        perfLog = null;
        if (commandLine.PerfLogPath == null)
        {
            return true;
        }

        try
        {
            perfLog = new FrameTimeLog(commandLine.PerfLogPath);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            Log.Error($"Cannot write the frame-time log {commandLine.PerfLogPath} ({ex.Message})");
            return false;
        }

        host.Profiler.Sink = perfLog;
        host.Profiler.PlayPhaseSource = new PlayPhaseProbe(host).Current;
        Log.Info($"Frame times go to {perfLog.Path}");
        return true;
    }

    /// <summary>An autoplay run that met a level it could not play ends as a failure, after playing on.</summary>
    private static int AutoplayExitCode(AutoplayBot? bot, int exitCode)
    {
        if (bot == null || bot.BrokenLevels == 0 || exitCode != 0)
        {
            return exitCode;
        }

        Log.Error($"Autoplay met {bot.BrokenLevels} level(s) that cannot be played.");
        return FailureExitCode;
    }

    /// <summary>
    /// A debug start (--start-scene EOL2): the loading scene sets up the game's single instances,
    /// then the dive opens instead of the first level, as if the road's end had left
    /// --dive-target tubes.
    /// </summary>
    private static void StartDiveForDebug(CommandLine commandLine, GameHost host)
    {
        if (commandLine.StartScene != SceneNames.EOL2)
        {
            return;
        }

        int target = commandLine.DiveTarget ?? 100;
        bool asked = false;
        bool done = false;
        host.SceneManager.SceneLoaded += (scene, _) =>
        {
            if (done)
            {
                return;
            }

            if (!asked && scene.Name == SceneNames.Loading)
            {
                asked = true;
                host.SceneManager.LoadScene(SceneNames.EOL2);
            }
            else if (asked && scene.Name == SceneNames.EOL2 && GameManager.Instance is { } manager)
            {
                // With no level played, the recorded stack is the last size pushed on the bus.
                done = true;
                manager.TakeStackCountFromBus();
                EventDispatcher.Push(EventId.UpdateScore, EventPayload.Of(target));
                manager.SetEndGame();
                Log.Info($"Debug start: the dive opens with a target of {target}.");
            }
        };
    }

    /// <summary>Prints a line for each level the bot finished; false once it has played the levels asked for.</summary>
    private static bool ReportFinishedLevels(CommandLine commandLine, GameHost host, AutoplayBot bot)
    {
        while (bot.TryTakeOutcome(out LevelOutcome outcome))
        {
            Console.Out.WriteLine(commandLine.ReportRow
                ? DifficultyReportRun.RowPrefix + PlayRecord.From(outcome, bot.Skill.Name, commandLine.Seed ?? 0).ToCsv()
                : outcome.ToLine());
            ReportHealth(host, bot.FinishedLevels);
        }

        return commandLine.Levels is not int levels || bot.FinishedLevels < levels;
    }

    /// <summary>
    /// After each finished level of an autoplay run: how much memory the game holds and how many
    /// listeners the event bus has, so a long run shows whether anything piles up.
    /// </summary>
    private static void ReportHealth(GameHost host, int finishedLevels)
    {
        int listeners = 0;
        foreach (var id in Enum.GetValues<TubeDive.Game.Core.EventId>())
        {
            listeners += TubeDive.Game.Core.EventDispatcher.CallbackCount(id);
        }

        double managed = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        double resident = System.Diagnostics.Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0);
        Log.Info(string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            "after level {0}: managed memory {1:0.0} MB, process {2:0.0} MB, {3} bus listeners, {4} objects, {5} sounds recorded",
            finishedLevels,
            managed,
            resident,
            listeners,
            host.ObjectCount,
            host.Backend is HeadlessBackend headless ? headless.Audio.Plays.Count : 0));
    }

    private static int RunInWindow(CommandLine commandLine, GameHostOptions options, CancellationToken cancel)
    {
        DesktopBackend backend;
        GameHost? host = null;
        GameSettings settings = options.Settings ?? GameSettings.FromValues(new Dictionary<string, string>());
        string? dataDirectory = options.DataDirectory;
        try
        {
            // The host and its loading scene need no window: they are built while it opens.
            backend = new DesktopBackend(
                settings.WindowWidth,
                settings.WindowHeight,
                nativeLog: commandLine.Debug,
                contentRoot: ContentPaths.Root,
                artCacheFolder: dataDirectory == null ? null : Path.Combine(dataDirectory, "cache", "art"),
                saveWindowSize: dataDirectory == null ? null : (width, height) => SaveWindowSize(dataDirectory, width, height),
                antialiasing: settings.Antialiasing,
                iconArt: ContentPaths.WindowIcon,
                whileOpening: opening =>
                {
                    host = new GameHost(opening, options);
                    host.BuildStartSceneAhead();

                    // The loading scene's first act is to read the saves: open them now too.
                    _ = host.Prefs;
                });
        }
        catch (NoDisplayException ex)
        {
            host?.Dispose();
            Log.Error(ex.Message);
            return FailureExitCode;
        }
        catch
        {
            host?.Dispose();
            throw;
        }

        GameHost game = host!;
        backend.WarmUpCode(new[] { typeof(GameScenes).Assembly, typeof(GameHost).Assembly, typeof(DesktopBackend).Assembly });
        Task cloudFinished = Task.CompletedTask;
        try
        {
            using (backend)
            {
                try
                {
                    return PlayInWindow(commandLine, backend, game, cancel);
                }
                finally
                {
                    // The game comes down before its window does; its last analytics reach the
                    // disk while the window closes.
                    cloudFinished = game.DisposeWhileCloudFinishes();
                }
            }
        }
        finally
        {
            try
            {
                cloudFinished.Wait();
            }
            catch (AggregateException ex)
            {
                Log.Error($"The cloud services could not finish: {ex.InnerException}");
            }
        }
    }

    private static int PlayInWindow(CommandLine commandLine, DesktopBackend backend, GameHost game, CancellationToken cancel)
    {
        if (!TryOpenPerfLog(commandLine, game, out FrameTimeLog? perfLog))
        {
            return FailureExitCode;
        }

        using var perfLogOwner = perfLog;
        StartDiveForDebug(commandLine, game);
        AutoplayBot? bot = null;
        if (commandLine.Autoplay)
        {
            // The bot plays through scripted input; the window's own mouse and keys step aside.
            backend.ScriptedInput = new Engine.Input.ScriptedInput();
            bot = new AutoplayBot(game, backend.ScriptedInput, commandLine.BotSkill, commandLine.Seed ?? 0);
        }

        ShotMomentWatch? watch = commandLine.ScreenshotAt is { } moment ? new ShotMomentWatch(moment, new PlayPhaseProbe(game).Current) : null;
        var runner = new DesktopRunner(game, backend)
        {
            MaxFrames = commandLine.Frames,
            ScreenshotPath = commandLine.ScreenshotPath,
            ScreenshotDue = watch == null ? null : () => watch.NextFrameIsTheShot,
            FixedSteps = commandLine.ScreenshotPath != null,
            BeforeFrame = bot == null ? null : bot.Update,
            AfterFrame = bot == null && watch == null ? null : () =>
            {
                watch?.FrameDone();
                return bot == null || ReportFinishedLevels(commandLine, game, bot);
            },
        };
        try
        {
            return AutoplayExitCode(bot, runner.Run(cancel));
        }
        finally
        {
            bot?.Dispose();
        }
    }
}
