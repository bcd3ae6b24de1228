/*
 * Opens the game window with a chosen SVG file as its icon and then asks the X server, through
 * xprop, what icon it holds, so the check does not rely on the backend's own account. WindowIcon
 * does the whole run: it sets the display, builds the backend, draws a frame, finds the window
 * with xdotool and reads the property. The tests judge the printed text together with the warnings
 * about the icon.
 */
using Raylib_cs;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Desktop;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Desktop.Tests;

/// <summary>The window's icon, as the X server hands it to window managers and task bars.</summary>
[Collection(XvfbCollection.Name)]
public sealed class WindowIconTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly XvfbDisplay _display;

    public WindowIconTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void The_window_shows_the_games_icon_drawn_from_its_art()
    {
        string icon = WindowIcon("art/icon.svg", out var warnings);

        Assert.Empty(warnings);
        Assert.Contains($"Icon ({DesktopBackend.IconSize} x {DesktopBackend.IconSize})", icon);

        // A picture, not a flat square: xprop draws each pixel as a shade by its brightness.
        int shades = icon.Where(c => "░▒▓█".Contains(c)).Distinct().Count();
        Assert.True(shades >= 2, icon);
    }

    [Fact]
    public void Art_that_cannot_be_read_leaves_the_systems_icon_with_a_warning_and_the_window_opens()
    {
        string icon = WindowIcon("art/no-such-icon.svg", out var warnings);

        // These are xprop's own words for a property that the window does not have.
        Assert.Contains("not found", icon);
        string warning = Assert.Single(warnings);
        Assert.StartsWith("The window keeps the system's icon: The art file ", warning);
        Assert.Contains("no-such-icon.svg", warning);
    }

    /// <summary>Opens a window with <paramref name="art"/> as its icon; what xprop prints of its icon property.</summary>
    private string WindowIcon(string art, out IReadOnlyList<string> warnings)
    {
        string display = _display.Require();
        string xprop = XvfbDisplay.RequireTool("xprop", "x11-utils");
        string xdotool = XvfbDisplay.RequireTool("xdotool", "xdotool");
        // Must come before the backend is built, since the window connects to the display named
        // here. The tools started below are handed the display separately.
        NativeEnvironment.Set("DISPLAY", display);
        // Capturing starts before the backend exists, so warnings raised while the window opens
        // are included.
        using var log = Log.Capture();
        using var backend = new DesktopBackend(openAudio: false, contentRoot: Content, iconArt: art);
        // An empty frame lets the window library swap buffers and handle pending events before
        // other processes look at the window.
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
        // With --sync, xdotool waits until a window with exactly this title appears; if several
        // ids are printed, the first is used.
        string window = XdotoolDriver.Exec(xdotool, display, "search", "--sync", "--name", "^TubeDive$").Split('\n')[0].Trim();
        string icon = RunXprop(xprop, display, window);
        // Unrelated warnings are filtered out, so they cannot upset the checks for none or exactly
        // one.
        warnings = log.Messages(LogLevel.Warning).Where(m => m.Contains("icon", StringComparison.Ordinal)).ToList();
        return icon;
    }

    private static string RunXprop(string xprop, string display, string window)
    {
        var start = new System.Diagnostics.ProcessStartInfo(xprop)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        foreach (string arg in new[] { "-id", window, "_NET_WM_ICON" })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("xprop did not start.");
        // Output is read before the wait, because a child blocked on a full pipe would not exit.
        // Error text is appended so that it shows in a failed assertion.
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
