using System.Diagnostics;
using System.Globalization;

namespace TubeDive.Desktop.Tests.Support;

/// <summary>Sends a real signal to a running process, as a terminal, a logout or <c>kill</c> would.</summary>
public static class ProcessSignal
{
    /// <param name="signal">The signal's name without its SIG prefix: INT, TERM, HUP.</param>
    public static void Send(Process process, string signal)
    {
        using var kill = Process.Start("kill", new[] { "-s", signal, process.Id.ToString(CultureInfo.InvariantCulture) });
        kill.WaitForExit();
        Assert.True(kill.ExitCode == 0, $"kill -s {signal} {process.Id} failed");
    }

    /// <summary>The text of a file another process keeps open for writing, or empty while it is not there.</summary>
    public static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }
}
