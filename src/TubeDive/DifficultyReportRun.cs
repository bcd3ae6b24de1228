using System.Diagnostics;
using System.Globalization;
using System.Text;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;
using TubeDive.Game.Bot;
using TubeDive.Game.Content;
using TubeDive.Game.Flow;

namespace TubeDive;

/// <summary>
/// The difficulty report (--autoplay --report FILE): every level scene played by the bot N times
/// per skill, each play a headless run of this executable in its own fresh data folder, several
/// at once. Writes one CSV row per play and prints the table of medians. A play that fails is
/// logged with its scene, skill and seed, and the report still keeps every other row.
/// </summary>
public static class DifficultyReportRun
{
    /// <summary>What a play's run puts before its row on the console.</summary>
    public const string RowPrefix = "report row: ";

    /// <summary>Plays per scene and skill when --report-plays is not given.</summary>
    public const int DefaultPlays = 20;

    /// <summary>Game time a play may take (a level, its ladder and its dive take about a minute).</summary>
    public const int MaxPlayFrames = 60 * 60 * 10;

    /// <summary>Wall time after which a play that has not ended is stopped.</summary>
    public static readonly TimeSpan PlayTimeout = TimeSpan.FromMinutes(3);

    private sealed record Play(int Scene, BotSkill Skill, int Seed)
    {
        public string Name => string.Format(CultureInfo.InvariantCulture, "{0} {1} seed {2}", SceneNames.MapLevel(Scene), Skill.Name, Seed);
    }

    public static int Run(CommandLine commandLine, CancellationToken cancel)
    {
        string reportPath = Path.GetFullPath(commandLine.ReportPath!);
        var skills = commandLine.BotSkill is { } one ? new[] { one } : BotSkill.All.ToArray();
        int playsEach = commandLine.ReportPlays ?? DefaultPlays;
        int firstSeed = commandLine.Seed ?? 1;
        var plays = new List<Play>();
        for (int scene = 1; scene <= GameConfig.LEVEL_SCENE_COUNT; scene++)
        {
            foreach (var skill in skills)
            {
                for (int i = 0; i < playsEach; i++)
                {
                    plays.Add(new Play(scene, skill, unchecked(firstSeed + i)));
                }
            }
        }

        string work = Path.Combine(Path.GetTempPath(), "tubedive-report-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        int jobs = Math.Max(1, Environment.ProcessorCount - 1);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Difficulty report: {0} plays, {1} at a time, into {2}", plays.Count, jobs, reportPath));
        var clock = Stopwatch.StartNew();
        var records = new PlayRecord?[plays.Count];
        int failed = 0;
        try
        {
            // Each play blocks its thread on a child process, so they get threads of their own
            // rather than the pool's (which would add threads only slowly).
            int next = -1;
            var workers = new Thread[Math.Min(jobs, plays.Count)];
            for (int w = 0; w < workers.Length; w++)
            {
                workers[w] = new Thread(() =>
                {
                    int index;
                    while (!cancel.IsCancellationRequested && (index = Interlocked.Increment(ref next)) < plays.Count)
                    {
                        var play = plays[index];
                        records[index] = RunPlay(play, Path.Combine(work, index.ToString(CultureInfo.InvariantCulture)), out string? problem);
                        if (problem != null)
                        {
                            Interlocked.Increment(ref failed);
                            Log.Error($"Report play {play.Name} failed: {problem}");
                        }
                    }
                })
                {
                    IsBackground = true,
                    Name = "report play " + w.ToString(CultureInfo.InvariantCulture),
                };
                workers[w].Start();
            }

            foreach (var worker in workers)
            {
                worker.Join();
            }

            if (cancel.IsCancellationRequested)
            {
                Log.Warning("Difficulty report stopped before all plays were done; the finished ones are written.");
            }
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
            {
                Log.Warning($"The report's play folders in {work} could not be removed: {ex.Message}");
            }
        }

        var done = records.Where(r => r != null).Select(r => r!).ToList();
        try
        {
            string? folder = Path.GetDirectoryName(reportPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            DurableFile.WriteWhole(reportPath, Encoding.UTF8.GetBytes(DifficultyReport.Csv(done)));
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            Log.Error($"The report could not be written to {reportPath}: {ex.Message}");
            Console.Out.Write(DifficultyReport.Csv(done));
            return Program.FailureExitCode;
        }

        Console.Out.Write(DifficultyReport.Summary(done, skills.Select(s => s.Name).ToList()));
        Console.Out.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "{0} of {1} plays in {2:0.0} s, written to {3}",
            done.Count,
            plays.Count,
            clock.Elapsed.TotalSeconds,
            reportPath));
        int broken = done.Count(r => r.Result == PlayRecord.Broken);
        if (broken > 0)
        {
            Log.Error($"The report met {broken} play(s) of a level that cannot be played.");
        }

        return failed == 0 && broken == 0 && done.Count == plays.Count ? 0 : Program.FailureExitCode;
    }

    private static PlayRecord? RunPlay(Play play, string dataDirectory, out string? problem)
    {
        try
        {
            ScenePlaySave.Write(dataDirectory, play.Scene);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            problem = $"its save could not be written: {ex.Message}";
            return null;
        }

        var start = StartInfo();
        foreach (string arg in new[]
        {
            "--headless", "--autoplay", "--report-row", "--levels", "1",
            "--bot-skill", play.Skill.Name,
            "--seed", play.Seed.ToString(CultureInfo.InvariantCulture),
            "--frames", MaxPlayFrames.ToString(CultureInfo.InvariantCulture),
            "--data-dir", dataDirectory,
        })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start);
        if (process == null)
        {
            problem = "the game could not be started";
            return null;
        }

        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(PlayTimeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            problem = $"it did not end within {PlayTimeout.TotalMinutes:0} minutes and was stopped";
            return null;
        }

        process.WaitForExit();
        string output = stdout.Result;
        PlayRecord? record = null;
        foreach (string line in output.Split('\n'))
        {
            if (!line.StartsWith(RowPrefix, StringComparison.Ordinal))
            {
                continue;
            }

            if (!PlayRecord.TryParse(line[RowPrefix.Length..], out record, out string error))
            {
                problem = error;
                return null;
            }
        }

        if (record == null)
        {
            problem = string.Format(CultureInfo.InvariantCulture, "it ended (exit code {0}) without a result; {1}", process.ExitCode, LastLines(stderr.Result + output));
            return null;
        }

        if (record.Scene != SceneNames.MapLevel(play.Scene))
        {
            problem = $"it played {record.Scene} instead";
            return null;
        }

        // A play of a broken level ends with a failure code but has a row to show for it.
        problem = null;
        return record;
    }

    // This executable again: its app host, or the runtime with this assembly.
    private static ProcessStartInfo StartInfo()
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(DifficultyReportRun).Assembly.Location);
        }

        return start;
    }

    private static string LastLines(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "it printed nothing" : "its last lines: " + string.Join(" | ", lines.TakeLast(3));
    }
}
