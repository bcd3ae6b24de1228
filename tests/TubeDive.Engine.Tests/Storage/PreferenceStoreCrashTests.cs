using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;
using TubeDive.Engine.Tests.Support;
using TubeDive.PrefsWriter;

namespace TubeDive.Engine.Tests.Storage;

/// <summary>
/// Kills a real writer process (TubeDive.PrefsWriter) with SIGKILL at random moments in the
/// middle of its writes, many times over, and checks that what it leaves always loads whole.
/// </summary>
public sealed class PreferenceStoreCrashTests : IDisposable
{
    private const int Kills = 50;

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_a_whole_file_that_never_goes_back()
    {
        var random = new System.Random(20261223);
        int lastCounter = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            RunAndKill(delayMs: random.Next(20, 301), waitForFile: kill == 0);

            using var log = Log.Capture();
            var store = new PreferenceStore(_dir.Path);

            Assert.True(log.Entries.All(e => e.Level == LogLevel.Info), $"after kill {kill}: {Describe(log.Entries)}");
            Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
            int counter = store.GetInt("COUNTER");
            Assert.True(counter >= lastCounter, $"after kill {kill}: COUNTER went back from {lastCounter} to {counter}");
            if (counter > 0 || store.HasKey("PAYLOAD"))
            {
                Assert.True(CrashPayload.TryRead(store.GetString("PAYLOAD"), out int payloadCounter), $"after kill {kill}: PAYLOAD is not whole");

                // PAYLOAD is written first, then COUNTER: a kill between the two leaves PAYLOAD one ahead.
                Assert.True(
                    payloadCounter == counter || payloadCounter == counter + 1,
                    $"after kill {kill}: PAYLOAD {payloadCounter} does not go with COUNTER {counter}");
            }

            lastCounter = counter;
        }

        Assert.True(lastCounter > 0, "the writer never got a round done");
    }

    private void RunAndKill(int delayMs, bool waitForFile) =>
        KilledChild.RunAndKill(
            ChildWriter.StartInfo(typeof(CrashPayload).Assembly, _dir.Path),
            delayMs,
            waitForFile ? Path.Combine(_dir.Path, PreferenceStore.FileName) : null);

    private static string Describe(IEnumerable<LogEntry> entries) =>
        string.Join(" | ", entries.Select(e => $"{e.Level}: {e.Message}"));
}
