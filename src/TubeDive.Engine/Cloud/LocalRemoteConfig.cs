/*
 * Settles each configuration key from three layers: the activated remote snapshot first, then the
 * defaults the game has set, then an empty string. A fetch reads the source, checks it and stores
 * a new fetched snapshot, but GetValue does not see those values until ActivateAsync makes that
 * snapshot the active one. Both snapshots are read from disk on first use and written back when
 * replaced, and one lock covers them. The defaults live in memory only and are swapped as a whole
 * outside that lock.
 */
using System.Globalization;
using System.Text.Json;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Net;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Cloud;

/// <summary>
/// Remote configuration of the local package. The source is the setting
/// <c>remote_config_source</c>: an https address (or http to this machine) or a JSON file
/// (a path relative to the data directory, or absolute) holding one flat JSON object. Fetched
/// values are kept in <c>cloud/remote_config_fetched.json</c> with their time, activated ones in
/// <c>cloud/remote_config_active.json</c>, so both outlive the run.
/// </summary>
internal sealed class LocalRemoteConfig : ICloudRemoteConfig
{
    public const string SourceSetting = "remote_config_source";

    /// <summary>The most a source may hold: larger answers and files are refused unread.</summary>
    public const int MaxSourceBytes = 1024 * 1024;

    /// <summary>
    /// Counts the distinct keys held while parsing; members whose value is null take no place.
    /// </summary>
    public const int MaxKeys = 1000;

    public const int MaxKeyLength = 256;

    /// <summary>
    /// Guards _fetched, _active and _loaded, and keeps the snapshot files written in the same order
    /// as the fields change.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly LocalCloudOptions _options;
    private readonly string _fetchedPath;
    private readonly string _activePath;
    /// <summary>
    /// Replaced whole and not changed once published, so readers need no lock, only a volatile
    /// read.
    /// </summary>
    private IReadOnlyDictionary<string, string> _defaults = new Dictionary<string, string>();
    private RemoteConfigSnapshot? _fetched;
    private RemoteConfigSnapshot? _active;
    private bool _loaded;

    public LocalRemoteConfig(string cloudDirectory, LocalCloudOptions options)
    {
        _options = options;
        _fetchedPath = Path.Combine(cloudDirectory, "remote_config_fetched.json");
        _activePath = Path.Combine(cloudDirectory, "remote_config_active.json");
    }

    public TimeSpan DefaultMinimumCacheAge { get; } = TimeSpan.FromHours(12);

