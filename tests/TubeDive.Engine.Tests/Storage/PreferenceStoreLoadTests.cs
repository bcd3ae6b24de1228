/*
 * Checks what a PreferenceStore does on construction with whatever lies at prefs.json and
 * prefs.json.bak: load it, skip single entries, move a damaged file aside, fall back to the backup
 * or start empty. The tests lay files in a temporary directory, begin capturing the log, and only
 * then construct the store, because loading and its messages happen in the constructor. They then
 * compare values, messages and the files on disk. Several go on to call SetInt and open a second
 * store, to show what the next write leaves behind. xUnit builds a new instance for each test
 * case, so no directory is shared between cases.
 */
using System.Text;
using System.Text.RegularExpressions;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Tests.Storage;

public sealed partial class PreferenceStoreLoadTests : IDisposable
{
    /// <summary>
    /// The two good files hold different keys, so HasKey on FROM_FILE or FROM_BACKUP tells which of
    /// them was loaded.
    /// </summary>
    private const string GoodFile = "{\"int\":{\"FROM_FILE\":1},\"float\":{},\"string\":{}}";
    private const string GoodBackup = "{\"int\":{\"FROM_BACKUP\":7},\"float\":{},\"string\":{}}";
    /// <summary>
    /// Breaks off inside a member name, after a complete FROM_FILE entry. That entry must still not
    /// be loaded: malformed JSON is given up whole.
    /// </summary>
    private const string CutShort = "{\"int\":{\"FROM_FILE\":1},\"fl";

    private readonly TempDirectory _dir = new();

    /// <summary>
    /// These states are constants because attribute arguments must be; Lay turns them into files.
    /// </summary>
    private const string Missing = "missing";
    private const string Good = "good";
    private const string Damaged = "damaged";

    private string FilePath => _dir.File("prefs.json");

