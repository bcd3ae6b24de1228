using System.Diagnostics;

namespace TubeDive.Desktop.Tests.Support;

/// <summary>
/// Drives the X server's keyboard and pointer with xdotool from a thread of its own, while the
/// test's thread, which owns the window, keeps stepping frames.
/// </summary>
public sealed class XdotoolDriver
{
    private readonly string _xdotool;
    private readonly string _display;

    public XdotoolDriver(XvfbDisplay display)
    {
        _xdotool = XvfbDisplay.RequireTool("xdotool", "xdotool");
        _display = display.Require();
    }

    /// <summary>Runs <paramref name="script"/> on another thread, calling <paramref name="frame"/> until it ends; rethrows its fault.</summary>
    public void Run(Action<XdotoolDriver> script, Action frame, TimeSpan limit)
    {
        Exception? fault = null;
        var driver = new Thread(() =>
        {
            try
            {
                script(this);
            }
            catch (Exception ex)
            {
                fault = ex;
            }
        });
        driver.Start();
        var guard = Stopwatch.StartNew();
        while (driver.IsAlive && guard.Elapsed < limit)
        {
            frame();
        }

        Assert.True(driver.Join(TimeSpan.FromSeconds(5)), "the xdotool driver did not finish");
        Assert.Null(fault);
    }

    /// <summary>The game window's id.</summary>
    public string Window() => Do("search", "--sync", "--name", "^TubeDive$").Split('\n')[0].Trim();

    /// <summary>Holds a key (or a chord such as ctrl+v) long enough for a frame to see it.</summary>
    public void Press(string key)
    {
        Do("keydown", key);
        Thread.Sleep(120);
        Do("keyup", key);
        Thread.Sleep(80);
    }

    public void Type(string text)
    {
        Do("type", "--delay", "60", text);
        Thread.Sleep(100);
    }

    public void Click(string window, int x, int y)
    {
        Do("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        Do("mousedown", "1");
        Thread.Sleep(120);
        Do("mouseup", "1");
        Thread.Sleep(120);
    }

    public string Do(params string[] args) => Exec(_xdotool, _display, args);

    /// <summary>Runs xdotool with <paramref name="args"/> on <paramref name="display"/>; fails the test when it fails; returns what it printed.</summary>
    public static string Exec(string xdotool, string display, params string[] args)
    {
        var start = new ProcessStartInfo(xdotool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error}");
        return output;
    }
}
