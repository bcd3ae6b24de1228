using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Storage;

namespace TubeDive.Desktop.Tests;

/// <summary>
/// Ctrl+C, a logout and a plain kill stop the real executable the same clean way: nothing the
/// game had queued is lost.
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed partial class StopSignalTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new()
    {
        ["DISPLAY"] = null,
        ["WAYLAND_DISPLAY"] = null,
    };

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_stop_signal_ends_a_headless_run_cleanly_with_every_queued_event_written(string signal)
    {
        using var data = new TempDirectory();
        string log = data.File(Program.LogFileName);
        int trackedAtSignal = 0;

        // The autoplay run has no end of its own: only the signal stops it.
        GameRun run = GameProcess.Run(
            new[] { "--headless", "--autoplay", "--seed", "7", "--data-dir", data.Path },
            NoDisplay,
            whileRunning: process =>
            {
                // Events are written in batches a second apart: signal as soon as the first is queued.
                var guard = Stopwatch.StartNew();
                while (!process.HasExited && guard.Elapsed < TimeSpan.FromSeconds(60))
                {
                    trackedAtSignal = TrackedEvents(ProcessSignal.ReadShared(log));
                    if (trackedAtSignal > 0)
                    {
                        ProcessSignal.Send(process, signal);
                        return;
                    }

                    Thread.Sleep(5);
                }
            },
            hangGuard: TimeSpan.FromSeconds(90));

        Assert.True(trackedAtSignal > 0, "no event was tracked before the game stopped\n" + run);
        AssertEveryTrackedEventWritten(data.Path, run);
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_stop_signal_ends_a_window_run_cleanly_with_the_new_window_size_saved(string signal)
    {
        string display = _display.Require();
        string xdotool = XvfbDisplay.RequireTool("xdotool", "xdotool");
        using var data = new TempDirectory();

        // The frame limit only ends a run the signal did not stop.
        GameRun run = GameProcess.Run(
            new[] { "--frames", "6000", "--seed", "7", "--data-dir", data.Path },
            new Dictionary<string, string?> { ["DISPLAY"] = display },
            whileRunning: process =>
            {
                string window = XdotoolDriver.Exec(xdotool, display, "search", "--sync", "--all", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture), "--name", "^TubeDive$").Split('\n')[0].Trim();
                Thread.Sleep(500);
                XdotoolDriver.Exec(xdotool, display, "windowsize", window, "600", "1000");

                // Once the server has the new size, a few frames see it; it would only be saved on
                // its own once it had held for half a second. A busy machine is slow to apply it.
                var applied = System.Diagnostics.Stopwatch.StartNew();
                while (!XdotoolDriver.Exec(xdotool, display, "getwindowgeometry", window).Contains("600x1000", StringComparison.Ordinal)
                    && applied.Elapsed < TimeSpan.FromSeconds(10))
                {
                    Thread.Sleep(20);
                }

                Thread.Sleep(200);
                ProcessSignal.Send(process, signal);
            });

        GameSettings settings = GameSettings.Load(data.Path, _ => null);
        Assert.True((settings.WindowWidth, settings.WindowHeight) == (600, 1000), $"window {settings.WindowWidth}×{settings.WindowHeight} saved\n{run}");
        AssertEveryTrackedEventWritten(data.Path, run);
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    private static void AssertEveryTrackedEventWritten(string dataDirectory, GameRun run)
    {
        string text = File.ReadAllText(Path.Combine(dataDirectory, Program.LogFileName));
        Assert.DoesNotContain("not sent", text);
        Assert.True(TrackedEvents(text) == WrittenEvents(dataDirectory), $"{TrackedEvents(text)} events tracked, {WrittenEvents(dataDirectory)} written\n{run}");
    }

    private readonly XvfbDisplay _display;

    public StopSignalTests(XvfbDisplay display) => _display = display;

    private static int TrackedEvents(string log) => TrackedEvent().Count(log);

    private static int WrittenEvents(string dataDirectory)
    {
        string folder = Path.Combine(dataDirectory, "analytics");
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        int lines = 0;
        foreach (string file in Directory.EnumerateFiles(folder, "events-*.jsonl"))
        {
            lines += File.ReadAllLines(file).Count(line => line.Length > 0);
        }

        return lines;
    }

    [GeneratedRegex(@"\[info\] Tracking event ")]
    private static partial Regex TrackedEvent();
}