    private string BackupPath => _dir.File("prefs.json.bak");

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string, string, bool> DamagedFiles()
    {
        // Only a file whose shape is lost is damaged whole; one bad entry is skipped on its own.
        (string Content, string Problem)[] cases =
        [
            ("", "the file is empty"),
            (CutShort, "not valid JSON: cut short or malformed at line 1, byte "),
            ("not JSON at all", "not valid JSON: cut short or malformed at line 1, byte "),
            ("{\"int\":{\"FROM_FILE\":1,},\"float\":{},\"string\":{}}", "not valid JSON: cut short or malformed at line 1, byte "),
            ("[{\"int\":{}}]", "the top level is an array, not an object"),
            ("42", "the top level is 42, not an object"),
            ("{\"int\":\"FROM_FILE\",\"float\":{},\"string\":{}}", "member \"int\" is a string, not an object"),
            ("{\"int\":{},\"float\":[],\"string\":{}}", "member \"float\" is an array, not an object"),
            ("{\"int\":{},\"float\":{},\"string\":null}", "member \"string\" is null, not an object"),
        ];
        // Each of the nine cases is added twice, without and with a good backup, which makes 18
        // rows.
        var data = new TheoryData<string, string, bool>();
        foreach (var (content, problem) in cases)
        {
            data.Add(content, problem, false);
            data.Add(content, problem, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_reported_and_the_backup_used_if_good(
        string content, string problem, bool withBackup)
    {
        File.WriteAllText(FilePath, content);
        if (withBackup)
        {
            File.WriteAllText(BackupPath, GoodBackup);
        }

        using var log = Log.Capture();
        var store = new PreferenceStore(_dir.Path);

        // Moved, not copied. Restoring from the backup does not write prefs.json again by itself;
        // that waits for the next SetInt.
        Assert.False(File.Exists(FilePath));
        string aside = Assert.Single(AsideFiles());
        Assert.Matches(CorruptName(), Path.GetFileName(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        // The filter leaves out the second warning, which tells where the values came from. The
        // problem is matched as a prefix because the text for malformed JSON goes on with a byte
        // position that the rows do not give.
        string warning = Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith($"Preference file {FilePath} is damaged", StringComparison.Ordinal));
        Assert.StartsWith($"Preference file {FilePath} is damaged ({problem}", warning);
        Assert.EndsWith($"); kept aside as {aside}", warning);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.False(store.HasKey("FROM_FILE"));
        if (withBackup)
        {
            Assert.Equal(7, store.GetInt("FROM_BACKUP"));
            Assert.True(log.Contains(LogLevel.Warning, $"Preferences restored from the backup {BackupPath}"));
        }
        else
        {
            Assert.False(store.HasKey("FROM_BACKUP"));
            Assert.True(log.Contains(LogLevel.Warning, $"Preferences start empty: no usable backup of {FilePath}"));
        }

        // The next write starts a good file from the values in use; the damaged one stays aside.
        store.SetInt("AFTER", 2);
        // Clearing after the write means the empty log below speaks for the second load alone.
        log.Clear();
        var reopened = new PreferenceStore(_dir.Path);
        Assert.Empty(log.Entries);
        // With a backup, its values are carried into the new file ahead of AFTER; without one,
        // only AFTER is there.
        Assert.Equal(
            withBackup
                ? "{\"int\":{\"FROM_BACKUP\":7,\"AFTER\":2},\"float\":{},\"string\":{}}"
                : "{\"int\":{\"AFTER\":2},\"float\":{},\"string\":{}}",
            File.ReadAllText(FilePath));
        Assert.Equal(2, reopened.GetInt("AFTER"));
        // Neither the write nor the second load may add another aside file or alter the first.
        Assert.Equal(content, File.ReadAllText(Assert.Single(AsideFiles())));
    }

    /// <summary>
    /// One entry that cannot be read, put into a file whose other entries are good (one of each
    /// kind, one of them beside the bad entry). "&lt;FF&gt;" stands for a byte that is not UTF-8.
    /// </summary>
    public static TheoryData<string, string, string> UnreadableEntries() => new()
    {
        { "float", "\"FOO\":\"x\"", "float entry \"FOO\" is a string, not a finite 32-bit number" },
        { "int", "\"A\":1.5", "int entry \"A\" is 1.5, not a 32-bit whole number" },
        { "int", "\"A\":4294967296", "int entry \"A\" is 4294967296, not a 32-bit whole number" },
        { "int", "\"A\":\"1\"", "int entry \"A\" is a string, not a 32-bit whole number" },
        { "int", "\"A\":{\"nested\":[1,2]}", "int entry \"A\" is an object, not a 32-bit whole number" },
        { "int", "\"A\":1" + new string('0', 400), "int entry \"A\" is 10000000000000000000000000000000…, not a 32-bit whole number" },
        { "float", "\"A\":\"0.5\"", "float entry \"A\" is a string, not a finite 32-bit number" },
        { "float", "\"A\":1e39", "float entry \"A\" is 1e39, not a finite 32-bit number" },
        { "float", "\"A\":true", "float entry \"A\" is true, not a finite 32-bit number" },
        { "string", "\"A\":null", "string entry \"A\" is null, not a string" },
        { "string", "\"A\":7", "string entry \"A\" is 7, not a string" },
        { "string", "\"A\":\"\\ud800\"", "string entry \"A\" is text that is not valid UTF-8" },
        { "string", "\"A\":\"x<FF>y\"", "string entry \"A\" is text that is not valid UTF-8" },
        { "int", "\"\\ud800\":1", "an int entry has a name that is not valid UTF-8" },
        { "string", "\"<FF>\":\"x\"", "a string entry has a name that is not valid UTF-8" },
        { "int", "\"A\\nB\\u0007\":true", "int entry \"A\\nB\\u0007\" is true, not a 32-bit whole number" },
        { "int", "\"" + new string('K', 5000) + "\":false", "int entry \"" + new string('K', 40) + "…\" is false, not a 32-bit whole number" },
    };

    [Theory]
    [MemberData(nameof(UnreadableEntries))]
    public void An_entry_that_cannot_be_read_is_skipped_with_a_warning_and_the_rest_of_the_file_is_kept(
        string member, string badEntry, string problem)
    {
        // Written as bytes, since a lone 0xFF cannot be put into a file by way of a UTF-8 encoded
        // string.
        byte[] content = Bytes(WithEntry(member, badEntry));
        File.WriteAllBytes(FilePath, content);
        // The backup is a decoy: one bad entry must not cause a fallback, so FROM_BACKUP has to
        // stay absent below.
        File.WriteAllText(BackupPath, GoodBackup);
        using var log = Log.Capture();

        var store = new PreferenceStore(_dir.Path);

        Assert.Equal($"Preference file {FilePath}: {problem}; the entry is skipped", Assert.Single(log.Entries).Message);
        Assert.Equal(LogLevel.Warning, log.Entries[0].Level);
        Assert.Equal(13, store.GetInt("LEVEL"));
        Assert.Equal(7, store.GetInt("AFTER"));
        Assert.Equal(0.5f, store.GetFloat("VOLUME"));
        Assert.Equal("x", store.GetString("ORDER"));
        // A skipped entry counts as absent, not as present with a default value.
        Assert.False(store.HasKey("A"));
        Assert.False(store.HasKey("FOO"));
        Assert.False(store.HasKey("FROM_BACKUP"));
        Assert.Empty(AsideFiles());
        // Loading leaves the file untouched, bad entry included, until something is written.
        Assert.Equal(content, File.ReadAllBytes(FilePath));

        // The next write keeps the good entries; the file as it was becomes the backup.
        store.SetInt("NEXT", 1);
        // The backup is the former file byte for byte, so the unreadable entry survives there and
        // the earlier backup is replaced.
        Assert.Equal(content, File.ReadAllBytes(BackupPath));
        log.Clear();
        var reopened = new PreferenceStore(_dir.Path);
        Assert.Empty(log.Entries);
        // The skipped entry is gone from the new file, and the kept ones hold their order, with
        // NEXT added last.
        Assert.Equal(
            "{\"int\":{\"LEVEL\":13,\"AFTER\":7,\"NEXT\":1},\"float\":{\"VOLUME\":0.5},\"string\":{\"ORDER\":\"x\"}}",
            File.ReadAllText(FilePath));
        Assert.Equal(13, reopened.GetInt("LEVEL"));
    }

    [Fact]
    public void Many_unreadable_entries_give_a_few_warnings_and_one_count_of_the_rest()
    {
        var bad = string.Join(",", Enumerable.Range(0, 25).Select(i => $"\"BAD{i}\":\"x\""));
        File.WriteAllText(FilePath, "{\"int\":{\"LEVEL\":13," + bad + "},\"float\":{},\"string\":{}}");
        using var log = Log.Capture();

        var store = new PreferenceStore(_dir.Path);

        Assert.Equal(13, store.GetInt("LEVEL"));
        string[] warnings = log.Messages(LogLevel.Warning).ToArray();
        // Of the 25 bad entries, BAD0 to BAD9 get a warning each and the other 15 share one: 10 +
        // 1 = 11.
        Assert.Equal(11, warnings.Length);
        Assert.Equal($"Preference file {FilePath}: int entry \"BAD0\" is a string, not a 32-bit whole number; the entry is skipped", warnings[0]);
        Assert.Equal($"Preference file {FilePath}: int entry \"BAD9\" is a string, not a 32-bit whole number; the entry is skipped", warnings[9]);
        Assert.Equal($"Preference file {FilePath}: 15 more entries cannot be read and are skipped", warnings[10]);
        Assert.Empty(AsideFiles());
    }

    /// <summary>
    /// The limit is inclusive: 8,388,608 bytes load and one byte more does not. The content is
    /// plain ASCII, so the padded string's length is also the file's size in bytes.
    /// </summary>
    [Theory]
    [InlineData(8 * 1024 * 1024, true)]
    [InlineData((8 * 1024 * 1024) + 1, false)]
    public void A_file_up_to_8_MiB_is_read_and_a_larger_one_is_kept_aside_unread(int size, bool read)
    {
        // Good JSON either way: only its size tells the two apart.
        File.WriteAllText(FilePath, GoodFile + new string(' ', size - GoodFile.Length));
        File.WriteAllText(BackupPath, GoodBackup);
        using var log = Log.Capture();

        var store = new PreferenceStore(_dir.Path);

        Assert.Equal(read, store.HasKey("FROM_FILE"));
        Assert.Equal(!read, store.HasKey("FROM_BACKUP"));
        if (read)
        {
            Assert.Empty(log.Entries);
            Assert.Empty(AsideFiles());
            return;
        }

        string aside = Assert.Single(AsideFiles());
        // An unchanged length shows that the oversized file is set aside whole, not cut down to
        // the limit.
        Assert.Equal(size, new FileInfo(aside).Length);
        Assert.True(log.Contains(
            LogLevel.Warning,
            $"Preference file {FilePath} is damaged (it is larger than the 8 MiB a preference file may hold); kept aside as {aside}"));
        Assert.True(log.Contains(LogLevel.Warning, $"Preferences restored from the backup {BackupPath}"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_to_an_endless_device_is_kept_aside_unread_and_the_backup_tried(bool backupIsALinkToo)
    {
        // Reading this device never reaches an end, so a reader that waits for the end of the file
        // before judging it would never return.
        File.CreateSymbolicLink(FilePath, "/dev/zero");
        if (backupIsALinkToo)
        {
            File.CreateSymbolicLink(BackupPath, "/dev/zero");
        }
        else
        {
            File.WriteAllText(BackupPath, GoodBackup);
        }

        using var log = Log.Capture();

        var store = new PreferenceStore(_dir.Path);

        Assert.Equal(!backupIsALinkToo, store.HasKey("FROM_BACKUP"));
        Assert.Equal(backupIsALinkToo ? 2 : 1, AsideFiles().Length);
        // The link itself is renamed, still pointing at the device; its target is not copied.
        Assert.All(AsideFiles(), f => Assert.Equal("/dev/zero", new FileInfo(f).LinkTarget));
        Assert.True(log.Contains(LogLevel.Warning, backupIsALinkToo
            ? $"Preferences start empty: no usable backup of {FilePath}"
            : $"Preferences restored from the backup {BackupPath}"));
        Assert.Empty(log.Messages(LogLevel.Error));

        // The next write makes plain files again.
        store.SetInt("AFTER", 1);
        // A null LinkTarget means the path is no longer a link, so the write replaced the link and
        // did not go through it to the device.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(1, new PreferenceStore(_dir.Path).GetInt("AFTER"));
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_the_file_does_not_hold_up_the_start()
    {
        // The command must have finished before the store is built, or the pipe might not exist
        // yet and the file would merely count as missing.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", FilePath))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        File.WriteAllText(BackupPath, GoodBackup);
        using var log = Log.Capture();

        // Runs on another thread so that a constructor that blocks leaves this method free to time
        // out.
        var opening = Task.Run(() => new PreferenceStore(_dir.Path));
        try
        {
            // Nothing ever writes to the pipe: waiting for a writer would wait for ever.
            Assert.Same(opening, await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))));
        }
        finally
        {
            // Opening a pipe for reading can block until something opens it for writing; disposing
            // the writer at once then gives the reader an end of file.
            if (!opening.IsCompleted)
            {
                // Let the stuck reader go, so the test run can end.
                using var writer = new FileStream(FilePath, FileMode.Open, FileAccess.Write);
            }
        }

        // WhenAny does not rethrow, so a constructor that failed would pass the check above;
        // awaiting the task here brings its exception out.
        Assert.Equal(7, (await opening).GetInt("FROM_BACKUP"));
        Assert.Single(AsideFiles());
        Assert.True(log.Contains(LogLevel.Warning, $"Preferences restored from the backup {BackupPath}"));
    }

    /// <summary>
    /// A good file beside a damaged backup expects silence, because the backup is not looked at
    /// while the file loads. Both missing is silent too, as on a first start.
    /// </summary>
    [Theory]
    [InlineData(Good, Good, "FROM_FILE", 0, 0)]
    [InlineData(Good, Damaged, "FROM_FILE", 0, 0)]
    [InlineData(Missing, Missing, null, 0, 0)]
    [InlineData(Missing, Good, "FROM_BACKUP", 0, 1)]
    [InlineData(Missing, Damaged, null, 1, 0)]
    [InlineData(Damaged, Damaged, null, 3, 0)]
    public void Loading_falls_back_from_the_file_to_the_backup_to_an_empty_store(
        string file, string backup, string? keyFound, int warnings, int infos)
    {
        Lay(FilePath, file, GoodFile);
        Lay(BackupPath, backup, GoodBackup);
        using var log = Log.Capture();

        var store = new PreferenceStore(_dir.Path);

        Assert.Equal(keyFound == "FROM_FILE", store.HasKey("FROM_FILE"));
        Assert.Equal(keyFound == "FROM_BACKUP", store.HasKey("FROM_BACKUP"));
        Assert.Equal(warnings, log.Messages(LogLevel.Warning).Count());
        Assert.Equal(infos, log.Messages(LogLevel.Info).Count());
        Assert.Empty(log.Messages(LogLevel.Error));
        if (file == Missing && backup == Good)
        {
            Assert.True(log.Contains(
                LogLevel.Info,
                $"Preference file {FilePath} is missing; preferences restored from the backup {BackupPath}"));
        }

        // A good file is never moved; a damaged one is moved aside only once it has been read.
        bool backupRead = file != Good;
        // Also false when a missing file was restored from a good backup: the values are then in
        // memory, and prefs.json is not recreated by loading.
        Assert.Equal(file == Good, File.Exists(FilePath));
        // A damaged backup stays in place only if it was not read. Good with Damaged leaves it
        // there and no aside files; Missing with Damaged moves it, giving one; Damaged with
        // Damaged gives two.
        Assert.Equal(backup == Good || (backup == Damaged && !backupRead), File.Exists(BackupPath));
        string[] aside = AsideFiles().Select(f => Path.GetFileName(f)).ToArray();
        // The two prefixes cannot be confused: an aside backup has "bak" where an aside file has
        // "corrupt".
        Assert.Equal(file == Damaged, aside.Any(n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal)));
        Assert.Equal(backup == Damaged && backupRead, aside.Any(n => n.StartsWith("prefs.json.bak.corrupt-", StringComparison.Ordinal)));
        Assert.Equal((file == Damaged ? 1 : 0) + (backup == Damaged && backupRead ? 1 : 0), aside.Length);
    }

    [Fact]
    public void Temporary_files_left_by_an_earlier_crash_are_ignored_and_replaced()
    {
        File.WriteAllText(FilePath, GoodFile);
        File.WriteAllText(_dir.File("prefs.json.tmp"), "{\"int\":{\"HALF");
        File.WriteAllText(_dir.File("prefs.json.bak.tmp"), "{\"in");
        using var log = Log.Capture();

        var store = new PreferenceStore(_dir.Path);
        Assert.Equal(1, store.GetInt("FROM_FILE"));
        store.SetInt("NEXT", 2);

        Assert.Empty(log.Entries);
        // Listing the whole directory shows that both .tmp files are gone and nothing else was
        // left. The names are sorted because GetFiles promises no order.
        Assert.Equal(
            ["prefs.json", "prefs.json.bak"],
            Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The backup holds the file as it was before SetInt, not the half-written text of the old
        // temporary file.
        Assert.Equal(GoodFile, File.ReadAllText(BackupPath));
    }

    [Fact]
    public void Unknown_top_level_members_are_ignored_and_missing_kinds_are_empty()
    {
        // The number under "version" draws no complaint, while a known kind that is present must
        // be an object: "string":null counts as damage, but a missing "int" is just empty.
        File.WriteAllText(FilePath, "{\"version\":3,\"string\":{\"S\":\"s\"}}");
        using var log = Log.Capture();

        var store = new PreferenceStore(_dir.Path);

        Assert.Empty(log.Entries);
        Assert.Equal("s", store.GetString("S"));
    }

    /// <summary>
    /// Anchored at both ends, so an extra suffix on the name fails. The regex source generator
    /// supplies the body, which is why the class is partial.
    /// </summary>
    [GeneratedRegex(@"^prefs\.json\.corrupt-\d{8}T\d{9}Z$")]
    private static partial Regex CorruptName();

    /// <summary>
    /// Puts the bad entry between good ones for int, last for float and first for string, so the
    /// reader has to carry on correctly from each position. In the returned string, doubled braces
    /// are literal JSON braces and the innermost pair inserts the text.
    /// </summary>
    private static string WithEntry(string member, string badEntry)
    {
        string ints = member == "int" ? $"\"LEVEL\":13,{badEntry},\"AFTER\":7" : "\"LEVEL\":13,\"AFTER\":7";
        string floats = member == "float" ? $"\"VOLUME\":0.5,{badEntry}" : "\"VOLUME\":0.5";
        string strings = member == "string" ? $"{badEntry},\"ORDER\":\"x\"" : "\"ORDER\":\"x\"";
        return $"{{\"int\":{{{ints}}},\"float\":{{{floats}}},\"string\":{{{strings}}}}}";
    }

    /// <summary>
    /// Encodes the text as UTF-8 but turns each "&lt;FF&gt;" marker into the single byte 0xFF,
    /// which no valid UTF-8 contains. For example, x&lt;FF&gt;y becomes the three bytes 78 FF 79 in
    /// hex.
    /// </summary>
    private static byte[] Bytes(string content)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(content);
        var bytes = new List<byte>(utf8.Length);
        ReadOnlySpan<byte> marker = "<FF>"u8;
        for (int i = 0; i < utf8.Length; i++)
        {
            if (utf8.AsSpan(i).StartsWith(marker))
            {
                bytes.Add(0xFF);
                // Skips three of the marker's four bytes; the loop's own i++ skips the fourth.
                i += marker.Length - 1;
            }
            else
            {
                bytes.Add(utf8[i]);
            }
        }

        return [.. bytes];
    }

    /// <summary>
    /// The pattern matches both prefs.json.corrupt- and prefs.json.bak.corrupt- names, so counts
    /// taken from it cover the file and the backup together.
    /// </summary>
    private string[] AsideFiles() => Directory.GetFiles(_dir.Path, "*.corrupt-*");

    /// <summary>
    /// Missing writes nothing, and a state other than Missing or Good gets the cut-short text, so a
    /// misspelt state would count as damaged.
    /// </summary>
    private static void Lay(string path, string state, string goodContent)
    {
        if (state != Missing)
        {
            File.WriteAllText(path, state == Good ? goodContent : CutShort);
        }
    }
}
