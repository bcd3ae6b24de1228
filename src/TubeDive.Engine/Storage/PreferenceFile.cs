using System.Buffers;
using System.Globalization;
using System.Text;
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
    /// Reads the file's bytes. False when the file is damaged whole: it is empty, not JSON, not an
    /// object, or one of its kinds is not an object; <paramref name="problem"/> then says what is
    /// wrong, in words that fit in "the file is damaged (…)". An entry that cannot be read (a value
    /// of the wrong kind or out of range, text that does not decode) is left out and reported in
    /// <paramref name="skipped"/>; the rest of the file is kept.
    /// </summary>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, out PreferenceValues values, out string problem, out SkippedEntries skipped)
    {
        values = new PreferenceValues();
        skipped = new SkippedEntries();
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
            return TryRead(document.RootElement, values, skipped, out problem);
        }
    }

    private static bool TryRead(JsonElement root, PreferenceValues values, SkippedEntries skipped, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = $"the top level is {Describe(root)}, not an object";
            return false;
        }

        foreach (JsonProperty member in root.EnumerateObject())
        {
            // Compared as bytes: a member name that does not decode is simply not one of ours.
            string? kind = member.NameEquals(IntMember) ? IntMember
                : member.NameEquals(FloatMember) ? FloatMember
                : member.NameEquals(StringMember) ? StringMember
                : null;
            if (kind is null)
            {
                continue;
            }

            if (member.Value.ValueKind != JsonValueKind.Object)
            {
                problem = $"member \"{kind}\" is {Describe(member.Value)}, not an object";
                return false;
            }

            foreach (JsonProperty entry in member.Value.EnumerateObject())
            {
                string name;
                try
                {
                    name = entry.Name;
                }
                catch (InvalidOperationException)
                {
                    // A lone surrogate escape or bytes that are not UTF-8.
                    skipped.Add($"{(kind == IntMember ? "an" : "a")} {kind} entry has a name that is not valid UTF-8");
                    continue;
                }

                if (!TryReadEntry(kind, name, entry.Value, values, out string entryProblem))
                {
                    skipped.Add(entryProblem);
                }
            }
        }

        problem = string.Empty;
        return true;
    }

    private static bool TryReadEntry(string kind, string name, JsonElement value, PreferenceValues values, out string problem)
    {
        problem = string.Empty;
        switch (kind)
        {
            case IntMember:
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i))
                {
                    values.SetInt(name, i);
                    return true;
                }

                problem = $"int entry {Quote(name)} is {Describe(value)}, not a 32-bit whole number";
                return false;

            case FloatMember:
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f))
                {
                    values.SetFloat(name, f);
                    return true;
                }

                problem = $"float entry {Quote(name)} is {Describe(value)}, not a finite 32-bit number";
                return false;

            default:
                if (value.ValueKind != JsonValueKind.String)
                {
                    problem = $"string entry {Quote(name)} is {Describe(value)}, not a string";
                    return false;
                }

                string text;
                try
                {
                    text = value.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    problem = $"string entry {Quote(name)} is text that is not valid UTF-8";
                    return false;
                }

                values.SetString(name, text);
                return true;
        }
    }

    /// <summary>A key as the log shows it: quoted, control characters escaped, a long one cut short.</summary>
    private static string Quote(string name)
    {
        int shown = Math.Min(name.Length, 40);
        if (shown < name.Length && char.IsHighSurrogate(name[shown - 1]))
        {
            shown--;
        }

        var text = new StringBuilder(shown + 8);
        text.Append('"');
        for (int i = 0; i < shown; i++)
        {
            char c = name[i];
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                default:
                    if (char.IsControl(c))
                    {
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        text.Append(c);
                    }

                    break;
            }
        }

        if (shown < name.Length)
        {
            text.Append('…');
        }

        return text.Append('"').ToString();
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
