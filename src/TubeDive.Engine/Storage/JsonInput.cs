using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace TubeDive.Engine.Storage;

/// <summary>
/// Reads the bytes of a JSON file the game keeps or is given, and words what is wrong with a
/// bad one by its place and kind only. The reader's own error text quotes the file (a bad
/// literal copies the rest of the file after it), so a log line built from it could carry a
/// user's secrets or a whole foreign file; these words never do.
/// </summary>
internal static class JsonInput
{
    private const string QuotedTail = "' is ";

    /// <summary>
    /// The document in <paramref name="bytes"/> (a leading UTF-8 byte order mark is skipped),
    /// or null with <paramref name="problem"/> saying where and what is wrong.
    /// </summary>
    public static JsonDocument? TryParse(byte[] bytes, JsonDocumentOptions options, out string problem)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith(Encoding.UTF8.Preamble))
        {
            text = text[Encoding.UTF8.Preamble.Length..];
        }

        if (!Utf8.IsValid(text.Span))
        {
            problem = NotUtf8(text.Span);
            return null;
        }

        try
        {
            problem = string.Empty;
            return JsonDocument.Parse(text, options);
        }
        catch (JsonException ex)
        {
            problem = Describe(ex);
            return null;
        }
    }

    /// <summary>"not valid JSON at line L, byte B: kind", without the file's text.</summary>
    public static string Describe(JsonException ex)
    {
        string where = ex.LineNumber is long line
            ? $" at line {line + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}"
            : string.Empty;
        return $"not valid JSON{where}: {Kind(ex.Message)}";
    }

    /// <summary>What a value of this kind is called in a problem ("an array", "a number").</summary>
    public static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// The reader's message with the quoted piece of the file and the position cut away. Its
    /// messages either hold no file text or begin with it quoted ("'x' is invalid after a
    /// value."); the quoted piece may itself hold "' is ", so the last one ends it.
    /// </summary>
    private static string Kind(string message)
    {
        int position = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (position >= 0)
        {
            message = message[..position];
        }

        message = message.TrimEnd().TrimEnd('.');
        if (message.StartsWith('\''))
        {
            int end = message.LastIndexOf(QuotedTail, StringComparison.Ordinal);
            message = end > 0 ? "text that is " + message[(end + QuotedTail.Length)..] : "unexpected text";
        }
        else if (message.Contains("trailing comma", StringComparison.Ordinal))
        {
            message = message.Contains("array", StringComparison.Ordinal)
                ? "the array ends with a trailing comma"
                : "the object ends with a trailing comma";
        }
        else if (message.StartsWith("The input does not contain any JSON tokens", StringComparison.Ordinal))
        {
            message = "there is nothing but blanks";
        }
        else if (message.Length > 0)
        {
            message = char.ToLowerInvariant(message[0]) + message[1..];
        }

        return message;
    }

    private static string NotUtf8(ReadOnlySpan<byte> text)
    {
        int offset = 0;
        int line = 1;
        int lineStart = 0;
        while (offset < text.Length)
        {
            if (System.Buffers.OperationStatus.Done != Rune.DecodeFromUtf8(text[offset..], out _, out int consumed))
            {
                break;
            }

            if (text[offset] == (byte)'\n')
            {
                line++;
                lineStart = offset + 1;
            }

            offset += consumed;
        }

        return $"not UTF-8 text at line {line}, byte {offset - lineStart + 1}";
    }
}
