/*
 * Checks that GameSettings.SaveValues merges values into the settings file and that
 * GameSettings.Load reads them back. Every test saves the same PanelValues into a temporary
 * directory of its own, over a good file, a damaged one or none. Load is given a function that
 * looks up environment variables, so the tests decide which ones are set and the machine's real
 * environment has no say.
 */
using System.Text.Json;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Tests.Storage;

public sealed class SettingValueSaveTests : IDisposable
{
    /// <summary>
    /// Covers a boolean, a number and text; the note adds a non-ASCII letter, quotes and a line
    /// break to test the escaping.
    /// </summary>
    private static readonly KeyValuePair<string, SettingValue>[] PanelValues =
    [
        new("sound", false),
        new("sound_volume", 50),
        new("key_steer_left", "J,Left"),
        new("note", "caf\u00e9 \"quoted\"\n"),
    ];

    private readonly string _dir = Directory.CreateTempSubdirectory("tubedive-setting-values-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SettingsPath => Path.Combine(_dir, GameSettings.FileName);

    [Fact]
    public void Each_value_is_written_as_json_of_its_kind_and_reads_back_as_the_game_reads_it()
    {
        // One name here is also in PanelValues and must be overwritten; the other two are not and
        // must survive.
        File.WriteAllText(SettingsPath, "{\"feedback_url\": \"https://f.example/\", \"sound\": true, \"mine\": [1, 2]}");
        using var log = Log.Capture();

        Assert.True(GameSettings.SaveValues(_dir, PanelValues));

        Assert.Empty(log.Entries);
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        var root = doc.RootElement;
        Assert.Equal(JsonValueKind.False, root.GetProperty("sound").ValueKind);
        Assert.Equal(50, root.GetProperty("sound_volume").GetInt32());
        Assert.Equal("J,Left", root.GetProperty("key_steer_left").GetString());
        // The raw text still has its space after the comma, so the untouched value was carried
        // over as written.
        Assert.Equal("[1, 2]", root.GetProperty("mine").GetRawText());
        // Names already in the file keep their places, sound included, and new ones follow in the
        // order of PanelValues.
        Assert.Equal(["feedback_url", "sound", "mine", "sound_volume", "key_steer_left", "note"], root.EnumerateObject().Select(m => m.Name).ToArray());

        var settings = GameSettings.Load(_dir, _ => null);
        Assert.False(settings.GetBool("sound", true));
        Assert.Equal(50, settings.GetInt("sound_volume", 100, 0, 100));
        Assert.Equal("caf\u00e9 \"quoted\"\n", settings["note"]);
        Assert.Equal("https://f.example/", settings.FeedbackUrl);

        // What this run remembers reads exactly as the file will at the next start.
        var remembered = GameSettings.FromValues(new Dictionary<string, string>());
        foreach (var (name, value) in PanelValues)
        {
            remembered.Remember(name, value);
            // The indexer gives each value as text, such as "false" or "50", so both sides must
            // agree on the spelling as well as the meaning.
            Assert.Equal(settings[name], remembered[name]);
        }
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_values_still_saved()
    {
        // The text stops before the value of sound, so it does not parse as JSON.
        File.WriteAllText(SettingsPath, "{\"window_width\": 700, \"sound\": ");
        using var log = Log.Capture();

        Assert.True(GameSettings.SaveValues(_dir, PanelValues));

        // The end of the kept file's name varies, hence the pattern; Single also checks that just
        // one copy was made.
        string aside = Assert.Single(Directory.GetFiles(_dir, GameSettings.FileName + ".corrupt-*"));
        Assert.Equal("{\"window_width\": 700, \"sound\": ", File.ReadAllText(aside));
        Assert.StartsWith($"Settings file {SettingsPath} is damaged (", Assert.Single(log.Messages(LogLevel.Warning)));
        var settings = GameSettings.Load(_dir, _ => null);
        Assert.Equal(("false", "50"), (settings["sound"], settings["sound_volume"]));
    }

    [Fact]
    public void An_environment_variable_still_wins_over_a_saved_value()
    {
        Assert.True(GameSettings.SaveValues(_dir, PanelValues));

        // The setting sound_volume is looked up as TUBEDIVE_SOUND_VOLUME. The file says 50 and the
        // variable 20, so 20 is expected, while sound has no variable and keeps its saved false.
        var settings = GameSettings.Load(_dir, name => name == "TUBEDIVE_SOUND_VOLUME" ? "20" : null);

        Assert.Equal(20, settings.GetInt("sound_volume", 100, 0, 100));
        Assert.False(settings.GetBool("sound", true));
    }
}
