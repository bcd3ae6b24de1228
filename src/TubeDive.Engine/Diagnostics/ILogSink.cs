namespace TubeDive.Engine.Diagnostics;

/// <summary>
/// Somewhere log lines go: the console, a file, a test's capture. A sink that writes text
/// writes each entry as exactly one line, its message passed through <see cref="LogLine.Escape"/>.
/// </summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
