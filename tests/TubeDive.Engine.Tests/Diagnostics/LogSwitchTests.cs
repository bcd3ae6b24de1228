using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Tests.Diagnostics;

[Collection(LogSwitchCollection.Name)]
public sealed class LogSwitchTests
{
    private sealed class ListSink : ILogSink
    {
        public List<LogEntry> Entries { get; } = new();

        public void Write(in LogEntry entry)
        {
            lock (Entries)
            {
                Entries.Add(entry);
            }
        }
    }

    [Fact]
    public void Switching_the_log_off_silences_captures_and_sinks_alike()
    {
        var sink = new ListSink();
        Log.AddSink(sink);
        using var capture = Log.Capture();
        try
        {
            Log.Enabled = false;
            Log.Info("hidden info");
            Log.Warning("hidden warning");
            Log.Error("hidden error");
            Log.Write(LogLevel.Info, "hidden write");

            Log.Enabled = true;
            Log.Warning("shown");
        }
        finally
        {
            Log.Enabled = true;
            Log.RemoveSink(sink);
        }

        Assert.Equal(new[] { new LogEntry(LogLevel.Warning, "shown") }, capture.Entries);
        Assert.Equal(new[] { new LogEntry(LogLevel.Warning, "shown") }, sink.Entries);
    }

    [Fact]
    public void Sinks_get_every_line_with_its_level_until_removed()
    {
        var sink = new ListSink();
        Log.AddSink(sink);
        Log.Info("one");
        Log.Error("two");
        Log.RemoveSink(sink);
        Log.Info("three");

        Assert.Equal(new[] { new LogEntry(LogLevel.Info, "one"), new LogEntry(LogLevel.Error, "two") }, sink.Entries);
    }
}
