/*
 * Checks that `Log.Capture` records the lines of its own asynchronous flow, tasks started there
 * included, and stops recording at dispose.
 */
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Tests.Diagnostics;

public sealed class LogCaptureTests
{
    [Fact]
    public async Task Each_flow_captures_only_its_own_lines_including_those_of_tasks_it_starts()
    {
        using var gate = new Barrier(2);

        async Task<string[]> Flow(string name)
        {
            await Task.Yield();
            using var capture = Log.Capture();
            // Both captures are open before either flow logs, so lines leaking across would show
            // up.
            gate.SignalAndWait();
            Log.Info(name + " first");
            await Task.Run(() => Log.Warning(name + " from a task"));
            // Holds both captures open until each flow's task has logged. The barrier needs both
            // flows; one failing earlier would leave the other waiting.
            gate.SignalAndWait();
            Log.Error(name + " last");
            return capture.Entries.Select(e => $"{e.Level} {e.Message}").ToArray();
        }

        var results = await Task.WhenAll(Task.Run(() => Flow("a")), Task.Run(() => Flow("b")));

        Assert.Equal(new[] { "Info a first", "Warning a from a task", "Error a last" }, results[0]);
        Assert.Equal(new[] { "Info b first", "Warning b from a task", "Error b last" }, results[1]);
    }

    [Fact]
    public void A_capture_stops_at_dispose_and_answers_questions_about_its_lines()
    {
        // Disposed by hand, as the lines must stay readable afterwards.
        var capture = Log.Capture();
        Log.Info("ready");
        Log.Warning("slow");
        Log.Warning("slow");
        capture.Dispose();
        Log.Error("after");

        Assert.True(capture.Contains(LogLevel.Warning, "slow"));
        Assert.False(capture.Contains(LogLevel.Info, "slow"));
        Assert.Equal(2, capture.Count(LogLevel.Warning, "slow"));
        Assert.Equal(new[] { "ready" }, capture.Messages(LogLevel.Info));
        // The error came after the dispose, so it is missing here.
        Assert.Empty(capture.Messages(LogLevel.Error));

        capture.Clear();
        Assert.Empty(capture.Entries);
    }
}
