/*
 * Checks PreferenceStore against the files it leaves on disk. Each test builds a store on the data
 * directory of its own TempDirectory, changes some values, then opens a second store there or
 * compares the text of prefs.json. The two stores share nothing but the directory, so what the
 * second one returns was read back from the file. Tests that capture the log do so just before the
 * step under test, and use it to show that the step was silent or gave the expected message.
 */
using System.Text;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, each InlineData row included,
    /// so no case sees another's files.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// ReadAllText drops a byte order mark, so this text cannot reveal one; the UTF-8 test compares
    /// raw bytes for that reason.
    /// </summary>
    private string FileText() => File.ReadAllText(_dir.File("prefs.json"), Encoding.UTF8);

    [Fact]
    public void Values_of_every_kind_survive_a_new_store_on_the_same_directory()
    {
        var store = new PreferenceStore(_dir.Path);
        store.SetInt("LOW", int.MinValue);
        store.SetInt("HIGH", int.MaxValue);
        store.SetFloat("VOLUME", 0.75f);
        store.SetString("NAME", "diver");
        store.SetString("EMPTY", "");

        var reopened = new PreferenceStore(_dir.Path);

        Assert.Equal(int.MinValue, reopened.GetInt("LOW"));
        Assert.Equal(int.MaxValue, reopened.GetInt("HIGH"));
        Assert.Equal(0.75f, reopened.GetFloat("VOLUME"));
        Assert.Equal("diver", reopened.GetString("NAME"));
        Assert.True(reopened.HasKey("EMPTY"));
        Assert.Equal(PreferenceKind.String, reopened.KindOf("EMPTY"));
        Assert.Equal(PreferenceKind.Int, reopened.KindOf("LOW"));
        Assert.Equal(PreferenceKind.Float, reopened.KindOf("VOLUME"));

        // Absent keys and keys of another kind give the caller's default.
        Assert.False(reopened.HasKey("MISSING"));
        Assert.Null(reopened.KindOf("MISSING"));
        Assert.Equal(5, reopened.GetInt("MISSING", 5));
        Assert.Equal(-1, reopened.GetInt("NAME", -1));
        Assert.Equal(2.5f, reopened.GetFloat("LOW", 2.5f));
        Assert.Equal("none", reopened.GetString("VOLUME", "none"));
        Assert.Equal("", reopened.GetString("MISSING"));
    }

    [Fact]
    public void File_is_one_compact_object_with_all_three_kinds_in_insertion_order()
    {
        var store = new PreferenceStore(_dir.Path);
        store.SetInt("CURRENT_LEVEL", 1);
        store.SetInt("IS_REVIEW", 0);
        store.SetString("LEVEL_DATA", "{\"levelList\":[1,2,3,4,5,6,7],\"currentLevelId\":0}");

        // LEVEL_DATA is itself JSON text but is stored as a plain string, so its quotes are
        // escaped in the file; the C# literal escapes that once more, which is why one quote
        // appears here as three backslashes and a quote.
        Assert.Equal(
            "{\"int\":{\"CURRENT_LEVEL\":1,\"IS_REVIEW\":0},\"float\":{},"
            + "\"string\":{\"LEVEL_DATA\":\"{\\\"levelList\\\":[1,2,3,4,5,6,7],\\\"currentLevelId\\\":0}\"}}",
            FileText());

        // A changed value keeps its place; a key that changes kind moves to its new kind.
        store.SetInt("CURRENT_LEVEL", 2);
        // IS_REVIEW was an int until now. It leaves that object and becomes the first float, ahead
        // of SPEED, which is set after it.
        store.SetFloat("IS_REVIEW", 0.5f);
        store.SetFloat("SPEED", -3.25f);
        Assert.Equal(
            "{\"int\":{\"CURRENT_LEVEL\":2},\"float\":{\"IS_REVIEW\":0.5,\"SPEED\":-3.25},"
            + "\"string\":{\"LEVEL_DATA\":\"{\\\"levelList\\\":[1,2,3,4,5,6,7],\\\"currentLevelId\\\":0}\"}}",
            FileText());

        // An emptied store still writes its three kind objects, not an empty file.
        store.DeleteAll();
        Assert.Equal("{\"int\":{},\"float\":{},\"string\":{}}", FileText());
    }

    [Fact]
    public void Text_is_stored_as_utf8_with_only_the_escapes_json_requires()
    {
        // Mixes characters of two, three and four UTF-8 bytes (ë, 日, 🐠) with those JSON must
        // escape: the quote, the backslash and control characters.
        const string name = "Zoë 日本語 🐠 \"quoted\" back\\slash\nline\ttab\u0001";
        var store = new PreferenceStore(_dir.Path);
        store.SetString("NAME", name);
        store.SetInt("ÉCHELLE", 3);

        byte[] bytes = File.ReadAllBytes(_dir.File("prefs.json"));
        string expected = "{\"int\":{\"ÉCHELLE\":3},\"float\":{},\"string\":{\"NAME\":"
            + "\"Zoë 日本語 🐠 \\\"quoted\\\" back\\\\slash\\nline\\ttab\\u0001\"}}";
        Assert.Equal(Encoding.UTF8.GetBytes(expected), bytes);

        var reopened = new PreferenceStore(_dir.Path);
        Assert.Equal(name, reopened.GetString("NAME"));
        Assert.Equal(3, reopened.GetInt("ÉCHELLE"));

        // Half of a surrogate pair is not text: it is stored as the replacement character.
        using var log = Log.Capture();
        // The key ends in a lone high surrogate and the value holds a lone low one. Both are
        // replaced, so the lookup in the new store has to use the replaced key, and the change is
        // made without a log entry.
        reopened.SetString("BROKEN\ud800", "a\udc00b");
        Assert.Equal("a\ufffdb", new PreferenceStore(_dir.Path).GetString("BROKEN\ufffd"));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1e-7f)]
    [InlineData(1f / 3f)]
    [InlineData(123456.79f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    public void Floats_read_back_bit_for_bit(float value)
    {
        new PreferenceStore(_dir.Path).SetFloat("F", value);

        // With NaN as the default, a key that was not stored cannot pass for any of the rows.
        float read = new PreferenceStore(_dir.Path).GetFloat("F", float.NaN);

        // Bits are compared because -0f equals 0f as a number, so a lost sign would go unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void A_key_holds_one_kind_and_setting_another_kind_replaces_it()
    {
        var store = new PreferenceStore(_dir.Path);
        store.SetInt("K", 7);
        store.SetString("K", "seven");

        Assert.Equal(PreferenceKind.String, store.KindOf("K"));
        // This 0 is GetInt's default: the 7 was dropped when the string took over the key.
        Assert.Equal(0, store.GetInt("K"));
        Assert.Equal("seven", store.GetString("K"));

        store.SetFloat("K", 7.5f);
        var reopened = new PreferenceStore(_dir.Path);
        Assert.Equal(PreferenceKind.Float, reopened.KindOf("K"));
        Assert.Equal(7.5f, reopened.GetFloat("K"));
        Assert.Equal("", reopened.GetString("K"));
        // The raw text shows that the earlier kinds are gone from the file too, not just hidden by
        // the lookup.
        Assert.Equal("{\"int\":{},\"float\":{\"K\":7.5},\"string\":{}}", FileText());
    }

    [Fact]
    public void Deleting_keys_is_written_to_disk()
    {
        var store = new PreferenceStore(_dir.Path);
        store.SetInt("A", 1);
        store.SetString("B", "b");
        store.DeleteKey("A");
        // Deleting an absent key must neither throw nor disturb the other keys.
        store.DeleteKey("NOT_THERE");

        var reopened = new PreferenceStore(_dir.Path);
        Assert.False(reopened.HasKey("A"));
        Assert.Equal("b", reopened.GetString("B"));

        reopened.DeleteAll();
        Assert.False(new PreferenceStore(_dir.Path).HasKey("B"));
    }

    [Fact]
    public void The_previous_file_is_kept_as_the_backup()
    {
        var store = new PreferenceStore(_dir.Path);
        store.SetInt("A", 1);
        // The first write has no earlier file to keep, so no backup may exist yet.
        Assert.False(File.Exists(_dir.File("prefs.json.bak")));
        string first = FileText();

        store.SetInt("A", 2);

        Assert.Equal(first, File.ReadAllText(_dir.File("prefs.json.bak")));
        Assert.Equal("{\"int\":{\"A\":2},\"float\":{},\"string\":{}}", FileText());
        // The exact listing also proves that no temporary file is left over. It is sorted because
        // GetFiles promises no order.
        Assert.Equal(
            ["prefs.json", "prefs.json.bak"],
            Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("prefs.json.tmp")]
    [InlineData("prefs.json.bak.tmp")]
    public void A_link_planted_at_a_temporary_file_is_removed_and_its_target_left_alone(string name)
    {
        var store = new PreferenceStore(_dir.Path);
        // Puts a real prefs.json in place, so the next change has both a file to replace and a
        // backup to make.
        store.SetInt("A", 1);
        // The target sits in Root, beside the data directory, so the listing at the end does not
        // include it.
        string victim = Path.Combine(_dir.Root, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        // Writing to this name by simply opening it would follow the link and overwrite the
        // target.
        File.CreateSymbolicLink(_dir.File(name), victim);
        using var log = Log.Capture();

        store.SetInt("A", 2);

        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Empty(log.Entries);
        // Reading follows links, so the text checks alone would also pass if the link had been
        // moved onto the final name; a null LinkTarget rules that out.
        Assert.Null(new FileInfo(store.FilePath).LinkTarget);
        Assert.Null(new FileInfo(_dir.File("prefs.json.bak")).LinkTarget);
        Assert.Equal("{\"int\":{\"A\":2},\"float\":{},\"string\":{}}", FileText());
        Assert.Equal("{\"int\":{\"A\":1},\"float\":{},\"string\":{}}", File.ReadAllText(_dir.File("prefs.json.bak")));
        Assert.Equal(
            ["prefs.json", "prefs.json.bak"],
            Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Changes_applied_together_reach_the_disk_in_one_write()
    {
        var store = new PreferenceStore(_dir.Path);
        store.SetInt("LEVEL", 10);
        store.SetString("ORDER", "old");
        store.SetInt("GONE", 1);
        string before = FileText();
        using var log = Log.Capture();

        var changes = new PreferenceChanges()
            .SetInt("LEVEL", 11)
            .SetString("ORDER", "new")
            .DeleteKey("GONE")
            .SetFloat("SPEED", float.NaN)
            .SetFloat("VOLUME", 0.5f);
        store.Apply(changes);

        // Count covers the changes asked for, including the refused one, and Apply does not clear
        // them.
        Assert.Equal(5, changes.Count);
        Assert.Equal("{\"int\":{\"LEVEL\":11},\"float\":{\"VOLUME\":0.5},\"string\":{\"ORDER\":\"new\"}}", FileText());

        // One write: the backup is the file from before all of them, not a state in between.
        Assert.Equal(before, File.ReadAllText(_dir.File("prefs.json.bak")));
        Assert.Equal("Preference SPEED not stored: NaN is not a finite number", Assert.Single(log.Entries).Message);

        // Changes that change nothing write nothing.
        string after = FileText();
        // LEVEL is already 11 and GONE is already deleted, so neither change has an effect.
        store.Apply(new PreferenceChanges().SetInt("LEVEL", 11).DeleteKey("GONE"));
        // A write would have turned the current file into the backup, so the old backup proves
        // that none took place; the file's own text would look the same either way.
        Assert.Equal(before, File.ReadAllText(_dir.File("prefs.json.bak")));
        Assert.Equal(after, FileText());
    }

    [Fact]
    public void Values_too_large_for_the_file_are_kept_in_memory_and_never_replace_the_file_on_disk()
    {
        var store = new PreferenceStore(_dir.Path);
        store.SetInt("LEVEL", 13);
        string before = FileText();
        using var log = Log.Capture();

        // The characters alone take 8,388,608 bytes, exactly 8 MiB, so the key and the JSON around
        // them push the file over the limit.
        store.SetString("HUGE", new string('x', 8 * 1024 * 1024));

        Assert.True(store.LastWriteFailed);
        Assert.Contains(
            log.Messages(LogLevel.Error),
            m => m.StartsWith($"Could not write preference file {store.FilePath} (the values take ", StringComparison.Ordinal)
                && m.Contains("more than the 8 MiB a preference file may hold", StringComparison.Ordinal));
        Assert.Equal(before, FileText());
        Assert.Equal(13, new PreferenceStore(_dir.Path).GetInt("LEVEL"));

        // Without the huge value the contents fit again, so this change is written, clears the
        // failure flag and gives the same text as before.
        store.DeleteKey("HUGE");
        Assert.False(store.LastWriteFailed);
        Assert.Equal(before, FileText());
    }

    [Fact]
    public void A_float_that_is_not_finite_is_refused_with_a_warning()
    {
        var store = new PreferenceStore(_dir.Path);
        store.SetFloat("F", 1f);
        using var log = Log.Capture();

        store.SetFloat("F", float.NaN);
        store.SetFloat("G", float.PositiveInfinity);

        Assert.True(log.Contains(LogLevel.Warning, "Preference F not stored: NaN is not a finite number"));
        Assert.True(log.Contains(LogLevel.Warning, "Preference G not stored: Infinity is not a finite number"));
        // The refused NaN leaves the earlier 1 in place, while G, which had no earlier value,
        // stays absent.
        Assert.Equal(1f, new PreferenceStore(_dir.Path).GetFloat("F"));
        Assert.False(store.HasKey("G"));
    }

    [Fact]
    public void A_data_directory_that_does_not_exist_yet_is_created()
    {
        // Neither level exists, so the parent has to be created as well.
        string nested = Path.Combine(_dir.Path, "a", "b");

        var store = new PreferenceStore(nested);
        store.SetInt("A", 1);

        Assert.Equal(Path.Combine(nested, "prefs.json"), store.FilePath);
        Assert.Equal(nested, store.DataDirectory);
        Assert.Equal(1, new PreferenceStore(nested).GetInt("A"));
    }

    [Fact]
    public void Writes_from_several_threads_all_reach_the_file()
    {
        var store = new PreferenceStore(_dir.Path);
        using var log = Log.Capture();

        // The four workers share one store and write 25 keys each, 100 in all. Parallel.For
        // returns only when all have finished, so the file is complete when it is read below.
        Parallel.For(0, 4, thread =>
        {
            for (int i = 0; i < 25; i++)
            {
                store.SetInt($"T{thread}_{i}", i);
            }
        });

        Assert.Empty(log.Entries);
        var reopened = new PreferenceStore(_dir.Path);
        for (int thread = 0; thread < 4; thread++)
        {
            for (int i = 0; i < 25; i++)
            {
                // The default of -1 tells a lost key from a stored 0, which is the value at i = 0.
                Assert.Equal(i, reopened.GetInt($"T{thread}_{i}", -1));
            }
        }
    }
}
