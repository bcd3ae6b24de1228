/*
 * Tests how GameSettings loads a JSON file from a directory, lets environment variables override
 * it, and saves single values back. Three kinds of trouble are kept apart: a bad value gives a
 * warning and the default, a damaged file is moved aside whole and a new one is saved in its
 * place, and a folder at the settings path is left alone, so saving fails. The environment reaches
 * Load through a lookup function. PlantDamagedFile supplies the damage for both the recovery test
 * and the test of the warning's wording.
 */
using System.Text;
using System.Text.Json;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Tests.Storage;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>Planted in every damaged file: no warning may quote it.</summary>
    private const string Marker = "PLANTED-4c1f";

    /// <summary>
    /// Differs from the default 540 by 960, so reading these numbers back shows that the save took
    /// effect.
    /// </summary>
    private static readonly KeyValuePair<string, int>[] WindowSize =
    [
        new("window_width", 700),
        new("window_height", 1100),
    ];

    private readonly string _dir = Directory.CreateTempSubdirectory("tubedive-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SettingsPath => Path.Combine(_dir, GameSettings.FileName);

    /// <summary>
    /// Finds the copies set aside as damaged. A link that was moved aside is matched too, which the
    /// device case relies on.
    /// </summary>
    private string[] AsideFiles() => Directory.GetFiles(_dir, GameSettings.FileName + ".corrupt-*");

    /// <summary>
    /// A missing file is a normal start: nothing is logged and FileProblem stays null.
    /// </summary>
    [Fact]
    public void Without_a_file_the_defaults_apply()
    {
        using var log = Log.Capture();

        var settings = GameSettings.Load(_dir, _ => null);

        Assert.Equal(string.Empty, settings.FeedbackUrl);
        Assert.Equal(15f, settings.RequestTimeoutSeconds);
        Assert.Equal((540, 960), (settings.WindowWidth, settings.WindowHeight));
        Assert.Null(settings.FileProblem);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\uFEFF")]
    public void The_file_is_read_and_the_environment_wins(string start)
    {
        // The encoder adds no byte order mark, so start alone decides whether the file has one;
        // both forms must load without a log entry.
        File.WriteAllText(SettingsPath,
            start + "{\"feedback_url\":\"https://feedback.example/api\",\"window_width\":600,\"request_timeout_seconds\":2.5}",
            new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        var env = new Dictionary<string, string> { ["TUBEDIVE_WINDOW_WIDTH"] = "720" };
        using var log = Log.Capture();

        var settings = GameSettings.Load(_dir, name => env.GetValueOrDefault(name));

        Assert.Equal("https://feedback.example/api", settings.FeedbackUrl);
        Assert.Equal(720, settings.WindowWidth);
        Assert.Equal(2.5f, settings.RequestTimeoutSeconds);
        Assert.Empty(log.Entries);
        Assert.Empty(AsideFiles());
    }

    [Theory]
    [InlineData("{\"window_width\":\"wide\"}", "window_width")]
    [InlineData("{\"window_width\":5}", "window_width")]
    [InlineData("{\"request_timeout_seconds\":\"NaN\"}", "request_timeout_seconds")]
    [InlineData("{\"feedback_url\":\"\\ud800\"}", "feedback_url")]
    [InlineData("{\"antialiasing\":\"yes\"}", "antialiasing")]
    [InlineData("{\"antialiasing\":2}", "antialiasing")]
    public void A_bad_value_is_reported_and_the_default_used(string json, string name)
    {
        File.WriteAllText(SettingsPath, json);
        using var log = Log.Capture();

        var settings = GameSettings.Load(_dir, _ => null);

        Assert.Equal(540, settings.WindowWidth);
        Assert.Equal(15f, settings.RequestTimeoutSeconds);
        Assert.Equal(string.Empty, settings.FeedbackUrl);
        Assert.True(settings.Antialiasing);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("Setting " + name));
        Assert.Null(settings.FileProblem);
        Assert.Equal(json, File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// inFile is raw JSON, so "\"1\"" is a string while true is a literal. Text is accepted with
    /// spaces around it and in capitals. The environment beats the file in both directions: false
    /// with "true" is on, and true with "0" is off.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("true", null, true)]
    [InlineData("\"1\"", null, true)]
    [InlineData("\" TRUE \"", null, true)]
    [InlineData("false", null, false)]
    [InlineData("false", "true", true)]
    [InlineData("true", "0", false)]
    [InlineData(null, "false", false)]
    public void Antialiasing_is_on_unless_the_file_or_the_environment_turns_it_off(string? inFile, string? inEnvironment, bool on)
    {
        if (inFile != null)
        {
            File.WriteAllText(SettingsPath, "{\"antialiasing\":" + inFile + "}");
        }

        var env = new Dictionary<string, string>();
        if (inEnvironment != null)
        {
            env["TUBEDIVE_ANTIALIASING"] = inEnvironment;
        }

        using var log = Log.Capture();

        var settings = GameSettings.Load(_dir, name => env.GetValueOrDefault(name));

        Assert.Equal(on, settings.Antialiasing);
        Assert.Empty(log.Entries);
    }

    /// <summary>A settings file as a user's hand or a bad disk leaves it, with the marker inside where it can be.</summary>
    public static TheoryData<string, bool> DamagedFiles()
    {
        string[] cases = ["trailing comma", "cut short", "bad literal", "not an object", "not UTF-8", "half a character in a name", "just over the cap", "link to a device"];
        var data = new TheoryData<string, bool>();
        // Each case runs twice, 8 x 2 = 16 rows: true lets Load meet the damage first, false
        // leaves it to SaveValues.
        foreach (string name in cases)
        {
            data.Add(name, true);
            data.Add(name, false);
        }

        return data;
    }

    /// <summary>
    /// Puts the named damage at the settings path and returns the bytes written, or null for the
    /// device link, which has no finite content to compare. An unknown name throws, so a case added
    /// to the list needs an arm here.
    /// </summary>
    private byte[]? PlantDamagedFile(string name)
    {
        byte[]? content = name switch
        {
            "trailing comma" => Encoding.UTF8.GetBytes($"{{\n  \"feedback_url\": \"https://{Marker}.example/f\",\n  \"request_timeout_seconds\": 4,\n}}\n"),
            "cut short" => Encoding.UTF8.GetBytes($"{{\"feedback_url\":\"https://{Marker}.example/f\",\"request_ti"),
            "bad literal" => Encoding.UTF8.GetBytes($"{{\"window_width\": t{Marker}, \"feedback_url\": \"https://{Marker}.example/f\"}}"),
            "not an object" => Encoding.UTF8.GetBytes($"[\"{Marker}\"]"),
            "not UTF-8" => [.. Encoding.UTF8.GetBytes("{\"feedback_url\":\"https://"), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes($"{Marker}\"}}")],
            "half a character in a name" => Encoding.UTF8.GetBytes($"{{\"\\ud800{Marker}\":1,\"feedback_url\":\"https://f.example\"}}"),
            "just over the cap" => OverCap(),
            "link to a device" => null,
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
        // A good file may already stand here, and a link cannot be created over an existing file.
        // Deleting a missing file does nothing.
        File.Delete(SettingsPath);
        if (content is null)
        {
            File.CreateSymbolicLink(SettingsPath, "/dev/zero");
        }
        else
        {
            File.WriteAllBytes(SettingsPath, content);
        }

        return content;

        static byte[] OverCap()
        {
            // A well-formed file, one byte past the cap: it is refused unread, not parsed.
            string head = $"{{\"feedback_url\":\"https://{Marker}.example/f\",\"pad\":\"";
            string tail = "\"}";
            // The padding makes the total head + (MaxFileBytes + 1 - head - tail) + tail =
            // MaxFileBytes + 1. Counting characters as bytes holds because the text is all ASCII.
            return Encoding.UTF8.GetBytes(head + new string(' ', GameSettings.MaxFileBytes + 1 - head.Length - tail.Length) + tail);
        }
    }

    /// <summary>
    /// Whichever of Load and SaveValues meets the damage first moves the file aside and warns; the
    /// next call then finds nothing wrong. Both routes must therefore end with one aside copy and
    /// one warning in total.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_with_one_warning_and_never_written_over(string name, bool atStart)
    {
        if (!atStart)
        {
            // Good at start; damaged by the time the game saves the window size.
            File.WriteAllText(SettingsPath, "{\"feedback_url\":\"https://good.example/f\"}");
            Assert.Equal("https://good.example/f", GameSettings.Load(_dir, _ => null).FeedbackUrl);
        }

        byte[]? content = PlantDamagedFile(name);
        using var log = Log.Capture();

        if (atStart)
        {
            var settings = GameSettings.Load(_dir, _ => null);
            // Nothing is salvaged from a damaged file: the trailing comma case holds a timeout of
            // 4, yet 15 is expected.
            Assert.Equal((string.Empty, 15f), (settings.FeedbackUrl, settings.RequestTimeoutSeconds));
            Assert.NotNull(settings.FileProblem);
            Assert.DoesNotContain(Marker, settings.FileProblem);
            // The path must be free once Load returns, even of a link, so that the save starts a
            // new file.
            Assert.False(File.Exists(SettingsPath) || new FileInfo(SettingsPath).LinkTarget is not null);
        }

        Assert.True(GameSettings.SaveValues(_dir, WindowSize));

        string aside = Assert.Single(AsideFiles());
        if (content is null)
        {
            // The link itself was moved, not the endless content behind it.
            Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
        }
        else
        {
            Assert.Equal(content, File.ReadAllBytes(aside));
        }

        string warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.StartsWith($"Settings file {SettingsPath} is damaged (", warning);
        Assert.Contains($"kept aside as {aside}", warning);
        Assert.DoesNotContain(Marker, warning);

        // The new file holds what the game saved, and reads back without a word.
        Assert.Null(new FileInfo(SettingsPath).LinkTarget);
        // Drops the damage warning, so the empty check below covers only the load that follows.
        log.Clear();
        var after = GameSettings.Load(_dir, _ => null);
        Assert.Equal((700, 1100), (after.WindowWidth, after.WindowHeight));
        Assert.Empty(log.Entries);
        Assert.Single(AsideFiles());
    }

    /// <summary>
    /// Positions count from 1, and bytes restart on each line. In the bad literal case t is byte 18
    /// and the first wrong byte is 19; in the not UTF-8 case 25 good bytes come before 0xFF. Each
    /// text is only the start of what must appear, so the cut short row can leave its byte number
    /// open.
    /// </summary>
    [Theory]
    [InlineData("trailing comma", "not valid JSON at line 4, byte 1: the object ends with a trailing comma")]
    [InlineData("cut short", "not valid JSON at line 1, byte ")]
    [InlineData("bad literal", "not valid JSON at line 1, byte 19: text that is an invalid JSON literal. Expected the literal 'true'")]
    [InlineData("not an object", "it holds an array, not a JSON object")]
    [InlineData("not UTF-8", "not UTF-8 text at line 1, byte 26")]
    [InlineData("half a character in a name", "a name holds half of a character")]
    [InlineData("just over the cap", "larger than 1 MiB")]
    [InlineData("link to a device", "larger than 1 MiB")]
    public void The_warning_says_where_and_what_the_damage_is(string name, string problem)
    {
        PlantDamagedFile(name);
        using var log = Log.Capture();

        GameSettings.Load(_dir, _ => null);

        Assert.StartsWith($"Settings file {SettingsPath} is damaged ({problem}", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void Saving_keeps_every_other_member_as_it_was_written()
    {
        // Unknown keys, values the game cannot use, a duplicate and text it cannot decode all
        // stay as written; only the saved keys change, every copy of them (the last one wins on load).
        string[] kept =
        [
            "\"feedback_url\": \"https://feedback.example/\u00e9t\u00e9\"",
            "\"request_timeout_seconds\": \"soon\"",
            "\"notes\": {\"by\": [\"me\", 1.50, null]}",
            "\"big\": 123456789012345678901234567890",
            "\"odd\": \"\\ud800\"",
            "\"dup\": 1",
            "\"dup\": 2",
        ];
        // window_width stands first and last, once as unusable text and once as 3; both copies
        // must be replaced where they stand.
        File.WriteAllText(SettingsPath, "{\"window_width\": \"wide\", " + string.Join(", ", kept) + ", \"window_width\": 3}");
        using var log = Log.Capture();

        Assert.True(GameSettings.SaveValues(_dir, WindowSize));

        Assert.Empty(log.Entries);
        string text = File.ReadAllText(SettingsPath);
        foreach (string member in kept)
        {
            // Spaces are dropped on both sides, so the save may lay out members differently. The
            // values must still match character for character: 1.50 keeps its zero and the
            // 30-digit number all its digits.
            Assert.Contains(member.Replace(" ", string.Empty), text.Replace(" ", string.Empty));
        }

        using var doc = JsonDocument.Parse(text);
        var names = doc.RootElement.EnumerateObject().Select(m => m.Name).ToArray();
        // The order shows that existing members keep their places and that window_height, absent
        // before, is added at the end.
        Assert.Equal(["window_width", "feedback_url", "request_timeout_seconds", "notes", "big", "odd", "dup", "dup", "window_width", "window_height"], names);
        var settings = GameSettings.Load(_dir, _ => null);
        Assert.Equal((700, 1100), (settings.WindowWidth, settings.WindowHeight));
        Assert.Equal("https://feedback.example/\u00e9t\u00e9", settings.FeedbackUrl);
        Assert.Equal("2", settings["dup"]);
    }

    /// <summary>
    /// The save uses SettingsPath + ".tmp" as its temporary path. Writing through the link there
    /// would overwrite victim.txt, and moving the link into place would turn the settings path into
    /// a link, so both are checked.
    /// </summary>
    [Fact]
    public void A_link_planted_at_the_temporary_path_is_replaced_not_written_through()
    {
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        File.CreateSymbolicLink(SettingsPath + ".tmp", victim);

        Assert.True(GameSettings.SaveValues(_dir, WindowSize));

        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Null(new FileInfo(SettingsPath).LinkTarget);
        Assert.Equal(700, GameSettings.Load(_dir, _ => null).WindowWidth);
        Assert.False(File.Exists(SettingsPath + ".tmp") || new FileInfo(SettingsPath + ".tmp").LinkTarget is not null);
    }

    /// <summary>
    /// A folder is not set aside as a damaged file would be. Load and SaveValues each find it and
    /// each warn, hence exactly two warnings; the save returns false, and the folder keeps its
    /// contents.
    /// </summary>
    [Fact]
    public void A_settings_path_that_is_a_folder_is_neither_moved_nor_written_over()
    {
        Directory.CreateDirectory(SettingsPath);
        File.WriteAllText(Path.Combine(SettingsPath, "mine.txt"), "kept");
        using var log = Log.Capture();

        var settings = GameSettings.Load(_dir, _ => null);
        bool saved = GameSettings.SaveValues(_dir, WindowSize);

        Assert.False(saved);
        Assert.NotNull(settings.FileProblem);
        Assert.Empty(AsideFiles());
        Assert.Equal("kept", File.ReadAllText(Path.Combine(SettingsPath, "mine.txt")));
        Assert.Collection(
            log.Messages(LogLevel.Warning),
            m => Assert.StartsWith($"Settings file {SettingsPath} cannot be read (it is a folder)", m),
            m => Assert.StartsWith($"Settings file {SettingsPath} cannot be read (it is a folder)", m));
    }
}
