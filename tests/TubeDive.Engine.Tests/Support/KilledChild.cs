using System.Diagnostics;

namespace TubeDive.Engine.Tests.Support;

/// <summary>
/// Runs a writer child process for a while and kills it with SIGKILL in the middle of its work,
/// the way a crash or a power cut would stop the game.
/// </summary>
internal static class KilledChild
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Starts the child, waits for its "ready" line (and for <paramref name="waitForFile"/> to
    /// appear, when given), lets it run <paramref name="delayMs"/> more and kills it. Fails when the
    /// child stops by itself or reports anything but info lines on its error stream.
    /// </summary>
    public static void RunAndKill(ProcessStartInfo info, int delayMs, string? waitForFile = null)
    {
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new List<string>();
        using var child = new Process { StartInfo = info };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "ready")
            {
                ready.TrySetResult();
            }
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };

        Assert.True(child.Start(), "the writer did not start");
        try
        {
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            Task exited = child.WaitForExitAsync();
            Task first = Task.WhenAny(ready.Task, exited, Task.Delay(StartTimeout)).GetAwaiter().GetResult();
            Assert.True(first == ready.Task, $"the writer did not get ready: {ChildWriter.Joined(errors)}");

            if (waitForFile is not null)
            {
                var deadline = DateTime.UtcNow + StartTimeout;
                while (!File.Exists(waitForFile) && DateTime.UtcNow < deadline)
                {
                    Thread.Sleep(5);
                }
            }

            Thread.Sleep(delayMs);
            Assert.False(child.HasExited, $"the writer stopped by itself: {ChildWriter.Joined(errors)}");
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill();
            }

            child.WaitForExit();
        }

        // Whatever the writer reported of its own start-up (a damaged file, a failed write) is a fault too.
        Assert.True(
            errors.All(l => l.StartsWith("[info] ", StringComparison.Ordinal)),
            $"the writer reported: {ChildWriter.Joined(errors)}");
    }
}
