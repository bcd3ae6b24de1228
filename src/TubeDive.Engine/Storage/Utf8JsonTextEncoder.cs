/*
 * Supplies the escaping rules that PreferenceFile's JSON writer uses for keys and string values.
 * FindFirstCharacterToEncode finds where plain copying must stop, and TryEncodeUnicodeScalar
 * writes the output for a single character. Both must agree with WillEncode on what is escaped;
 * the scan also stops at lone surrogates, which WillEncode does not cover.
 */
using System.Text;
using System.Text.Encodings.Web;

namespace TubeDive.Engine.Storage;

/// <summary>
/// Escapes only what JSON requires (quote, backslash, control characters) and keeps every
/// other character, emoji included, as UTF-8 text. A lone surrogate becomes U+FFFD, so the
/// output is always valid JSON that reads back.
/// </summary>
internal sealed class Utf8JsonTextEncoder : JavaScriptEncoder
{
    public static readonly Utf8JsonTextEncoder Instance = new();

    private Utf8JsonTextEncoder()
    {
    }

    public override int MaxOutputCharactersPerInputCharacter => 6;

    public override bool WillEncode(int unicodeScalar) =>
        unicodeScalar < 0x20 || unicodeScalar == '"' || unicodeScalar == '\\';

    public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
    {
        var span = new ReadOnlySpan<char>(text, textLength);
        for (int i = 0; i < span.Length; i++)
        {
            char c = span[i];
            if (c < 0x20 || c == '"' || c == '\\')
            {
                return i;
            }

            if (char.IsHighSurrogate(c) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1]))
            {
                // Skips the low half of a valid pair, which would otherwise be taken for a lone
                // surrogate on the next pass.
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return i;
            }
        }

        return -1;
    }

    public override unsafe bool TryEncodeUnicodeScalar(
        int unicodeScalar,
        char* buffer,
        int bufferLength,
        out int numberOfCharactersWritten)
    {
        var destination = new Span<char>(buffer, bufferLength);
        numberOfCharactersWritten = 0;
        // Characters that need no escape, such as the U+FFFD put in for a lone surrogate, are
        // written as themselves in one or two chars.
        if (!WillEncode(unicodeScalar))
        {
            return Rune.TryCreate(unicodeScalar, out Rune rune)
                && rune.TryEncodeToUtf16(destination, out numberOfCharactersWritten);
        }

        string? shortForm = unicodeScalar switch
        {
            '"' => "\\\"",
            '\\' => "\\\\",
            '\n' => "\\n",
            '\r' => "\\r",
            '\t' => "\\t",
            '\b' => "\\b",
            '\f' => "\\f",
            _ => null,
        };
        if (shortForm is not null)
        {
            if (!shortForm.AsSpan().TryCopyTo(destination))
            {
                return false;
            }

            numberOfCharactersWritten = shortForm.Length;
            return true;
        }

        if (destination.Length < 6)
        {
            return false;
        }

        destination[0] = '\\';
        destination[1] = 'u';
        unicodeScalar.TryFormat(destination[2..], out _, "X4", System.Globalization.CultureInfo.InvariantCulture);
        numberOfCharactersWritten = 6;
        return true;
    }
}
