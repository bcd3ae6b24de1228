using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Storage;

/// <summary>
/// Int, float and string values by key, kept in one file (<c>prefs.json</c>) in the data
/// directory. Every change is written to disk at once and crash-safely: a power cut or a kill
/// at any instant leaves either the new file or the previous one (<c>prefs.json.bak</c>) whole.
/// A file damaged whole (or larger than <see cref="MaxFileBytes"/>) is kept aside and reported,
/// never trusted; an entry that cannot be read is skipped with a warning and the rest kept. A
/// failed write is reported and tried again at the next change, and never reaches the caller as
/// an exception.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>The most a preference file may hold; a larger one is not read (8 MiB).</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    private const string SizeProblem = "it is larger than the 8 MiB a preference file may hold";

    private readonly Lock _gate = new();
    private readonly string _tempPath;
    private readonly string _backupPath;
    private readonly string _backupTempPath;
    private PreferenceValues _values = new();
    private bool _lastWriteFailed;

    public PreferenceStore(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        DataDirectory = Path.GetFullPath(dataDirectory);
        FilePath = Path.Combine(DataDirectory, FileName);
        _tempPath = DurableFile.TempPathFor(FilePath);
        _backupPath = FilePath + ".bak";
        _backupTempPath = DurableFile.TempPathFor(_backupPath);

        try
        {
            Directory.CreateDirectory(DataDirectory);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            Log.Error($"Could not create the data directory {DataDirectory} ({ex.Message}); preferences are kept in memory only until it can be written");
        }

        lock (_gate)
        {
            Load();
        }
    }

    public string DataDirectory { get; }

    /// <summary>The full path of <c>prefs.json</c>.</summary>
    public string FilePath { get; }

    /// <summary>True when the latest write did not reach the disk; the values are still held.</summary>
    public bool LastWriteFailed
    {
        get
        {
            lock (_gate)
            {
                return _lastWriteFailed;
            }
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.KindOf(key) is not null;
        }
    }

    public PreferenceKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.KindOf(key);
        }
    }

    /// <summary>The value, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.Ints.TryGetValue(key, out int value) ? value : defaultValue;
        }
    }

    /// <inheritdoc cref="GetInt"/>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.Floats.TryGetValue(key, out float value) ? value : defaultValue;
        }
    }

    /// <inheritdoc cref="GetInt"/>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.Strings.TryGetValue(key, out string? value) ? value : defaultValue;
        }
    }

    /// <summary>Sets an int; the key stops holding any other kind. Written to disk at once.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.SetInt(key, value) || _lastWriteFailed)
            {
                Write();
            }
        }
    }

    /// <summary>
    /// Sets a float; the key stops holding any other kind. Written to disk at once.
    /// NaN and infinities cannot be kept in the file: they are refused with a warning.
    /// </summary>
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!PreferenceChanges.CanStore(key, value))
        {
            return;
        }

        lock (_gate)
        {
            if (_values.SetFloat(key, value) || _lastWriteFailed)
            {
                Write();
            }
        }
    }

    /// <summary>Sets a string; the key stops holding any other kind. Written to disk at once.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_values.SetString(key, value) || _lastWriteFailed)
            {
                Write();
            }
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key) || _lastWriteFailed)
            {
                Write();
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Clear() || _lastWriteFailed)
            {
                Write();
            }
        }
    }

    /// <summary>
    /// Makes all of <paramref name="changes"/> and writes them to disk in one write: a crash
    /// leaves either none of them or all of them in the file.
    /// </summary>
    public void Apply(PreferenceChanges changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        lock (_gate)
        {
            if (changes.ApplyTo(_values) || _lastWriteFailed)
            {
                Write();
            }
        }
    }

    private void Load()
    {
        if (TryReadFile(FilePath, out bool fileExists) is { } values)
        {
            _values = values;
            return;
        }

        if (TryReadFile(_backupPath, out _) is { } backup)
        {
            _values = backup;
            if (fileExists)
            {
                Log.Warning($"Preferences restored from the backup {_backupPath}");
            }
            else
            {
                Log.Info($"Preference file {FilePath} is missing; preferences restored from the backup {_backupPath}");
            }

            return;
        }

        if (fileExists)
        {
            Log.Warning($"Preferences start empty: no usable backup of {FilePath}");
        }
    }

    /// <summary>
    /// The file's values, or null when there is none, it cannot be read, or it is damaged whole
    /// (then it is kept aside). Entries that cannot be read are reported and left out.
    /// </summary>
    private static PreferenceValues? TryReadFile(string path, out bool found)
    {
        ReadOutcome outcome;
        byte[] bytes;
        try
        {
            outcome = DurableFile.TryRead(path, MaxFileBytes, out bytes);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            found = true;
            Log.Error($"Could not read preference file {path} ({ex.Message})");
            return null;
        }

        found = outcome is ReadOutcome.Read or ReadOutcome.TooLarge;
        string problem;
        switch (outcome)
        {
            case ReadOutcome.Read:
                if (PreferenceFile.TryParse(bytes, out PreferenceValues values, out problem, out SkippedEntries skipped))
                {
                    ReportSkipped(path, skipped);
                    return values;
                }

                break;
            case ReadOutcome.TooLarge:
                problem = SizeProblem;
                break;
            default:
                // Missing, or a folder in its place: there is nothing to read (a write reports the folder).
                return null;
        }

        string? aside = DurableFile.KeepAside(path, out string? failure);
        Log.Warning(aside is not null
            ? $"Preference file {path} is damaged ({problem}); kept aside as {aside}"
            : $"Preference file {path} is damaged ({problem}); could not keep it aside ({failure})");
        return null;
    }

    private static void ReportSkipped(string path, SkippedEntries skipped)
    {
        foreach (string problem in skipped.Described)
        {
            Log.Warning($"Preference file {path}: {problem}; the entry is skipped");
        }

        int more = skipped.Count - skipped.Described.Count;
        if (more > 0)
        {
            Log.Warning(more == 1
                ? $"Preference file {path}: 1 more entry cannot be read and is skipped"
                : $"Preference file {path}: {more} more entries cannot be read and are skipped");
        }
    }

    /// <summary>
    /// Writes the whole store: the new text goes to <c>prefs.json.tmp</c> (created new) and is
    /// flushed; the current good file is copied to <c>prefs.json.bak</c> (through its own
    /// temporary file, so the backup is never half-written); then the temporary file is renamed
    /// over <c>prefs.json</c> (an atomic replace) and the directory is flushed.
    /// </summary>
    private void Write()
    {
        byte[] text = PreferenceFile.Serialize(_values);
        if (text.Length > MaxFileBytes)
        {
            // A file the next start would refuse to read must not replace a good one.
            _lastWriteFailed = true;
            Log.Error($"Could not write preference file {FilePath} (the values take {text.Length} bytes, more than the 8 MiB a preference file may hold); the values are kept in memory and written again at the next change");
            return;
        }

        try
        {
            Directory.CreateDirectory(DataDirectory);
            DurableFile.WriteNew(_tempPath, text);
            RefreshBackup();
            DurableFile.Replace(_tempPath, FilePath);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            _lastWriteFailed = true;
            Log.Error($"Could not write preference file {FilePath} ({ex.Message}); the values are kept in memory and written again at the next change");
            DurableFile.TryDelete(_tempPath);
            return;
        }

        if (_lastWriteFailed)
        {
            _lastWriteFailed = false;
            Log.Info($"Preference file {FilePath} written again");
        }
    }

    /// <summary>
    /// Copies the current file to the backup, if it is whole: a damaged file must never
    /// replace a good backup. The folder is flushed once, after the new file is in place.
    /// </summary>
    private void RefreshBackup()
    {
        try
        {
            ReadOutcome outcome = DurableFile.TryRead(FilePath, MaxFileBytes, out byte[] previous);
            if (outcome is ReadOutcome.Missing or ReadOutcome.NotAFile)
            {
                return;
            }

            string problem = SizeProblem;
            if (outcome != ReadOutcome.Read || !PreferenceFile.TryParse(previous, out _, out problem, out _))
            {
                Log.Warning($"Preference file {FilePath} is damaged ({problem}); it is replaced and the backup {_backupPath} left as it was");
                return;
            }

            DurableFile.WriteNew(_backupTempPath, previous);
            File.Move(_backupTempPath, _backupPath, overwrite: true);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            // The older backup, if any, stays; the new file matters more than a fresh backup.
            Log.Warning($"Could not refresh the preference backup {_backupPath} ({ex.Message})");
            DurableFile.TryDelete(_backupTempPath);
        }
    }
}
