namespace TubeDive.Engine.Diagnostics;

/// <summary>
/// The game's log. One process-wide switch (<see cref="Enabled"/>) silences every line;
/// lines go to the installed sinks and to the capture opened by the current test, if any.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static volatile ILogSink[] _sinks = Array.Empty<ILogSink>();
    private static volatile bool _enabled = true;

    /// <summary>When false nothing is written anywhere.</summary>
    public static bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (!_enabled)
        {
            return;
        }

        var entry = new LogEntry(level, message);
        for (var capture = CurrentCapture.Value; capture != null; capture = capture.Outer)
        {
            capture.Write(entry);
        }
        var sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            sinks[i].Write(entry);
        }
    }

    /// <summary>Adds a sink for every later line (console, log file).</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (CurrentCapture)
        {
            var next = new ILogSink[_sinks.Length + 1];
            _sinks.CopyTo(next, 0);
            next[^1] = sink;
            _sinks = next;
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (CurrentCapture)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Starts capturing the lines of the current logical flow.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture, LogCapture? outer)
    {
        if (ReferenceEquals(CurrentCapture.Value, capture))
        {
            CurrentCapture.Value = outer;
        }
    }
}
