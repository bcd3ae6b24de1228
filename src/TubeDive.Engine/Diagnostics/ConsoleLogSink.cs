namespace TubeDive.Engine.Diagnostics;

/// <summary>Writes log lines to standard error, one per line, with their level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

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
            Console.Error.WriteLine(prefix + entry.Message);
        }
    }
}
