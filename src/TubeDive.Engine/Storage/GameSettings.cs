using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Storage;

/// <summary>
/// The game's settings: <c>settings.json</c> in the data directory, each value overridable by an
/// environment variable <c>TUBEDIVE_&lt;NAME&gt;</c>. A missing file means defaults; a damaged
/// file or a bad value is reported and the default used, the rest is kept.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Base URL of the feedback service.</summary>
    public string FeedbackUrl => GetString("feedback_url", string.Empty);

    /// <summary>Where remote configuration is fetched from: a JSON file path or an HTTPS URL; empty for none.</summary>
    public string RemoteConfigSource => GetString("remote_config_source", string.Empty);

    /// <summary>Optional collector URL the analytics batches are also uploaded to.</summary>
    public string AnalyticsUrl => GetString("analytics_url", string.Empty);

    /// <summary>Seconds a web request may take before it is given up.</summary>
    public float RequestTimeoutSeconds => GetFloat("request_timeout_seconds", 15f, 0.1f, 600f);

    public int WindowWidth => GetInt("window_width", 540, 90, 10000);

    public int WindowHeight => GetInt("window_height", 960, 160, 10000);

    /// <summary>Settings read from <paramref name="dataDirectory"/>, with environment overrides.</summary>
    public static GameSettings Load(string dataDirectory, Func<string, string?>? getEnvironment = null)
    {
        getEnvironment ??= Environment.GetEnvironmentVariable;
        var settings = new GameSettings();
        string path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path))
        {
            settings.ReadFile(path);
        }

        foreach (string name in KnownNames)
        {
            string? env = getEnvironment("TUBEDIVE_" + name.ToUpperInvariant());
            if (!string.IsNullOrEmpty(env))
            {
                settings._values[name] = env;
            }
        }

        return settings;
    }

    /// <summary>Settings from given values only (tests, tools).</summary>
    public static GameSettings FromValues(IReadOnlyDictionary<string, string> values)
    {
        var settings = new GameSettings();
        foreach (var (key, value) in values)
        {
            settings._values[key] = value;
        }

        return settings;
    }

    /// <summary>
    /// Writes <paramref name="values"/> into <c>settings.json</c> in <paramref name="dataDirectory"/>,
    /// keeping every other member of the file, crash-safely: a temporary file flushed to disk and
    /// renamed over the old one. A file that cannot be read as a JSON object is replaced. A
    /// failed write is logged as a warning and reported as false; it never throws for I/O.
    /// </summary>
    public static bool SaveValues(string dataDirectory, IReadOnlyList<KeyValuePair<string, int>> values)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(values);
        string path = Path.Combine(dataDirectory, FileName);
        string temporary = path + ".tmp";
        try
        {
            JsonObject root = ReadObject(path);
            foreach (var (name, value) in values)
            {
                root[name] = value;
            }

            Directory.CreateDirectory(dataDirectory);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            DirectorySync.Flush(dataDirectory);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} could not be written ({ex.Message}); the values are kept for this run only.");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }

            return false;
        }
    }

    /// <summary>Every setting name the game knows.</summary>
    public static IReadOnlyList<string> KnownNames { get; } = new[]
    {
        "feedback_url", "remote_config_source", "analytics_url", "request_timeout_seconds", "window_width", "window_height", "cloud_force_dependency_failure",
    };

    /// <summary>A raw value by name, or null.</summary>
    public string? this[string name] => _values.TryGetValue(name, out var v) ? v : null;

    public string GetString(string name, string fallback) => _values.TryGetValue(name, out var v) ? v : fallback;

    public int GetInt(string name, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!_values.TryGetValue(name, out var text))
        {
            return fallback;
        }

        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
        {
            return value;
        }

        Log.Warning($"Setting {name} = '{text}' is not a whole number from {min} to {max}; using {fallback}.");
        return fallback;
    }

    public float GetFloat(string name, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!_values.TryGetValue(name, out var text))
        {
            return fallback;
        }

        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) && value >= min && value <= max)
        {
            return value;
        }

        Log.Warning($"Setting {name} = '{text}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    private void ReadFile(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Settings file {path} is not a JSON object; using the defaults.");
                return;
            }

            foreach (var member in doc.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        _values[member.Name] = member.Value.GetString()!;
                        break;
                    case JsonValueKind.Number:
                        _values[member.Name] = member.Value.GetRawText();
                        break;
                    case JsonValueKind.True:
                    case JsonValueKind.False:
                        _values[member.Name] = member.Value.GetRawText();
                        break;
                    default:
                        Log.Warning($"Setting {member.Name} in {path} is not a string or a number; it is ignored.");
                        break;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} cannot be read ({ex.Message}); using the defaults.");
        }
    }

    private static JsonObject ReadObject(string path)
    {
        if (!File.Exists(path))
        {
            return new JsonObject();
        }

        try
        {
            return JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject ?? new JsonObject();
        }
        catch (JsonException)
        {
            return new JsonObject();
        }
    }
}
