using System.Diagnostics;
using Raylib_cs;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Desktop;

namespace TubeDive.Desktop.Tests;

/// <summary>The game in a real window on an X display (a private Xvfb unless DISPLAY is set).</summary>
[Collection(XvfbCollection.Name)]
public sealed class DesktopSmokeTests
{
    private readonly XvfbDisplay _display;

    public DesktopSmokeTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void The_window_renders_frames_and_writes_a_screenshot_of_the_sky()
    {
        string display = _display.Require();
        using var data = new TempDirectory();
        string shot = Path.Combine(data.Path, "shots", "shot.png");

        GameRun run = GameProcess.Run(
            new[] { "--screenshot", shot, "--frames", "30", "--data-dir", data.Path },
            new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run}");
        var image = PngImage.Load(shot);
        Assert.Equal((DesktopBackend.DefaultWidth, DesktopBackend.DefaultHeight), (image.Width, image.Height));
        AssertColor(DesktopBackend.SkyColor, image, image.Width / 2, image.Height / 2);
        AssertColor(DesktopBackend.SkyColor, image, 0, 0);
        AssertColor(DesktopBackend.SkyColor, image, image.Width - 1, image.Height - 1);
    }

    [Fact]
    public void A_landscape_window_keeps_the_game_area_portrait_between_bars()
    {
        string display = _display.Require();
        string xdotool = XvfbDisplay.RequireTool("xdotool", "xdotool");
        using var data = new TempDirectory();
        string shot = data.File("landscape.png");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };

        // Enough frames that the resize lands well before the screenshot frame.
        GameRun run = GameProcess.Run(
            new[] { "--screenshot", shot, "--frames", "300", "--data-dir", data.Path },
            env,
            game => Xdotool(xdotool, display, $"search --sync --all --onlyvisible --pid {game.Id} --name ^TubeDive$ windowsize %@ 900 500"));

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(shot);
        Assert.Equal((900, 500), (image.Width, image.Height));

        // 900×500 holds a 281×500 game area from column 309 to 589.
        var area = LetterboxLayout.Fit(900, 500);
        Assert.Equal(new LetterboxLayout(309, 0, 281, 500), area);
        AssertColor(DesktopBackend.SkyColor, image, 450, 250);
        AssertColor(DesktopBackend.SkyColor, image, area.X, 0);
        AssertColor(DesktopBackend.SkyColor, image, area.X + area.Width - 1, 499);
        AssertColor(DesktopBackend.BarColor, image, area.X - 1, 250);
        AssertColor(DesktopBackend.BarColor, image, area.X + area.Width, 250);
        AssertColor(DesktopBackend.BarColor, image, 0, 0);
        AssertColor(DesktopBackend.BarColor, image, 899, 499);
    }

    private static void AssertColor(Color expected, PngImage image, int x, int y)
    {
        var (r, g, b, _) = image[x, y];
        Assert.True(
            (r, g, b) == (expected.R, expected.G, expected.B),
            $"pixel ({x}, {y}) is ({r}, {g}, {b}), expected ({expected.R}, {expected.G}, {expected.B})");
    }

    private static void Xdotool(string xdotool, string display, string commands)
    {
        var start = new ProcessStartInfo(xdotool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        foreach (string arg in commands.Split(' '))
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        string stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {commands} failed: {stderr}");
    }
}
