using System.Globalization;
using System.Text.Json;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Net;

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

    /// <summary>The most a source may hold: larger answers are refused.</summary>
    public const int MaxSourceBytes = 1024 * 1024;

    public const int MaxKeys = 1000;

    public const int MaxKeyLength = 256;

    private readonly Lock _gate = new();
    private readonly LocalCloudOptions _options;
    private readonly string _fetchedPath;
    private readonly string _activePath;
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

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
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

    public Task FetchAsync(TimeSpan minimumCacheAge) => Task.Run(() => FetchCoreAsync(minimumCacheAge));

    public Task<bool> ActivateAsync() => Task.Run(Activate);

    public RemoteConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? defaultText = Volatile.Read(ref _defaults).TryGetValue(key, out var d) ? d : null;
        RemoteConfigSnapshot? active;
        lock (_gate)
        {
            Load();
            active = _active;
        }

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
        DateTimeOffset now = _options.Time.GetUtcNow();
        lock (_gate)
        {
            Load();
            if (_fetched != null && _fetched.FetchedAt <= now && now - _fetched.FetchedAt < minimumCacheAge)
            {
                return;
            }
        }

        string source = _options.Settings.GetString(SourceSetting, string.Empty).Trim();
        Dictionary<string, string> values;
        try
        {
            if (source.Length == 0)
            {
                throw new InvalidOperationException($"no source is set ({SourceSetting})");
            }

            byte[] bytes = IsWebAddress(source) ? await ReadWebAsync(source).ConfigureAwait(false) : ReadFile(source);
            values = Parse(bytes);
        }
        catch (Exception ex) when (ex is InvalidOperationException or InvalidDataException || CloudFiles.IsFileSystemFailure(ex))
        {
            Log.Warning($"Remote configuration fetch failed: {ex.Message}");
            throw;
        }

        var snapshot = new RemoteConfigSnapshot(now, values);
        lock (_gate)
        {
            _fetched = snapshot;
            Keep(_fetchedPath, snapshot);
        }
    }

    private bool Activate()
    {
        lock (_gate)
        {
            Load();
            if (_fetched == null || _fetched.SameAs(_active))
            {
                return false;
            }

            _active = _fetched;
            Keep(_activePath, _active);
            return true;
        }
    }

    private static bool IsWebAddress(string source) =>
        source.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
        || source.StartsWith("http://", StringComparison.OrdinalIgnoreCase);

    private async Task<byte[]> ReadWebAsync(string source)
    {
        if (!WebAddressPolicy.TryCheck(source, out Uri uri, out string problem))
        {
            throw new InvalidOperationException($"the source address is refused ({problem})");
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        var timeout = TimeSpan.FromSeconds(_options.Settings.RequestTimeoutSeconds);
        HttpOutcome outcome = await HttpExchange.SendAsync(request, timeout, CancellationToken.None, MaxSourceBytes).ConfigureAwait(false);
        if (!outcome.Succeeded)
        {
            throw new InvalidOperationException($"{WebAddressPolicy.ForLog(uri)}: {outcome.Error}");
        }

        return outcome.Body;
    }

    private byte[] ReadFile(string source)
    {
        string path = Path.IsPathRooted(source) ? source : Path.Combine(_options.DataDirectory, source);
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new InvalidOperationException($"the source file {path} does not exist");
        }

        if (info.Length > MaxSourceBytes)
        {
            throw new InvalidDataException($"the source file {path} is larger than {MaxSourceBytes / 1024} KiB");
        }

        return File.ReadAllBytes(path);
    }

    /// <summary>Reads a flat JSON object; numbers and true/false keep their JSON text, nested values their raw JSON.</summary>
    private static Dictionary<string, string> Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the source does not hold a JSON object");
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Name.Length == 0 || member.Name.Length > MaxKeyLength)
                {
                    throw new InvalidDataException($"the source holds a key of {member.Name.Length} characters (1 to {MaxKeyLength} allowed)");
                }

                if (values.Count == MaxKeys)
                {
                    throw new InvalidDataException($"the source holds more than {MaxKeys} keys");
                }

                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[member.Name] = member.Value.GetString()!;
                        break;
                    case JsonValueKind.Null:
                        values.Remove(member.Name);
                        break;
                    default:
                        values[member.Name] = member.Value.GetRawText();
                        break;
                }
            }

            return values;
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"the source is not JSON ({ex.Message})", ex);
        }
    }

    /// <summary>Reads the kept snapshots on first use. Under the gate.</summary>
    private void Load()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        _fetched = RemoteConfigSnapshot.Load(_fetchedPath);
        _active = RemoteConfigSnapshot.Load(_activePath);
    }

    private static void Keep(string path, RemoteConfigSnapshot snapshot)
    {
        try
        {
            CloudFiles.WriteAtomic(path, snapshot.ToBytes());
        }
        catch (Exception ex) when (CloudFiles.IsFileSystemFailure(ex))
        {
            Log.Warning($"Could not keep remote configuration in {path} ({ex.Message}); it holds for this run only");
        }
    }
}
