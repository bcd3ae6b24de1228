/*
 * Makes writes fail, checks what the store reports and still holds, then clears the fault and
 * checks that the next change writes everything. The theory runs this round once per fault: Break
 * sets the fault up after a first good write, and Repair removes it using the same fault name. The
 * other test starts with the fault already in place, so the store never gets a usable directory
 * and has to work from memory.
 */
using System.Text.RegularExpressions;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Tests.Storage;

/// <summary>
/// Faults the store cannot write through even as root (permission bits would not stop root):
/// the data directory turned into a file, and a directory squatting on a name the write needs.
/// </summary>
public sealed class PreferenceStoreWriteFailureTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    /// <summary>
    /// These are constants because attribute arguments and case labels need them; the text also
    /// identifies the case in the test results.
    /// </summary>
    private const string DataDirectoryIsAFile = "data directory is a file";
    private const string TempFileIsADirectory = "prefs.json.tmp is a directory";
    private const string PreferenceFileIsADirectory = "prefs.json is a directory";

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(DataDirectoryIsAFile)]
    [InlineData(TempFileIsADirectory)]
    [InlineData(PreferenceFileIsADirectory)]
    public void A_failed_write_is_logged_and_the_values_are_kept_and_written_at_the_next_change(string fault)
    {
        var store = new PreferenceStore(_dir.Path);
        store.SetInt("BEFORE", 1);
        // Read before Break, since two of the three faults remove the file.
        string fileBefore = File.ReadAllText(store.FilePath);
        Break(fault);
        using var log = Log.Capture();

        store.SetInt("DURING", 2);
        store.SetString("ALSO_DURING", "x");

        Assert.True(store.LastWriteFailed);
        string[] errors = log.Messages(LogLevel.Error).ToArray();
        // Each of the two changes tries its own write, so each logs its own error.
        Assert.Equal(2, errors.Length);
        // The reason in brackets is left open because it differs with the fault; the rest of the
        // message must match from start to end.
        var expected = new Regex(
            "^Could not write preference file " + Regex.Escape(store.FilePath)
            + @" \(.+\); the values are kept in memory and written again at the next change$");
        Assert.All(errors, e => Assert.Matches(expected, e));
        Assert.Equal(1, store.GetInt("BEFORE"));
        Assert.Equal(2, store.GetInt("DURING"));
        Assert.Equal("x", store.GetString("ALSO_DURING"));
        // Only the blocked temporary name leaves prefs.json as a file here. File.Exists is false
        // when the path is missing or is a directory.
        if (File.Exists(store.FilePath))
        {
            Assert.Equal(fileBefore, File.ReadAllText(store.FilePath));
        }

        Repair(fault);

        // Setting an unchanged value still retries the write that failed.
        store.SetInt("DURING", 2);

        Assert.False(store.LastWriteFailed);
        Assert.True(log.Contains(LogLevel.Info, $"Preference file {store.FilePath} written again"));
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
        // Only DURING was set again, yet the file holds all three values: a retry writes the whole
        // contents, not just the latest change.
        Assert.Equal(
            "{\"int\":{\"BEFORE\":1,\"DURING\":2},\"float\":{},\"string\":{\"ALSO_DURING\":\"x\"}}",
            File.ReadAllText(store.FilePath));
        // Both checks are needed, because File.Exists is false for a directory and
        // Directory.Exists is false for a file.
        Assert.False(File.Exists(_dir.File("prefs.json.tmp")));
        Assert.False(Directory.Exists(_dir.File("prefs.json.tmp")));
    }

    [Fact]
    public void A_data_directory_that_cannot_be_created_leaves_a_working_store_in_memory()
    {
        File.WriteAllText(_dir.File("taken"), "a file, not a directory");
        string path = _dir.File("taken");
        using var log = Log.Capture();

        // The constructor must log the failure and carry on, not throw.
        var store = new PreferenceStore(path);
        store.SetInt("A", 1);

        Assert.Equal(1, store.GetInt("A"));
        Assert.True(store.LastWriteFailed);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith($"Could not create the data directory {path} (", StringComparison.Ordinal));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith($"Could not write preference file {store.FilePath} (", StringComparison.Ordinal));
    }

    private void Break(string fault)
    {
        switch (fault)
        {
            case DataDirectoryIsAFile:
                // The directory has to go first, since a file cannot be created under a name that
                // a directory holds.
                Directory.Delete(_dir.Path, recursive: true);
                File.WriteAllText(_dir.Path, "in the way");
                break;
            case TempFileIsADirectory:
                Directory.CreateDirectory(_dir.File("prefs.json.tmp"));
                break;
            case PreferenceFileIsADirectory:
                File.Delete(_dir.File("prefs.json"));
                Directory.CreateDirectory(_dir.File("prefs.json"));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }
    }

    private void Repair(string fault)
    {
        switch (fault)
        {
            case DataDirectoryIsAFile:
                // The directory is not put back, so the retried write has to create it again.
                File.Delete(_dir.Path);
                break;
            case TempFileIsADirectory:
                // This Delete is not recursive and throws if the directory has contents, so the
                // test also fails if the store put anything inside.
                Directory.Delete(_dir.File("prefs.json.tmp"));
                break;
            case PreferenceFileIsADirectory:
                Directory.Delete(_dir.File("prefs.json"));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }
    }
}
