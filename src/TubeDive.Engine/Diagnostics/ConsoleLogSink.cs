namespace TubeDive.Engine.Diagnostics;

/// <summary>
/// Writes log lines to standard error with their level: one line per call, whatever the
/// message holds (see <see cref="LogLine"/>).
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly TextWriter? _output;

    /// <param name="output">Where the lines go; standard error (as it is at each line) by default.</param>
    public ConsoleLogSink(TextWriter? output = null) => _output = output;

    public void Write(in LogEntry entry)
    {
        string prefix = entry.Level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        };
        lock (_gate)
        {
            (_output ?? Console.Error).WriteLine(prefix + LogLine.Escape(entry.Message));
        }
    }
}
