using System.Text;
using System.Text.RegularExpressions;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Tests.Storage;

public sealed partial class PreferenceStoreLoadTests : IDisposable
{
    private const string GoodFile = "{\"int\":{\"FROM_FILE\":1},\"float\":{},\"string\":{}}";
    private const string GoodBackup = "{\"int\":{\"FROM_BACKUP\":7},\"float\":{},\"string\":{}}";
    private const string CutShort = "{\"int\":{\"FROM_FILE\":1},\"fl";

    private readonly TempDirectory _dir = new();

    private const string Missing = "missing";
    private const string Good = "good";
    private const string Damaged = "damaged";

    private string FilePath => _dir.File("prefs.json");

    private string BackupPath => _dir.File("prefs.json.bak");

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string, string, bool> DamagedFiles()
    {
        (string Content, string Problem)[] cases =
        [
            ("", "the file is empty"),
            (CutShort, "not valid JSON: cut short or malformed at line 1, byte "),
            ("not JSON at all", "not valid JSON: cut short or malformed at line 1, byte "),
            ("[{\"int\":{}}]", "the top level is an array, not an object"),
            ("{\"int\":\"FROM_FILE\",\"float\":{},\"string\":{}}", "member \"int\" is a string, not an object"),
            ("{\"int\":{},\"float\":[],\"string\":{}}", "member \"float\" is an array, not an object"),
            ("{\"int\":{\"A\":1.5},\"float\":{},\"string\":{}}", "int entry \"A\" is 1.5, not a 32-bit whole number"),
            ("{\"int\":{\"A\":4294967296},\"float\":{},\"string\":{}}", "int entry \"A\" is 4294967296, not a 32-bit whole number"),
            ("{\"int\":{\"A\":\"1\"},\"float\":{},\"string\":{}}", "int entry \"A\" is a string, not a 32-bit whole number"),
            ("{\"int\":{},\"float\":{\"A\":\"0.5\"},\"string\":{}}", "float entry \"A\" is a string, not a finite 32-bit number"),
            ("{\"int\":{},\"float\":{\"A\":1e39},\"string\":{}}", "float entry \"A\" is 1e39, not a finite 32-bit number"),
            ("{\"int\":{},\"float\":{},\"string\":{\"A\":null}}", "string entry \"A\" is null, not a string"),
            ("{\"int\":{},\"float\":{},\"string\":{\"A\":\"\\ud800\"}}", "it holds text that is not valid UTF-8"),
        ];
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

        Assert.False(File.Exists(FilePath));
        string aside = Assert.Single(AsideFiles());
        Assert.Matches(CorruptName(), Path.GetFileName(aside));
        Assert.Equal(content, File.ReadAllText(aside));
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
        log.Clear();
        var reopened = new PreferenceStore(_dir.Path);
        Assert.Empty(log.Entries);
        Assert.Equal(
            withBackup
                ? "{\"int\":{\"FROM_BACKUP\":7,\"AFTER\":2},\"float\":{},\"string\":{}}"
                : "{\"int\":{\"AFTER\":2},\"float\":{},\"string\":{}}",
            File.ReadAllText(FilePath));
        Assert.Equal(2, reopened.GetInt("AFTER"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(AsideFiles())));
    }

    [Fact]
    public void Text_that_is_not_utf8_is_damage()
    {
        byte[] bytes = [.. Encoding.ASCII.GetBytes("{\"int\":{},\"float\":{},\"string\":{\"A\":\""), 0xFF, 0xFE, .. "\"}}"u8];
        File.WriteAllBytes(FilePath, bytes);
        using var log = Log.Capture();

        var store = new PreferenceStore(_dir.Path);

        Assert.False(store.HasKey("A"));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(AsideFiles())));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith($"Preference file {FilePath} is damaged (", StringComparison.Ordinal));
    }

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
        Assert.Equal(file == Good, File.Exists(FilePath));
        Assert.Equal(backup == Good || (backup == Damaged && !backupRead), File.Exists(BackupPath));
        string[] aside = AsideFiles().Select(f => Path.GetFileName(f)).ToArray();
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
        Assert.Equal(
            ["prefs.json", "prefs.json.bak"],
            Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(GoodFile, File.ReadAllText(BackupPath));
    }

    [Fact]
    public void Unknown_top_level_members_are_ignored_and_missing_kinds_are_empty()
    {
        File.WriteAllText(FilePath, "{\"version\":3,\"string\":{\"S\":\"s\"}}");
        using var log = Log.Capture();

        var store = new PreferenceStore(_dir.Path);

        Assert.Empty(log.Entries);
        Assert.Equal("s", store.GetString("S"));
    }

    [GeneratedRegex(@"^prefs\.json\.corrupt-\d{8}T\d{9}Z$")]
    private static partial Regex CorruptName();

    private string[] AsideFiles() => Directory.GetFiles(_dir.Path, "*.corrupt-*");

    private static void Lay(string path, string state, string goodContent)
    {
        if (state != Missing)
        {
            File.WriteAllText(path, state == Good ? goodContent : CutShort);
        }
    }
}
