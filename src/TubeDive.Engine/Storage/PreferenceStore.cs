using System.Globalization;
using System.Security;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Storage;

/// <summary>
/// Int, float and string values by key, kept in one file (<c>prefs.json</c>) in the data
/// directory. Every change is written to disk at once and crash-safely: a power cut or a kill
/// at any instant leaves either the new file or the previous one (<c>prefs.json.bak</c>) whole.
/// A damaged file is kept aside and reported, never trusted; a failed write is reported and
/// tried again at the next change, and never reaches the caller as an exception.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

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
        _tempPath = FilePath + ".tmp";
        _backupPath = FilePath + ".bak";
        _backupTempPath = FilePath + ".bak.tmp";

        try
        {
            Directory.CreateDirectory(DataDirectory);
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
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
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preference {key} not stored: {value.ToString(CultureInfo.InvariantCulture)} is not a finite number");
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

    private void Load()
    {
        bool fileExists = File.Exists(FilePath);
        if (fileExists && TryReadFile(FilePath) is { } values)
        {
            _values = values;
            return;
        }

        if (File.Exists(_backupPath) && TryReadFile(_backupPath) is { } backup)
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

    /// <summary>The file's values, or null when it cannot be read or is damaged (then it is kept aside).</summary>
    private static PreferenceValues? TryReadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            Log.Error($"Could not read preference file {path} ({ex.Message})");
            return null;
        }

        if (PreferenceFile.TryParse(bytes, out PreferenceValues values, out string problem))
        {
            return values;
        }

        string? aside = KeepAside(path, out string? failure);
        Log.Warning(aside is not null
            ? $"Preference file {path} is damaged ({problem}); kept aside as {aside}"
            : $"Preference file {path} is damaged ({problem}); could not keep it aside ({failure})");
        return null;
    }

    private static string? KeepAside(string path, out string? failure)
    {
        string stem = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture)}";
        try
        {
            for (int attempt = 0; ; attempt++)
            {
                string aside = attempt == 0 ? stem : $"{stem}-{attempt}";
                if (File.Exists(aside) || Directory.Exists(aside))
                {
                    continue;
                }

                File.Move(path, aside, overwrite: false);
                failure = null;
                return aside;
            }
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            failure = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Writes the whole store: the new text goes to <c>prefs.json.tmp</c> and is flushed; the
    /// current good file is copied to <c>prefs.json.bak</c> (through its own temporary file, so
    /// the backup is never half-written); then the temporary file is renamed over
    /// <c>prefs.json</c> (an atomic replace) and the directory is flushed.
    /// </summary>
    private void Write()
    {
        byte[] text = PreferenceFile.Serialize(_values);
        try
        {
            Directory.CreateDirectory(DataDirectory);
            WriteFlushed(_tempPath, text);
            RefreshBackup();
            File.Move(_tempPath, FilePath, overwrite: true);
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            _lastWriteFailed = true;
            Log.Error($"Could not write preference file {FilePath} ({ex.Message}); the values are kept in memory and written again at the next change");
            TryDelete(_tempPath);
            return;
        }

        DirectorySync.Flush(DataDirectory);
        if (_lastWriteFailed)
        {
            _lastWriteFailed = false;
            Log.Info($"Preference file {FilePath} written again");
        }
    }

    /// <summary>
    /// Copies the current file to the backup, if it is whole: a damaged file must never
    /// replace a good backup.
    /// </summary>
    private void RefreshBackup()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            byte[] previous = File.ReadAllBytes(FilePath);
            if (!PreferenceFile.TryParse(previous, out _, out string problem))
            {
                Log.Warning($"Preference file {FilePath} is damaged ({problem}); it is replaced and the backup {_backupPath} left as it was");
                return;
            }

            WriteFlushed(_backupTempPath, previous);
            File.Move(_backupTempPath, _backupPath, overwrite: true);
        }
        catch (FileNotFoundException)
        {
            // Removed behind our back: there is nothing to keep.
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            // The older backup, if any, stays; the new file matters more than a fresh backup.
            Log.Warning($"Could not refresh the preference backup {_backupPath} ({ex.Message})");
            TryDelete(_backupTempPath);
        }
    }

    private static void WriteFlushed(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            // A leftover temporary file is overwritten by the next write.
        }
    }

    private static bool IsFileSystemFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;
}
