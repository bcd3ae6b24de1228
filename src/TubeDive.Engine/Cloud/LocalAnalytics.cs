/*
 * Takes analytics calls from the game, drops what breaks the limits and hands the rest to a
 * background writer. LogEvent makes the writer with the first accepted event; the uploader is made
 * when collection is switched on or when the writer first asks for it, and only switching on
 * starts it. The writer and uploader call back into this class for the uploader and a copy of the
 * user properties. Those callbacks take _gate on their own threads, so nothing here may wait for
 * the background work while holding it.
 */
using System.Text.Json;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Net;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Cloud;

/// <summary>
/// Analytics of the local package: checks events against the limits, queues them for the
/// background writer and keeps the user properties in <c>analytics/user_properties.json</c>.
/// Switching collection on also starts the upload to the collector, when one is set.
/// </summary>
internal sealed class LocalAnalytics : ICloudAnalytics, IDisposable
{
    public const string CollectorSetting = "analytics_url";

    // Thousands of properties at their longest; a larger file is not ours.
    private const int MaxUserPropertiesBytes = 1024 * 1024;

    /// <summary>
    /// Guards the user properties, the writer, the uploader and _disposed. _enabled stays outside
    /// it, so LogEvent can return without a lock while collection is off.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly string _directory;
    private readonly string _userPropertiesPath;
    private readonly LocalCloudOptions _options;
    private readonly Func<string> _installationId;
    /// <summary>
    /// Null until first use; after that this copy is what counts, and the file is not read again.
    /// </summary>
    private Dictionary<string, string>? _userProperties;
    private AnalyticsWriter? _writer;
    private AnalyticsUploader? _uploader;
    /// <summary>
    /// Tells "not tried yet" from "tried, and there is no collector", since _uploader is null in
    /// both cases.
    /// </summary>
    private bool _uploaderMade;
    private int _enabled;
    private bool _disposed;

    public LocalAnalytics(string directory, LocalCloudOptions options, Func<string> installationId)
    {
        _directory = directory;
        _userPropertiesPath = Path.Combine(directory, "user_properties.json");
        _options = options;
        _installationId = installationId;
    }

