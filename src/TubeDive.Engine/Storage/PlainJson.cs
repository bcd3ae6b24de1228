using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace TubeDive.Engine.Storage;

/// <summary>
/// JSON for the game's plain records (level lists, unlock flags …): public fields in
/// declaration order under their declared names, no whitespace, text kept as UTF-8.
/// For example <c>{"levelList":[1,2,3],"currentLevelId":0}</c>.
/// </summary>
public static class PlainJson
{
    /// <summary>The shared, read-only options behind every call.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Writes a record through metadata made ahead of time (see <see cref="OptionsFor"/>); the same text as <see cref="Serialize{T}(T)"/>.</summary>
    public static string Serialize<T>(T value, JsonTypeInfo<T> info) => JsonSerializer.Serialize(value, info);

    /// <summary>
    /// The plain-record options over a source-generated context (one declared with
    /// <c>IncludeFields = true</c>): the same text in and out as <see cref="Options"/>, without
    /// the reflection that makes the first use of a type slow.
    /// </summary>
    public static JsonSerializerOptions OptionsFor(IJsonTypeInfoResolver generated)
    {
        ArgumentNullException.ThrowIfNull(generated);
        return CreateOptions(generated.WithAddedModifier(KeepFieldsOnly));
    }

    /// <summary>Reads a record; throws <see cref="JsonException"/> when the text does not fit.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>
    /// Reads a record; false, with the default value, when the text does not fit or the type
    /// cannot be read at all. Never throws.
    /// </summary>
    public static bool TryDeserialize<T>(string json, out T? value)
    {
        value = default;
        if (json is null)
        {
            return false;
        }

        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            return true;
        }
        catch (Exception ex) when (IsUnreadable(ex))
        {
            return false;
        }
    }

    /// <summary>Reads a record through metadata made ahead of time, as <see cref="TryDeserialize{T}(string, out T)"/> does.</summary>
    public static bool TryDeserialize<T>(string json, JsonTypeInfo<T> info, out T? value)
    {
        ArgumentNullException.ThrowIfNull(info);
        value = default;
        if (json is null)
        {
            return false;
        }

        try
        {
            value = JsonSerializer.Deserialize(json, info);
            return true;
        }
        catch (Exception ex) when (IsUnreadable(ex))
        {
            return false;
        }
    }

    private static bool IsUnreadable(Exception ex) => ex is JsonException or NotSupportedException or ArgumentException or InvalidOperationException;

    private static JsonSerializerOptions CreateOptions(IJsonTypeInfoResolver? resolver = null)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNamingPolicy = null,
            Encoder = Utf8JsonTextEncoder.Instance,
            TypeInfoResolver = resolver ?? new DefaultJsonTypeInfoResolver { Modifiers = { KeepFieldsOnly } },
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>
    /// A record's stored shape is its fields alone: convenience properties (such as a derived
    /// "current level") never reach the saved text.
    /// </summary>
    private static void KeepFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is System.Reflection.PropertyInfo)
            {
                info.Properties.RemoveAt(i);
            }
        }
    }
}
