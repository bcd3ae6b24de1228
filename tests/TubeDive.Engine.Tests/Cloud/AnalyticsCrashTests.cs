using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using TubeDive.AnalyticsWriter;
using TubeDive.Engine.Tests.Storage;

using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Cloud;

/// <summary>
/// Kills a real process that logs analytics events without pause (TubeDive.AnalyticsWriter)
/// with SIGKILL at random moments, many times over, and checks every cloud file it writes: the
/// day files only ever hold whole events, none lost once written; the installation identifier
/// is made once, whole, and kept; the user properties always read whole; and identifiers made
/// one after another are each whole or not there yet.
/// </summary>
public sealed class AnalyticsCrashTests : IDisposable
{
    private const int Kills = 50;

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_every_cloud_file_whole()
    {
        var random = new System.Random(20310304);
        int lastCount = 0;
        int freshIdsSeen = 0;
        string? installationId = null;
        for (int kill = 0; kill < Kills; kill++)
        {
            RunAndKill(delayMs: random.Next(0, 251));

            string? id = WholeIdOrNothing(Path.Combine(_dir.Path, "cloud", "installation_id"), kill);
            Assert.True(installationId is null || id == installationId, $"after kill {kill}: the installation identifier went from {installationId} to {id ?? "nothing"}");
            installationId = id;

            var files = Directory.Exists(Path.Combine(_dir.Path, "analytics"))
                ? Directory.GetFiles(Path.Combine(_dir.Path, "analytics"), "events-*.jsonl")
                : Array.Empty<string>();
            int count = 0;
            foreach (string file in files)
            {
                byte[] bytes = File.ReadAllBytes(file);
                Assert.True(bytes.Length == 0 || bytes[^1] == (byte)'\n', $"after kill {kill}: {Path.GetFileName(file)} ends inside a line");
                foreach (string line in File.ReadAllLines(file))
                {
                    AssertWhole(line, installationId, kill);
                    count++;
                }
            }

            Assert.True(count >= lastCount, $"after kill {kill}: the files went back from {lastCount} to {count} events");
            lastCount = count;

            AssertUserPropertiesWhole(kill);
            if (WholeIdOrNothing(Path.Combine(_dir.Path, CrashEvent.FreshIdFolder, "cloud", "installation_id"), kill) is not null)
            {
                freshIdsSeen++;
            }

            Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*", SearchOption.AllDirectories));
        }

        Assert.True(lastCount > 0, "the writer never got a batch written");
        Assert.True(freshIdsSeen > 0, "no fresh identifier was ever found whole");
    }

    /// <summary>The identifier in <paramref name="path"/>: the file is missing, or holds one whole identifier and its line end.</summary>
    private static string? WholeIdOrNothing(string path, int kill)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        string text = File.ReadAllText(path);
        Assert.True(Regex.IsMatch(text, "^[A-Za-z0-9_-]{22}\n\\z"), $"after kill {kill}: {path} holds \"{text}\"");
        return text[..^1];
    }

    private void AssertUserPropertiesWhole(int kill)
    {
        string path = Path.Combine(_dir.Path, "analytics", "user_properties.json");
        if (!File.Exists(path))
        {
            return;
        }

        string text = File.ReadAllText(path);
        Dictionary<string, string>? stored = null;
        try
        {
            stored = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
        }
        catch (JsonException)
        {
            // Reported below with the file's text.
        }

        Assert.True(
            stored is { Count: 1 } && int.TryParse(stored[CrashEvent.UserProperty], CultureInfo.InvariantCulture, out int counter) && counter % 5 == 0,
            $"after kill {kill}: the user properties hold \"{text}\"");
    }

    private static void AssertWhole(string line, string? installationId, int kill)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(CrashEvent.Name, root.GetProperty("name").GetString());
        Assert.Equal(installationId, root.GetProperty("installation_id").GetString());
        var parameters = root.GetProperty("parameters").EnumerateArray().ToDictionary(
            p => p.GetProperty("name").GetString()!,
            p => p.GetProperty("value").GetString()!);
        Assert.True(
            parameters.Count == 3 && parameters["PAYLOAD"] == CrashEvent.Payload(parameters["COUNTER"]),
            $"after kill {kill}: a damaged event {line}");
    }

    private void RunAndKill(int delayMs) =>
        KilledChild.RunAndKill(ChildWriter.StartInfo(typeof(CrashEvent).Assembly, _dir.Path), delayMs);
}
