using System.Diagnostics;
using System.Globalization;

namespace TubeDive.Desktop.Tests.Support;

/// <summary>
/// The X display the window tests draw on: the session's own when DISPLAY is set, otherwise a
/// private Xvfb server started for these tests (it picks a free display number) and stopped
/// after them.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private static readonly TimeSpan StartGuard = TimeSpan.FromSeconds(30);

    private readonly Process? _server;
    private readonly string? _problem;

    public XvfbDisplay()
        : this(Environment.GetEnvironmentVariable("DISPLAY"))
    {
    }

    private XvfbDisplay(string? existing)
    {
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            _problem = (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "DISPLAY is not set and no" : "No") + " Xvfb binary was found on PATH: install xvfb (apt-get install -y xvfb) to run the window tests.";
            return;
        }

        // -displayfd makes the server choose a free display and print its number once it
        // accepts connections.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }

        _server = Process.Start(start);
        if (_server == null)
        {
            _problem = "Xvfb could not be started.";
            return;
        }

        Task<string?> line = _server.StandardOutput.ReadLineAsync();
        if (line.Wait(StartGuard) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            Display = ":" + number.ToString(CultureInfo.InvariantCulture);
            _ = _server.StandardError.ReadToEndAsync();
            return;
        }

        Stop();
        _problem = $"Xvfb did not report a display: {_server.StandardError.ReadToEnd()}";
    }

    /// <summary>
    /// A private Xvfb server even when DISPLAY is set: for a window that must be alone on its
    /// screen (windows sharing one take the focus from each other, and the game pauses without it).
    /// </summary>
    public static XvfbDisplay StartPrivate() => new(existing: null);

    /// <summary>The DISPLAY value for the game, or null when none could be had.</summary>
    public string? Display { get; }

    /// <summary>The display to use; fails the test, saying why, when there is none.</summary>
    public string Require()
    {
        if (_problem != null || Display == null)
        {
            Assert.Fail(_problem ?? "No display.");
        }

        return Display;
    }

    /// <summary>A tool the test needs; fails the test, saying what to install, when it is missing.</summary>
    public static string RequireTool(string name, string package)
    {
        string? path = FindOnPath(name);
        if (path == null)
        {
            Assert.Fail($"{name} was not found on PATH: install {package} (apt-get install -y {package}) to run the window tests.");
        }

        return path;
    }

    public void Dispose() => Stop();

    private void Stop()
    {
        if (_server == null)
        {
            return;
        }

        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    private static string? FindOnPath(string name)
    {
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (string folder in folders.Concat(new[] { "/usr/bin", "/usr/local/bin" }))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
