using System.Text.RegularExpressions;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Desktop.Tests;

public sealed class FileLogSinkTests
{
    private const string Stamp = @"\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z";

    [Fact]
    public void Appends_stamped_lines_and_keeps_earlier_runs()
    {
        using var folder = new TempDirectory();
        string path = Path.Combine(folder.Path, "logs", "tubedive.log");

        using (var first = new FileLogSink(path))
        {
            first.Write(new LogEntry(LogLevel.Info, "first run"));
        }

        using (var second = new FileLogSink(path))
        {
            second.Write(new LogEntry(LogLevel.Warning, "careful"));
            second.Write(new LogEntry(LogLevel.Error, "ünïcode ✓"));

            // Readable while still open: each line is flushed as written.
            string[] lines = ReadShared(path);
            Assert.Equal(3, lines.Length);
            Assert.Matches($"^{Stamp} \\[info\\] first run$", lines[0]);
            Assert.Matches($"^{Stamp} \\[warning\\] careful$", lines[1]);
            Assert.Matches($"^{Stamp} \\[error\\] ünïcode ✓$", lines[2]);
        }
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_reported_once_and_then_ignored()
    {
        using var folder = new TempDirectory();
        string blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the log folder should be");
        string path = Path.Combine(blocker, "tubedive.log");
        var problems = new StringWriter();

        using var sink = new FileLogSink(path, problems);
        sink.Write(new LogEntry(LogLevel.Info, "lost"));
        sink.Write(new LogEntry(LogLevel.Error, "also lost"));

        Assert.False(sink.IsOpen);
        string report = Assert.Single(problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, report);
        Assert.Matches(new Regex("^TubeDive: cannot open the log file "), report);
    }

    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