    /// <summary>
    /// Replaces the earlier defaults rather than merging with them: a key missing from the new set
    /// has no default any more.
    /// </summary>
    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            // Values become text in the form a JSON source would give: true is "true", not .NET's
            // "True", and 1.5 is "1.5" even where the culture writes a comma. A null becomes an
            // empty string that still counts as a default, so GetValue reports it as Default, not
            // Static.
            map[key] = value switch
            {
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                null => string.Empty,
                _ => value.ToString() ?? string.Empty,
            };
        }

        Volatile.Write(ref _defaults, map);
        return Task.CompletedTask;
    }

    public Task FetchAsync() => FetchAsync(DefaultMinimumCacheAge);

    /// <summary>
    /// Runs on the thread pool, so the caller waits neither for the gate nor for the reading of
    /// files.
    /// </summary>
    public Task FetchAsync(TimeSpan minimumCacheAge) => Task.Run(() => FetchCoreAsync(minimumCacheAge));

    public Task<bool> ActivateAsync() => Task.Run(Activate);

    public RemoteConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? defaultText = Volatile.Read(ref _defaults).TryGetValue(key, out var d) ? d : null;
        RemoteConfigSnapshot? active;
        lock (_gate)
        {
            // The first call reads the kept files on the caller's own thread; later calls find
            // them loaded.
            Load();
            active = _active;
        }

        // Looking up outside the gate is sound because snapshots are swapped, not edited: a
        // concurrent activation leaves this one as it was.
        if (active != null && active.Values.TryGetValue(key, out var text))
        {
            return new RemoteConfigValue(key, text, RemoteConfigValueSource.Remote, defaultText);
        }

        return defaultText != null
            ? new RemoteConfigValue(key, defaultText, RemoteConfigValueSource.Default, defaultText)
            : new RemoteConfigValue(key, string.Empty, RemoteConfigValueSource.Static, null);
    }

    private async Task FetchCoreAsync(TimeSpan minimumCacheAge)
    {
        // Taken before the download and reused as the snapshot's time, so the age of the values
        // counts from the start of the fetch.
        DateTimeOffset now = _options.Time.GetUtcNow();
        lock (_gate)
        {
            Load();
            // With a minimum age of 12 hours, values fetched at 08:00 are kept at 19:59 and
            // fetched again at 20:00; an age of zero always fetches. A snapshot dated after now,
            // as when the clock was set back, counts as stale, or it could block fetching for a
            // long time.
            if (_fetched != null && _fetched.FetchedAt <= now && now - _fetched.FetchedAt < minimumCacheAge)
            {
                return;
            }
        }

        string source = _options.Settings.GetString(SourceSetting, string.Empty).Trim();
        RemoteConfigSnapshot snapshot;
        byte[] kept;
        try
        {
            // Checked inside the try, so a missing source is logged and thrown like the other
            // failures.
            if (source.Length == 0)
            {
                throw new InvalidOperationException($"no source is set ({SourceSetting})");
            }

            (byte[] bytes, string name) = IsWebAddress(source) ? await ReadWebAsync(source).ConfigureAwait(false) : ReadFile(source);
            snapshot = new RemoteConfigSnapshot(now, Parse(bytes, name));
            // Serialized and measured before _fetched changes, so a refused answer leaves the
            // earlier snapshot in place.
            kept = snapshot.ToBytes();
            if (kept.Length > RemoteConfigSnapshot.MaxFileBytes)
            {
                // Kept, the values would be refused at the next start.
                throw new InvalidDataException($"{name} holds values that take more than {RemoteConfigSnapshot.MaxFileBytes / (1024 * 1024)} MiB to keep");
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or InvalidDataException || DurableFile.IsFileSystemFailure(ex))
        {
            // Logged here and thrown on, so the caller's task fails too.
            Log.Warning($"Remote configuration fetch failed: {ex.Message}");
            throw;
        }

        lock (_gate)
        {
            // Memory first, then disk: if the write fails, the values can still be activated
            // during this run.
            _fetched = snapshot;
            Keep(_fetchedPath, kept);
        }
    }

    private bool Activate()
    {
        lock (_gate)
        {
            Load();
            // False means that nothing changed: either nothing has been fetched, or the active
            // snapshot already matches, and then its file is not rewritten.
            if (_fetched == null || _fetched.SameAs(_active))
            {
                return false;
            }

            _active = _fetched;
            Keep(_activePath, _active.ToBytes());
            return true;
        }
    }

    /// <summary>
    /// Plain http counts as a web address too, so that WebAddressPolicy judges it; text with
    /// neither prefix is taken as a file path.
    /// </summary>
    private static bool IsWebAddress(string source) =>
        source.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
        || source.StartsWith("http://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The source's answer and its name for a log line (the address without its query).</summary>
    private async Task<(byte[] Bytes, string Name)> ReadWebAsync(string source)
    {
        if (!WebAddressPolicy.TryCheck(source, out Uri uri, out string problem))
        {
            throw new InvalidOperationException($"the source address is refused ({problem})");
        }

        string name = $"the source {WebAddressPolicy.ForLog(uri)}";
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        var timeout = TimeSpan.FromSeconds(_options.Settings.RequestTimeoutSeconds);
        HttpOutcome outcome = await HttpExchange.SendAsync(request, timeout, CancellationToken.None, MaxSourceBytes).ConfigureAwait(false);
        // A failed exchange is turned into the exception type that FetchCoreAsync logs.
        if (!outcome.Succeeded)
        {
            throw new InvalidOperationException($"{name}: {outcome.Error}");
        }

        return (outcome.Body, name);
    }

    /// <summary>
    /// The source file, read up to <see cref="MaxSourceBytes"/>. It is the user's file: a bad one
    /// is refused with a warning, never moved or changed.
    /// </summary>
    private (byte[] Bytes, string Name) ReadFile(string source)
    {
        string path = Path.IsPathRooted(source) ? source : Path.Combine(_options.DataDirectory, source);
        string name = $"the source file {path}";
        return DurableFile.TryRead(path, MaxSourceBytes, out byte[] bytes) switch
        {
            ReadOutcome.Read => (bytes, name),
            ReadOutcome.Missing => throw new InvalidOperationException($"{name} does not exist"),
            ReadOutcome.NotAFile => throw new InvalidDataException($"{name} is a folder"),
            _ => throw new InvalidDataException($"{name} is larger than {MaxSourceBytes / (1024 * 1024)} MiB, or not a plain file; it is not read"),
        };
    }

    /// <summary>Reads a flat JSON object; numbers and true/false keep their JSON text, nested values their raw JSON.</summary>
    private static Dictionary<string, string> Parse(byte[] bytes, string name)
    {
        using JsonDocument doc = JsonInput.TryParse(bytes, new JsonDocumentOptions { MaxDepth = 16 }, out string problem)
            ?? throw new InvalidDataException($"{name} is {problem}");
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{name} holds {JsonInput.KindName(doc.RootElement.ValueKind)}, not a JSON object");
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        int index = 0;
        try
        {
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                // Raised before the name is read, since reading it may throw; the error can then
                // give the member's position, counted from 1.
                index++;
                if (member.Name.Length == 0 || member.Name.Length > MaxKeyLength)
                {
                    throw new InvalidDataException($"{name} holds a key of {member.Name.Length} characters (1 to {MaxKeyLength} allowed)");
                }

                // Tested before storing: 1000 distinct keys pass, and one more member after them
                // is refused.
                if (values.Count == MaxKeys)
                {
                    throw new InvalidDataException($"{name} holds more than {MaxKeys} keys");
                }

                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        // A repeated name overwrites the earlier value, so the last one counts.
                        values[member.Name] = member.Value.GetString()!;
                        break;
                    case JsonValueKind.Null:
                        // Null means no remote value: {"a":"x","a":null} leaves no "a", and
                        // GetValue falls back to the default once this snapshot is active.
                        values.Remove(member.Name);
                        break;
                    default:
                        values[member.Name] = member.Value.GetRawText();
                        break;
                }
            }
        }
        catch (InvalidOperationException)
        {
            // A lone \u escape in a name or a string value cannot be made into text.
            throw new InvalidDataException($"{name} holds half of a character (a lone \\u escape) in member {index}");
        }

        return values;
    }

    /// <summary>Reads the kept snapshots on first use. Under the gate.</summary>
    private void Load()
    {
        if (_loaded)
        {
            return;
        }

        // Set before reading, so the files are read at most once per instance, even if a read
        // throws.
        _loaded = true;
        _fetched = RemoteConfigSnapshot.Load(_fetchedPath);
        _active = RemoteConfigSnapshot.Load(_activePath);
    }

    /// <summary>
    /// A file system failure ends in a warning, not an exception, so a fetch or activation still
    /// succeeds when its file cannot be written.
    /// </summary>
    private static void Keep(string path, byte[] snapshot)
    {
        try
        {
            DurableFile.WriteWhole(path, snapshot);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            Log.Warning($"Could not keep remote configuration in {path} ({ex.Message}); it holds for this run only");
        }
    }
}
