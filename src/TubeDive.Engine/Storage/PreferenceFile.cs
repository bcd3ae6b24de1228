using System.Buffers;
using System.Text.Json;

namespace TubeDive.Engine.Storage;

/// <summary>
/// The text of the preference file: one object with an "int", a "float" and a "string" member,
/// each an object of key → value, written without whitespace, keys in insertion order,
/// text kept as UTF-8 and floats in their shortest form that reads back exactly.
/// </summary>
internal static class PreferenceFile
{
    private const string IntMember = "int";
    private const string FloatMember = "float";
    private const string StringMember = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = Utf8JsonTextEncoder.Instance,
        Indented = false,
        SkipValidation = false,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    public static byte[] Serialize(PreferenceValues values)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();

            writer.WriteStartObject(IntMember);
            foreach (var (key, value) in values.Ints)
            {
                writer.WriteNumber(key, value);
            }

            writer.WriteEndObject();

            writer.WriteStartObject(FloatMember);
            foreach (var (key, value) in values.Floats)
            {
                writer.WriteNumber(key, value);
            }

            writer.WriteEndObject();

            writer.WriteStartObject(StringMember);
            foreach (var (key, value) in values.Strings)
            {
                writer.WriteString(key, value);
            }

            writer.WriteEndObject();

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads the file's bytes. On failure <paramref name="problem"/> says what is wrong,
    /// in words that fit in "the file is damaged (…)".
    /// </summary>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, out PreferenceValues values, out string problem)
    {
        values = new PreferenceValues();
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.Span.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }

        if (bytes.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException ex)
        {
            problem = $"not valid JSON: cut short or malformed at line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}";
            return false;
        }

        using (document)
        {
            try
            {
                return TryRead(document.RootElement, values, out problem);
            }
            catch (InvalidOperationException)
            {
                // Text that does not decode (a lone surrogate escape, bytes that are not UTF-8).
                problem = "it holds text that is not valid UTF-8";
                return false;
            }
        }
    }

    private static bool TryRead(JsonElement root, PreferenceValues values, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = $"the top level is {Describe(root)}, not an object";
            return false;
        }

        foreach (JsonProperty member in root.EnumerateObject())
        {
            string name = member.Name;
            if (name is not (IntMember or FloatMember or StringMember))
            {
                continue;
            }

            if (member.Value.ValueKind != JsonValueKind.Object)
            {
                problem = $"member \"{name}\" is {Describe(member.Value)}, not an object";
                return false;
            }

            foreach (JsonProperty entry in member.Value.EnumerateObject())
            {
                if (!TryReadEntry(name, entry, values, out problem))
                {
                    return false;
                }
            }
        }

        problem = string.Empty;
        return true;
    }

    private static bool TryReadEntry(string member, JsonProperty entry, PreferenceValues values, out string problem)
    {
        JsonElement value = entry.Value;
        problem = string.Empty;
        switch (member)
        {
            case IntMember:
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i))
                {
                    values.SetInt(entry.Name, i);
                    return true;
                }

                problem = $"int entry \"{entry.Name}\" is {Describe(value)}, not a 32-bit whole number";
                return false;

            case FloatMember:
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f))
                {
                    values.SetFloat(entry.Name, f);
                    return true;
                }

                problem = $"float entry \"{entry.Name}\" is {Describe(value)}, not a finite 32-bit number";
                return false;

            default:
                if (value.ValueKind == JsonValueKind.String)
                {
                    values.SetString(entry.Name, value.GetString()!);
                    return true;
                }

                problem = $"string entry \"{entry.Name}\" is {Describe(value)}, not a string";
                return false;
        }
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => Shorten(element.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    private static string Shorten(string text) => text.Length <= 32 ? text : text[..32] + "…";
}