    public bool CollectionEnabled => Volatile.Read(ref _enabled) != 0;

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        // Switching off only stops new events from being accepted. Those already queued are still
        // written, and a started uploader goes on sending.
        Volatile.Write(ref _enabled, enabled ? 1 : 0);
        if (enabled)
        {
            lock (_gate)
            {
                // Start acts only the first time, so switching on repeatedly is harmless. Calling
                // it here, before any event is logged, lets batches left by an earlier run go out.
                Uploader()?.Start();
            }
        }
    }

    public void SetUserProperty(string name, string? value)
    {
        if (!AnalyticsRules.IsValidName(name, AnalyticsRules.MaxUserPropertyNameLength))
        {
            Log.Warning($"User property {AnalyticsRules.Quote(name)} dropped: a name is 1 to {AnalyticsRules.MaxUserPropertyNameLength} letters, digits or underscores, starting with a letter");
            return;
        }

        if (value != null && value.Length > AnalyticsRules.MaxUserPropertyValueLength)
        {
            Log.Warning($"User property {name} dropped: its value is longer than {AnalyticsRules.MaxUserPropertyValueLength} characters");
            return;
        }

        lock (_gate)
        {
            var properties = UserProperties();
            // True when nothing changes: removing a name that is not there, or setting the value
            // it already has. Both skip the file write. For a null value the removal itself
            // happens in this condition, which is why the code below only handles setting.
            if (value == null ? !properties.Remove(name) : properties.TryGetValue(name, out var old) && old == value)
            {
                return;
            }

            if (value != null)
            {
                properties[name] = value;
            }

            try
            {
                // The whole set is rewritten on each change, still under the gate, so that two
                // callers cannot leave an older set on disk over a newer one.
                DurableFile.WriteWhole(_userPropertiesPath, JsonSerializer.SerializeToUtf8Bytes(properties, PlainJson.Options));
            }
            catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
            {
                Log.Warning($"Could not keep the user properties in {_userPropertiesPath} ({ex.Message}); they hold for this run");
            }
        }
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!CollectionEnabled)
        {
            return;
        }

        if (!AnalyticsRules.IsValidName(name, AnalyticsRules.MaxNameLength))
        {
            Log.Warning($"Analytics event {AnalyticsRules.Quote(name)} dropped: an event name is 1 to {AnalyticsRules.MaxNameLength} letters, digits or underscores, starting with a letter");
            return;
        }

        // The array can be null when a caller passes null for it; that counts as no parameters.
        var kept = new List<AnalyticsParameter>(Math.Min(parameters?.Length ?? 0, AnalyticsRules.MaxParameters));
        foreach (var p in parameters ?? Array.Empty<AnalyticsParameter>())
        {
            if (!AnalyticsRules.IsValidName(p.Name, AnalyticsRules.MaxNameLength))
            {
                Log.Warning($"Analytics event {name}: parameter {AnalyticsRules.Quote(p.Name)} dropped: a parameter name is 1 to {AnalyticsRules.MaxNameLength} letters, digits or underscores, starting with a letter");
                continue;
            }

            // A null value is kept as an empty text, while a null name has already failed the name
            // check.
            string value = p.Value ?? string.Empty;
            if (value.Length > AnalyticsRules.MaxValueLength)
            {
                Log.Warning($"Analytics event {name}: parameter {p.Name} dropped: its value is longer than {AnalyticsRules.MaxValueLength} characters");
                continue;
            }

            // Checked after the name and value, so refused parameters use up no place: of 30
            // parameters with 6 refused, 24 are kept without this warning. With 27 good ones, the
            // 26th triggers it and the 27th is not looked at.
            if (kept.Count == AnalyticsRules.MaxParameters)
            {
                Log.Warning($"Analytics event {name}: more than {AnalyticsRules.MaxParameters} parameters; {p.Name} and the ones after it are dropped");
                break;
            }

            kept.Add(new AnalyticsParameter(p.Name, value));
        }

        AnalyticsWriter? writer;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            // Made under the gate so that two first events cannot start two writers on the same
            // files.
            writer = _writer ??= new AnalyticsWriter(_directory, _installationId, _options, UploaderForWriter);
        }

        // The time is taken here and not at the write, so an event logged just before midnight UTC
        // lands in that day's file even when written later. If Dispose has stopped the writer
        // since the check above, Enqueue refuses the event with a warning.
        writer.Enqueue(new AnalyticsEvent(_options.Time.GetUtcNow(), name, kept.ToArray()));
    }

    /// <summary>Writes what is queued and stops the background work.</summary>
    public void Dispose()
    {
        AnalyticsWriter? writer;
        AnalyticsUploader? uploader;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            writer = _writer;
            uploader = _uploader;
        }

        // Must run outside the gate. The writer's loop may be in the middle of a write that needs
        // the gate to reach the uploader or the user properties; holding it here would leave each
        // waiting for the other. The writer goes first, because its last write may still hand the
        // uploader a batch to keep in the outbox.
        writer?.Dispose();
        uploader?.Dispose();
    }

    private AnalyticsUploader? UploaderForWriter()
    {
        lock (_gate)
        {
            return Uploader();
        }
    }

    /// <summary>The uploader, made on first need when a usable collector address is set. Under the gate.</summary>
    private AnalyticsUploader? Uploader()
    {
        if (_uploaderMade)
        {
            return _uploader;
        }

        // Set before the address is looked at, so a missing or refused one is judged and reported
        // once. A later change of the setting has no effect on this instance.
        _uploaderMade = true;
        string url = _options.Settings.GetString(CollectorSetting, string.Empty);
        if (string.IsNullOrWhiteSpace(url))
        {
            return null;
        }

        if (!WebAddressPolicy.TryCheck(url, out Uri collector, out string problem))
        {
            Log.Warning($"Analytics are not uploaded: the collector address {CollectorSetting} is refused ({problem})");
            return null;
        }

        // The properties are passed as a method and not as a value, so each batch carries them as
        // they stand when it is built.
        _uploader = new AnalyticsUploader(collector, Path.Combine(_directory, "outbox"), _installationId, UserPropertiesCopy, _options);
        return _uploader;
    }

    private IReadOnlyDictionary<string, string> UserPropertiesCopy()
    {
        lock (_gate)
        {
            // The uploader walks the result without the gate, and a dictionary changed during that
            // walk would throw; hence a copy.
            return new Dictionary<string, string>(UserProperties(), StringComparer.Ordinal);
        }
    }

    /// <summary>The user properties, read from their file on first use. Under the gate.</summary>
    private Dictionary<string, string> UserProperties()
    {
        if (_userProperties != null)
        {
            return _userProperties;
        }

        // Assigned before the read, so after a failure the properties are an empty set and the
        // file is not tried again on each call.
        _userProperties = new Dictionary<string, string>(StringComparer.Ordinal);
        string? problem;
        try
        {
            // A null problem means the properties were read or there is no file yet; neither gives
            // a warning.
            problem = DurableFile.TryRead(_userPropertiesPath, MaxUserPropertiesBytes, out byte[] bytes) switch
            {
                ReadOutcome.Read => ReadUserProperties(bytes, _userProperties),
                ReadOutcome.TooLarge => $"it is larger than {MaxUserPropertiesBytes} bytes",
                ReadOutcome.NotAFile => "it is a folder",
                _ => null,
            };
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            Log.Warning($"User properties file {_userPropertiesPath} cannot be read ({ex.Message}); it starts empty");
            return _userProperties;
        }

        if (problem != null)
        {
            // Set aside before the next property is written over it, so nothing is lost unseen.
            string? aside = DurableFile.KeepAside(_userPropertiesPath, out string? failure);
            Log.Warning(aside != null
                ? $"User properties file {_userPropertiesPath} cannot be read ({problem}); it is kept as {aside} and the properties start empty"
                : $"User properties file {_userPropertiesPath} cannot be read ({problem}) nor set aside ({failure}); the properties start empty");
        }

        return _userProperties;
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; the problem when they do not read as the properties.</summary>
    private static string? ReadUserProperties(byte[] bytes, Dictionary<string, string> into)
    {
        // Read into a separate dictionary first, so a file damaged halfway adds nothing to the
        // result.
        Dictionary<string, string>? stored;
        try
        {
            stored = JsonSerializer.Deserialize<Dictionary<string, string>>(bytes, PlainJson.Options);
        }
        catch (JsonException ex)
        {
            return ex.LineNumber is long line && ex.BytePositionInLine is long column
                ? $"not an object of texts at line {line + 1}, byte {column + 1}"
                : "not an object of texts";
        }
        catch (InvalidOperationException)
        {
            // Text that is no UTF-8, or an escaped half of a character pair.
            return "a text in it is not valid Unicode";
        }

        // A file holding only the JSON word null gives a null dictionary and counts as empty, not
        // damaged.
        foreach (var (name, value) in stored ?? new Dictionary<string, string>())
        {
            // JSON can hold null where the type says text: {"a":null,"b":"x"} yields only b. This
            // keeps null values out of the set, where null means removal.
            if (value != null)
            {
                into[name] = value;
            }
        }

        return null;
    }
}
