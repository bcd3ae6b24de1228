using System.Diagnostics;
using System.Globalization;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Desktop;
using TubeDive.Game.Content;

namespace TubeDive.Desktop.Tests;

/// <summary>A level file the game refuses, met by a player in a real window.</summary>
[Collection(XvfbCollection.Name)]
public sealed class BrokenLevelWindowTests
{
    private const string Skipped = "The level scene MapLevel_1 cannot be played; skipping to the next level of the order.";

    private readonly XvfbDisplay _display;

    public BrokenLevelWindowTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void A_mouse_click_on_the_skip_button_moves_on_to_the_next_level()
    {
        string display = _display.Require();
        string xdotool = XvfbDisplay.RequireTool("xdotool", "xdotool");
        using var game = new GameCopy();
        game.BreakLevel(1);
        using var data = new TempDirectory();
        string log = data.File(Program.LogFileName);

        // The canvas (1080×1920, origin at its centre, y up) fills the default 540×960 window at half size.
        var button = LevelSceneBuilder.SkipButtonPosition;
        string x = ((DesktopBackend.DefaultWidth / 2) + (button.X / 2f)).ToString("0", CultureInfo.InvariantCulture);
        string y = ((DesktopBackend.DefaultHeight / 2) - (button.Y / 2f)).ToString("0", CultureInfo.InvariantCulture);
        bool movedOn = false;

        // The frame limit only ends a run that never gets there; the test stops the game itself.
        GameRun run = GameProcess.Run(
            new[] { "--frames", "6000", "--data-dir", data.Path },
            new Dictionary<string, string?> { ["DISPLAY"] = display },
            whileRunning: process =>
            {
                string window = XdotoolDriver.Exec(xdotool, display, "search", "--sync", "--all", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture), "--name", "^TubeDive$").Split('\n')[0].Trim();
                var guard = Stopwatch.StartNew();

                // The broken level's screen comes up once the loading scene is through; press
                // until the next level is on its way, as a player would.
                while (!movedOn && !process.HasExited && guard.Elapsed < TimeSpan.FromSeconds(45))
                {
                    Thread.Sleep(700);
                    XdotoolDriver.Exec(xdotool, display, "mousemove", "--window", window, x, y);
                    XdotoolDriver.Exec(xdotool, display, "mousedown", "1");
                    Thread.Sleep(120);
                    XdotoolDriver.Exec(xdotool, display, "mouseup", "1");
                    movedOn = ProcessSignal.ReadShared(log).Contains("LoadLevel :2", StringComparison.Ordinal);
                }

                // A second press lands on the next level, which must not skip it too; then
                // Ctrl+C, and the game stops cleanly at the end of the frame.
                Thread.Sleep(1500);
                ProcessSignal.Send(process, "INT");
            },
            gameAssembly: game.GameAssembly);

        Assert.True(movedOn, run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        string text = File.ReadAllText(log);
        Assert.Contains("[error] Level file error: MapLevel_1.json: road[0].length: must be positive, got -5", text);
        Assert.Single(text.Split('\n'), line => line.EndsWith("[warning] " + Skipped, StringComparison.Ordinal));
        Assert.DoesNotContain("LoadLevel :3", text);
        Assert.Contains("\"CURRENT_LEVEL\":2", File.ReadAllText(data.File("prefs.json")));
    }
}
