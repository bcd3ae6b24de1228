/*
 * Starts the built game as a separate process on an X display and judges it by what it leaves
 * behind: exit code, screenshot, frame log and settings file. The tests get the display from the
 * shared fixture and a temporary data folder of their own, so saved settings do not leak between
 * them. Those that resize the window drive it with xdotool while the game runs. Pixels are
 * compared with the colour of the letterbox bars to tell where the game area was drawn.
 */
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
    public void The_window_renders_frames_and_writes_a_screenshot_of_the_game_area()
    {
        string display = _display.Require();
        using var data = new TempDirectory();
        // The "shots" folder does not exist yet, so the game has to create it before it can save
        // the picture.
        string shot = Path.Combine(data.Path, "shots", "shot.png");

        GameRun run = GameProcess.Run(
            new[] { "--screenshot", shot, "--frames", "30", "--data-dir", data.Path },
            new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run}");
        var image = PngImage.Load(shot);
        Assert.Equal((DesktopBackend.DefaultWidth, DesktopBackend.DefaultHeight), (image.Width, image.Height));

        // The default window is exactly the game's shape: the game paints all of it, no bars.
        AssertNotColor(DesktopBackend.BarColor, image, image.Width / 2, image.Height / 2);
        // Opposite corners are enough to catch a bar along any of the four edges.
        AssertNotColor(DesktopBackend.BarColor, image, 0, 0);
        AssertNotColor(DesktopBackend.BarColor, image, image.Width - 1, image.Height - 1);
    }

    [Fact]
    public void A_screenshot_at_a_phase_of_play_is_the_frame_counted_from_its_start_and_one_that_never_comes_fails()
    {
        string display = _display.Require();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        using var data = new TempDirectory();
        string shot = Path.Combine(data.Path, "main.png");
        string log = Path.Combine(data.Path, "frames.csv");

        // No --frames is given: the run ends by itself once the picture is taken, which the frame
        // count below depends on.
        GameRun run = GameProcess.Run(new[] { "--autoplay", "--seed", "3", "--screenshot", shot, "--screenshot-at", "main+25", "--perf-log", log, "--data-dir", data.Path }, env);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run}");

        // The last frame logged is the picture's: 25 frames after the first frame of the main screen.
        string[] phases = File.ReadAllLines(log).Skip(1).Select(line => line.Split(',')[13]).ToArray();
        // IndexOf gives -1 if the main screen never came, and the check for a positive index
        // rejects that as well as a log with no loading frames before it.
        int firstMain = Array.IndexOf(phases, "main");
        Assert.True(firstMain > 0 && phases[..firstMain].All(p => p == "loading"), string.Join(",", phases));
        // If the main screen starts at row 60, the last row must be 85. A later row would mean
        // that the game ran on after the picture, or that the count started late.
        Assert.Equal(firstMain + 25, phases.Length - 1);
        Assert.Equal("main", phases[^1]);

        string never = Path.Combine(data.Path, "never.png");
        // The phase "complete" cannot be reached in 40 frames, so the limit ends the run. That has
        // to be an error with exit code 1 and no file, not a picture of some other moment.
        GameRun missed = GameProcess.Run(new[] { "--screenshot", never, "--screenshot-at", "complete", "--frames", "40", "--data-dir", data.Path }, env);
        Assert.True(missed.ExitCode == 1, missed.ToString());
        Assert.Contains("[error] The moment to photograph did not come within 40 frames", missed.StandardError);
        Assert.False(File.Exists(never));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screenshot_replaces_a_link_at_its_path_or_its_temporary_file_and_never_writes_through_it(bool atTemporaryFile)
    {
        string display = _display.Require();
        using var data = new TempDirectory();
        using var elsewhere = new TempDirectory();
        string shot = data.File("shot.png");
        string victim = elsewhere.File("victim.txt");
        File.WriteAllText(victim, "someone else's file\n");
        // The link sits either at the final path or at the ".tmp" path beside it, because a plain
        // write to either would follow the link into the victim file.
        File.CreateSymbolicLink(atTemporaryFile ? shot + ".tmp" : shot, victim);

        GameRun run = GameProcess.Run(
            new[] { "--screenshot", shot, "--frames", "5", "--data-dir", data.Path },
            new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("someone else's file\n", File.ReadAllText(victim));
        // A null LinkTarget shows that the path now holds a file of its own and not the link.
        Assert.Null(new FileInfo(shot).LinkTarget);
        // Nothing may remain at the temporary path, neither a file nor a link.
        Assert.False(File.Exists(shot + ".tmp") || new FileInfo(shot + ".tmp").LinkTarget is not null);
        var image = PngImage.Load(shot);
        Assert.Equal((DesktopBackend.DefaultWidth, DesktopBackend.DefaultHeight), (image.Width, image.Height));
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
        // The height limits the fit: 500 × 1080 / 1920 is 281.25, cut to 281 columns. The 619
        // columns left over are halved to 309.5, cut to 309, so the right bar is one column wider
        // than the left.
        Assert.Equal(new LetterboxLayout(309, 0, 281, 500), area);
        AssertNotColor(DesktopBackend.BarColor, image, 450, 250);
        AssertNotColor(DesktopBackend.BarColor, image, area.X, 0);
        AssertNotColor(DesktopBackend.BarColor, image, area.X + area.Width - 1, 499);
        // Columns 308 and 590 are the bar pixels right next to the game area. Together with the
        // checks at 309 and 589 they fix both edges to the exact pixel.
        AssertColor(DesktopBackend.BarColor, image, area.X - 1, 250);
        AssertColor(DesktopBackend.BarColor, image, area.X + area.Width, 250);
        AssertColor(DesktopBackend.BarColor, image, 0, 0);
        AssertColor(DesktopBackend.BarColor, image, 899, 499);
    }

    [Fact]
    public void A_resized_window_is_remembered_in_the_settings_and_opens_at_that_size_next_time()
    {
        string display = _display.Require();
        string xdotool = XvfbDisplay.RequireTool("xdotool", "xdotool");
        using var data = new TempDirectory();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };

        // The run is long enough for the resize to arrive before it ends. The settings file is
        // read after the process has exited.
        GameRun resized = GameProcess.Run(
            new[] { "--frames", "200", "--data-dir", data.Path },
            env,
            game => Xdotool(xdotool, display, $"search --sync --all --onlyvisible --pid {game.Id} --name ^TubeDive$ windowsize %@ 600 700"));
        Assert.True(resized.ExitCode == 0, resized.ToString());
        string settings = File.ReadAllText(data.File("settings.json"));
        Assert.Contains("\"window_width\": 600", settings);
        Assert.Contains("\"window_height\": 700", settings);

        string shot = data.File("next.png");
        // The same data folder is passed again, which is how the second run finds the stored size.
        // 600×700 is not the game's own shape, so this also shows that the size is kept as it was
        // and not fitted to the game area.
        GameRun next = GameProcess.Run(new[] { "--screenshot", shot, "--frames", "5", "--data-dir", data.Path }, env);
        Assert.True(next.ExitCode == 0, next.ToString());
        var image = PngImage.Load(shot);
        Assert.Equal((600, 700), (image.Width, image.Height));
    }

    /// <summary>
    /// Alpha is left out of the comparison here and in AssertNotColor.
    /// </summary>
    private static void AssertColor(Color expected, PngImage image, int x, int y)
    {
        var (r, g, b, _) = image[x, y];
        Assert.True(
            (r, g, b) == (expected.R, expected.G, expected.B),
            $"pixel ({x}, {y}) is ({r}, {g}, {b}), expected ({expected.R}, {expected.G}, {expected.B})");
    }

    /// <summary>
    /// This proves drawing indirectly: a pixel of the game that happened to have exactly the colour
    /// of the bars would fail as well.
    /// </summary>
    private static void AssertNotColor(Color unwanted, PngImage image, int x, int y)
    {
        var (r, g, b, _) = image[x, y];
        Assert.True(
            (r, g, b) != (unwanted.R, unwanted.G, unwanted.B),
            $"pixel ({x}, {y}) is ({r}, {g}, {b}), the colour of the bars: the game area was not drawn there");
    }

    /// <summary>
    /// Runs xdotool directly, without a shell, so the characters ^, $ and %@ reach it unchanged. In
    /// these commands "search --sync" waits until the window exists, and %@ then stands for the
    /// windows it found.
    /// </summary>
    private static void Xdotool(string xdotool, string display, string commands)
    {
        var start = new ProcessStartInfo(xdotool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        // The text is cut at single spaces, so no argument may contain one and a double space
        // would add an empty argument.
        foreach (string arg in commands.Split(' '))
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        // Reading to the end before waiting keeps xdotool from blocking on a full error pipe.
        string stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {commands} failed: {stderr}");
    }
}
