/*
 * Checks the analytics part of the cloud package through the files it leaves in a temporary
 * directory: daily event files with one JSON object a line, and a JSON file of user properties.
 * Each test logs through a package inside a using block and reads the files only after it closes,
 * because disposing the package writes out what is still queued. Log capture runs alongside, so
 * that dropped or refused input can be matched with its warnings.
 */
using System.Text.Json;
using TubeDive.Engine.Cloud;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Tests.Storage;

namespace TubeDive.Engine.Tests.Cloud;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with its own
    /// capture and its own directory.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Events_are_written_to_their_UTC_days_file_one_JSON_object_a_line_parameters_in_order()
    {
        // Half a second before midnight UTC. Advancing by one second puts the next event at
        // 00:00:00.500 on the following day, and so in another file.
        var clock = new ManualClock(new DateTimeOffset(2031, 3, 4, 23, 59, 59, 500, TimeSpan.Zero));
        using (var cloud = CloudPackage.Create(_dir.Path, clock: clock))
        {
            cloud.Analytics.SetAnalyticsCollectionEnabled(true);
            // The names are in reverse alphabetical order, so sorting them would fail the test.
            // The second value mixes a quote, a backslash and a line break, which JSON must
            // escape, with Cyrillic and an emoji, which are expected unescaped.
            cloud.Analytics.LogEvent("LEVEL_LENGTH", new AnalyticsParameter("Z_LAST", "12.5"), new AnalyticsParameter("A_FIRST", "say \"hi\"\\\nПривет 世界 🐟"));
            clock.Advance(TimeSpan.FromSeconds(1));
            cloud.Analytics.LogEvent("NEXT_DAY");
        }

        string id = CloudPackage.InstallationId(_dir.Path);
        Assert.Equal(
            "{\"timestamp\":\"2031-03-04T23:59:59.500Z\",\"installation_id\":\"" + id + "\",\"name\":\"LEVEL_LENGTH\",\"parameters\":"
            + "[{\"name\":\"Z_LAST\",\"value\":\"12.5\"},{\"name\":\"A_FIRST\",\"value\":\"say \\\"hi\\\"\\\\\\nПривет 世界 🐟\"}]}",
            Assert.Single(CloudPackage.EventLines(_dir.Path, "2031-03-04")));
        Assert.Equal(
            "{\"timestamp\":\"2031-03-05T00:00:00.500Z\",\"installation_id\":\"" + id + "\",\"name\":\"NEXT_DAY\",\"parameters\":[]}",
            Assert.Single(CloudPackage.EventLines(_dir.Path, "2031-03-05")));
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Events_logged_while_collection_is_off_are_not_recorded()
    {
        using (var cloud = CloudPackage.Create(_dir.Path))
        {
            // Collection starts off in a new package. What counts is the state when an event is
            // logged: switching it on later does not bring back BEFORE_ON, and switching it off
            // does not discard WHILE_ON.
            Assert.False(cloud.Analytics.CollectionEnabled);
            cloud.Analytics.LogEvent("BEFORE_ON");
            cloud.Analytics.SetAnalyticsCollectionEnabled(true);
            cloud.Analytics.LogEvent("WHILE_ON");
            cloud.Analytics.SetAnalyticsCollectionEnabled(false);
            cloud.Analytics.LogEvent("AFTER_OFF");
        }

        string[] names = Directory.GetFiles(Path.Combine(_dir.Path, "analytics"), "events-*.jsonl")
            .SelectMany(File.ReadAllLines)
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!)
            .ToArray();
        Assert.Equal(new[] { "WHILE_ON" }, names);
    }

    /// <summary>
    /// Rows sit on both sides of the limits: 40 characters pass for an event name and 41 do not, a
    /// value may have 100, and an event 25 parameters. A bad event name loses the whole event, a
    /// bad parameter only itself.
    /// </summary>
    public static TheoryData<string, AnalyticsParameter[], string[]?, int> Limits()
    {
        string value100 = new('v', 100);
        // One parameter more than an event may carry: P26 is cut and P1 to P25 stay, with a single
        // warning.
        var many = Enumerable.Range(1, 26).Select(i => new AnalyticsParameter($"P{i}", "x")).ToArray();
        var none = Array.Empty<AnalyticsParameter>();
        return new()
        {
            // event name, its parameters, the parameters written (null: no event), warnings
            { "1ST_EVENT", none, null, 1 },
            { "LEVEL-END", none, null, 1 },
            { new string('E', 41), none, null, 1 },
            { string.Empty, none, null, 1 },
            { new string('E', 40), new AnalyticsParameter[] { new("OK", value100), new("EMPTY", string.Empty) }, new[] { "OK", "EMPTY" }, 0 },
            { "EVT", new AnalyticsParameter[] { new("_LEAD", "1"), new("KEPT", "2"), new("SP ACE", "3"), new(new string('K', 41), "4") }, new[] { "KEPT" }, 3 },
            { "EVT", new AnalyticsParameter[] { new("LONG", value100 + "v"), new("SHORT", value100) }, new[] { "SHORT" }, 1 },
            { "EVT", many, many.Take(25).Select(p => p.Name).ToArray(), 1 },
        };
    }

    [Theory]
    [MemberData(nameof(Limits))]
    public void Names_and_values_outside_the_limits_are_dropped_with_a_warning(
        string name, AnalyticsParameter[] parameters, string[]? written, int warnings)
    {
        using (var cloud = CloudPackage.Create(_dir.Path))
        {
            cloud.Analytics.SetAnalyticsCollectionEnabled(true);
            cloud.Analytics.LogEvent(name, parameters);
            // A valid event after the tested one proves that logging still works, so a missing
            // first line means the event was dropped and not that nothing was written.
            cloud.Analytics.LogEvent("MARKER");
        }

        string[] lines = Directory.GetFiles(Path.Combine(_dir.Path, "analytics"), "events-*.jsonl").SelectMany(File.ReadAllLines).ToArray();
        Assert.Equal(warnings, _log.Messages(LogLevel.Warning).Count());
        if (written == null)
        {
            // The one line left is the marker's.
            Assert.Single(lines);
            return;
        }

        Assert.Equal(2, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal(name, first.GetProperty("name").GetString());
        Assert.Equal(written, first.GetProperty("parameters").EnumerateArray().Select(p => p.GetProperty("name").GetString()!).ToArray());
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_events_with_one_warning()
    {
        // The large batch size and one-hour delay keep the queue from being written before the
        // package closes. Eight events then meet a capacity of five, and the first three are
        // pushed out.
        using (var cloud = CloudPackage.Create(_dir.Path, queueCapacity: 5, batchSize: 1000, batchDelay: TimeSpan.FromHours(1)))
        {
            cloud.Analytics.SetAnalyticsCollectionEnabled(true);
            for (int i = 1; i <= 8; i++)
            {
                cloud.Analytics.LogEvent($"EVENT_{i}");
            }
        }

        string[] names = Directory.GetFiles(Path.Combine(_dir.Path, "analytics"), "events-*.jsonl")
            .SelectMany(File.ReadAllLines)
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!)
            .ToArray();
        Assert.Equal(new[] { "EVENT_4", "EVENT_5", "EVENT_6", "EVENT_7", "EVENT_8" }, names);
        // Three events were dropped, yet the warning appears once.
        Assert.Single(_log.Messages(LogLevel.Warning), m => m.Contains("queue is full", StringComparison.Ordinal));
    }

    [Fact]
    public void User_properties_are_kept_for_the_next_run_and_bad_ones_refused()
    {
        using (var cloud = CloudPackage.Create(_dir.Path))
        {
            // Of these calls only the first leaves a property behind: null removes the one named
            // gone, and the last two are refused for a name of 25 characters and a value of 37.
            cloud.Analytics.SetUserProperty("installation_id", "abc");
            cloud.Analytics.SetUserProperty("gone", "soon");
            cloud.Analytics.SetUserProperty("gone", null);
            cloud.Analytics.SetUserProperty("name_of_twenty_five_chars", "x");
            cloud.Analytics.SetUserProperty("long_value", new string('v', 37));
        }

        var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(_dir.Path, "analytics", "user_properties.json")));
        Assert.Equal(new Dictionary<string, string> { ["installation_id"] = "abc" }, stored);
        Assert.Equal(2, _log.Messages(LogLevel.Warning).Count(m => m.StartsWith("User property", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Ways the stored file can be unusable: JSON that breaks off, valid JSON with a number where
    /// text belongs, an escaped half of a surrogate pair, and a link to a device that never reaches
    /// an end of file.
    /// </summary>
    public enum UnreadableProperties
    {
        CutShort,
        NotTexts,
        LoneSurrogate,
        LinkToEndlessDevice,
    }

    [Theory]
    [InlineData(UnreadableProperties.CutShort)]
    [InlineData(UnreadableProperties.NotTexts)]
    [InlineData(UnreadableProperties.LoneSurrogate)]
    [InlineData(UnreadableProperties.LinkToEndlessDevice)]
    public void An_unreadable_user_properties_file_is_kept_aside_with_one_warning_before_it_is_written_again(UnreadableProperties kind)
    {
        string path = Path.Combine(_dir.Path, "analytics", "user_properties.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Null stands for the link case, here and in the checks after the run.
        string? text = kind switch
        {
            UnreadableProperties.CutShort => "{\"installation_id\":\"ab",
            UnreadableProperties.NotTexts => "{\"installation_id\":17}",
            UnreadableProperties.LoneSurrogate => "{\"installation_id\":\"\\ud800\"}",
            _ => null,
        };
        if (text is null)
        {
            // Reading this to its end would never finish, so the package has to give up on it some
            // other way. The case needs a system that has /dev/zero.
            File.CreateSymbolicLink(path, "/dev/zero");
        }
        else
        {
            File.WriteAllText(path, text);
        }

        using (var cloud = CloudPackage.Create(_dir.Path))
        {
            cloud.Analytics.SetUserProperty("level", "3");
        }

        // Nothing of the unreadable content is carried over: the new file holds just the property
        // set in this run.
        Assert.Equal("{\"level\":\"3\"}", File.ReadAllText(path));
        string aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, "user_properties.json.corrupt-*"));
        if (text is null)
        {
            // The link itself was moved aside. Its target is compared and not its content, which
            // has no end.
            Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
        }
        else
        {
            Assert.Equal(text, File.ReadAllText(aside));
        }

        // One warning names both the original path and the copy set aside, so a reader of the log
        // can find the old data.
        string warning = Assert.Single(_log.Messages(LogLevel.Warning));
        Assert.Contains(path, warning, StringComparison.Ordinal);
        Assert.Contains(aside, warning, StringComparison.Ordinal);
    }
}
