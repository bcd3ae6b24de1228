using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Storage;

/// <summary>
/// The game's settings: <c>settings.json</c> in the data directory, each value overridable by an
/// environment variable <c>TUBEDIVE_&lt;NAME&gt;</c>. A missing file means defaults; a damaged
/// file is kept aside as <c>settings.json.corrupt-&lt;time&gt;</c> with a warning and the defaults
/// used; a bad value is reported and its default used, the rest is kept.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>The most the file may hold; a larger one (or a link to a device) is kept aside unread.</summary>
    public const int MaxFileBytes = 1024 * 1024;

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

    /// <summary>
    /// Whether the 3D views' edges are smoothed by a post pass (it shows in screenshots too). On
    /// by default: measured in the window it keeps 60 frames a second (its GL time about 2 ms a
    /// frame more); a slow machine can turn it off.
    /// </summary>
    public bool Antialiasing => GetBool("antialiasing", true);

    /// <summary>
    /// Why <c>settings.json</c> could not be used when these settings were loaded (damaged and
    /// kept aside, too large, unreadable), or null when it was read or there was none.
    /// </summary>
    public string? FileProblem { get; private set; }

    /// <summary>Settings read from <paramref name="dataDirectory"/>, with environment overrides.</summary>
    public static GameSettings Load(string dataDirectory, Func<string, string?>? getEnvironment = null)
    {
        getEnvironment ??= Environment.GetEnvironmentVariable;
        var settings = new GameSettings();
        string path = Path.Combine(dataDirectory, FileName);
        switch (ReadFile(path, out JsonDocument? doc, out string problem))
        {
            case FileState.Read:
                using (doc)
                {
                    settings.TakeMembers(path, doc!.RootElement);
                }

                break;
            case FileState.Damaged:
                SetAside(path, problem, "the defaults are used until it is fixed and renamed back", out string kept);
                settings.FileProblem = kept;
                break;
            case FileState.Unreadable:
                settings.FileProblem = $"{path} cannot be read ({problem})";
                Log.Warning($"Settings file {path} cannot be read ({problem}); the defaults are used.");
                break;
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
    /// Writes <paramref name="values"/> into <c>settings.json</c> in <paramref name="dataDirectory"/>
    /// as one crash-safe step, keeping every other member of the file as it was written (unknown
    /// keys and values the game cannot use included). A damaged file is kept aside as
    /// <c>settings.json.corrupt-&lt;time&gt;</c> first, never written over: the new file then holds
    /// only these values, and the user's other keys are in the copy. A file that cannot be read
    /// is left alone. Every failure is logged as a warning and reported as false; it never throws for I/O.
    /// </summary>
    public static bool SaveValues(string dataDirectory, IReadOnlyList<KeyValuePair<string, int>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var typed = new KeyValuePair<string, SettingValue>[values.Count];
        for (int i = 0; i < values.Count; i++)
        {
            typed[i] = new KeyValuePair<string, SettingValue>(values[i].Key, values[i].Value);
        }

        return SaveValues(dataDirectory, typed);
    }

    /// <summary>
    /// Writes whole numbers, yes/no values and texts (each as JSON of its kind) into
    /// <c>settings.json</c> with the same guarantees as the whole-number form: one crash-safe
    /// step, every other member kept, a damaged file kept aside first, an unreadable one left
    /// alone, every failure logged and reported as false, never a throw for I/O.
    /// </summary>
    public static bool SaveValues(string dataDirectory, IReadOnlyList<KeyValuePair<string, SettingValue>> values)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(values);
        string path = Path.Combine(dataDirectory, FileName);
        FileState state = ReadFile(path, out JsonDocument? doc, out string problem);
        using (doc)
        {
            switch (state)
            {
                case FileState.Unreadable:
                    Log.Warning($"Settings file {path} cannot be read ({problem}); it is left as it is and the values are kept for this run only.");
                    return false;
                case FileState.Damaged when !SetAside(path, problem, "a new one holds only the saved values", out _):
                    return false;
            }

            try
            {
                DurableFile.WriteWhole(path, Compose(state == FileState.Read ? doc!.RootElement : null, values));
                return true;
            }
            catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
            {
                Log.Warning($"Settings file {path} could not be written ({ex.Message}); the values are kept for this run only.");
                return false;
            }
        }
    }

    /// <summary>Every setting name the game knows.</summary>
    public static IReadOnlyList<string> KnownNames { get; } = new[]
    {
        "feedback_url", "remote_config_source", "analytics_url", "request_timeout_seconds", "window_width", "window_height", "antialiasing", "cloud_force_dependency_failure",
        "key_steer_left", "key_steer_right", "key_pause", "sound", "sound_volume", "vibration", "fullscreen",
    };

    /// <summary>
    /// Takes <paramref name="value"/> for <paramref name="name"/> in this run's settings, as it
    /// would read back from the file once saved (the panel's changes act at once).
    /// </summary>
    public void Remember(string name, SettingValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _values[name] = value.AsRead();
    }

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

    /// <summary>A yes/no setting: true, false, 1 or 0 (any case); anything else is reported and <paramref name="fallback"/> used.</summary>
    public bool GetBool(string name, bool fallback)
    {
        if (!_values.TryGetValue(name, out var text))
        {
            return fallback;
        }

        string value = text.Trim();
        if (value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (value == "0" || value.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        Log.Warning($"Setting {name} = '{text}' is not true or false; using {(fallback ? "true" : "false")}.");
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

    /// <summary>Keeps the members of a good file; a value the game cannot use is reported where it is used.</summary>
    private void TakeMembers(string path, JsonElement root)
    {
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Value.ValueKind)
            {
                case JsonValueKind.String when TryGetText(member.Value, out string? text):
                    _values[member.Name] = text;
                    break;
                case JsonValueKind.String:
                    _values.Remove(member.Name);
                    Log.Warning($"Setting {member.Name} in {path} holds half of a character (a lone \\u escape); it is ignored.");
                    break;
                case JsonValueKind.Number:
                case JsonValueKind.True:
                case JsonValueKind.False:
                    _values[member.Name] = member.Value.GetRawText();
                    break;
                default:
                    _values.Remove(member.Name);
                    Log.Warning($"Setting {member.Name} in {path} is not a string or a number; it is ignored.");
                    break;
            }
        }
    }

    private enum FileState
    {
        Missing,
        Read,
        Damaged,
        Unreadable,
    }

    /// <summary>
    /// Reads <paramref name="path"/> up to <see cref="MaxFileBytes"/>. A good file is a JSON object
    /// whose names are all whole text; <paramref name="problem"/> says what is wrong with any other.
    /// </summary>
    private static FileState ReadFile(string path, out JsonDocument? doc, out string problem)
    {
        doc = null;
        ReadOutcome outcome;
        byte[] bytes;
        try
        {
            outcome = DurableFile.TryRead(path, MaxFileBytes, out bytes);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            problem = ex.Message;
            return FileState.Unreadable;
        }

        switch (outcome)
        {
            case ReadOutcome.Missing:
                problem = string.Empty;
                return FileState.Missing;
            case ReadOutcome.NotAFile:
                problem = "it is a folder";
                return FileState.Unreadable;
            case ReadOutcome.TooLarge:
                problem = $"larger than {MaxFileBytes / (1024 * 1024)} MiB, or not a plain file";
                return FileState.Damaged;
        }

        doc = JsonInput.TryParse(bytes, default, out problem);
        if (doc is null)
        {
            return FileState.Damaged;
        }

        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            problem = $"it holds {JsonInput.KindName(doc.RootElement.ValueKind)}, not a JSON object";
        }
        else if (!NamesAreText(doc.RootElement))
        {
            // Such a name could not be written back, so the file could not be kept whole.
            problem = "a name holds half of a character (a lone \\u escape)";
        }
        else
        {
            return FileState.Read;
        }

        doc.Dispose();
        doc = null;
        return FileState.Damaged;
    }

    /// <summary>
    /// Moves a damaged file aside with one warning. False when it cannot be moved: it is then
    /// left in place and must not be written over.
    /// </summary>
    private static bool SetAside(string path, string problem, string andThen, out string kept)
    {
        string? aside = DurableFile.KeepAside(path, out string? failure);
        if (aside is null)
        {
            Log.Warning($"Settings file {path} is damaged ({problem}) and cannot be moved aside ({failure}); it is left as it is and not written.");
            kept = $"{path} is damaged ({problem})";
            return false;
        }

        Log.Warning($"Settings file {path} is damaged ({problem}); kept aside as {aside}, {andThen}.");
        kept = $"{path} is damaged ({problem}); kept aside as {aside}";
        return true;
    }

    private static bool NamesAreText(JsonElement root)
    {
        try
        {
            foreach (var member in root.EnumerateObject())
            {
                _ = member.Name;
            }

            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryGetText(JsonElement value, [NotNullWhen(true)] out string? text)
    {
        try
        {
            text = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    /// <summary>
    /// The file's members in their order, each written back as the text it was read from, with
    /// the saved values in place of theirs (every copy of a repeated name) or added at the end.
    /// </summary>
    private static byte[] Compose(JsonElement? root, IReadOnlyList<KeyValuePair<string, SettingValue>> values)
    {
        var written = new bool[values.Count];
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = Utf8JsonTextEncoder.Instance }))
        {
            json.WriteStartObject();
            if (root is JsonElement members)
            {
                foreach (var member in members.EnumerateObject())
                {
                    int saved = IndexOf(values, member.Name);
                    json.WritePropertyName(member.Name);
                    if (saved >= 0)
                    {
                        WriteValue(json, values[saved].Value);
                        written[saved] = true;
                    }
                    else
                    {
                        json.WriteRawValue(member.Value.GetRawText(), skipInputValidation: true);
                    }
                }
            }

            for (int i = 0; i < values.Count; i++)
            {
                if (!written[i] && IndexOf(values, values[i].Key) == i)
                {
                    json.WritePropertyName(values[i].Key);
                    WriteValue(json, values[i].Value);
                }
            }

            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter json, SettingValue value)
    {
        switch (value.Kind)
        {
            case SettingKind.Number:
                json.WriteNumberValue(value.Number);
                break;
            case SettingKind.YesNo:
                json.WriteBooleanValue(value.YesNo);
                break;
            default:
                json.WriteStringValue(value.Text);
                break;
        }
    }

    /// <summary>The last entry for <paramref name="name"/> (the one that wins), or -1.</summary>
    private static int IndexOf(IReadOnlyList<KeyValuePair<string, SettingValue>> values, string name)
    {
        for (int i = values.Count - 1; i >= 0; i--)
        {
            if (values[i].Key == name)
            {
                return i;
            }
        }

        return -1;
    }
}
