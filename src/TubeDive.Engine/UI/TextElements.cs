using System.Globalization;

namespace TubeDive.Engine.UI;

/// <summary>
/// Steps through a string by user-perceived characters (grapheme clusters): a surrogate pair,
/// a letter with its combining marks or a joined emoji sequence is one step, never split.
/// Positions are UTF-16 indices into the string.
/// </summary>
internal static class TextElements
{
    public static int Count(ReadOnlySpan<char> text)
    {
        int count = 0;
        while (!text.IsEmpty)
        {
            text = text[StringInfo.GetNextTextElementLength(text)..];
            count++;
        }

        return count;
    }

    /// <summary>The boundary after the character that starts at <paramref name="index"/>.</summary>
    public static int Next(string text, int index) =>
        index >= text.Length ? text.Length : index + StringInfo.GetNextTextElementLength(text.AsSpan(index));

    /// <summary>The last boundary before <paramref name="index"/> (0 at the start).</summary>
    public static int Previous(string text, int index)
    {
        int previous = 0;
        int at = 0;
        while (at < index && at < text.Length)
        {
            previous = at;
            at += StringInfo.GetNextTextElementLength(text.AsSpan(at));
        }

        return previous;
    }

    /// <summary>The boundary at or before <paramref name="index"/>.</summary>
    public static int SnapDown(string text, int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        int at = 0;
        while (at < text.Length)
        {
            int next = at + StringInfo.GetNextTextElementLength(text.AsSpan(at));
            if (next > index)
            {
                return at;
            }

            at = next;
        }

        return text.Length;
    }

    /// <summary>The text cut to its first <paramref name="limit"/> characters.</summary>
    public static string Truncate(string text, int limit)
    {
        int at = 0;
        for (int i = 0; i < limit && at < text.Length; i++)
        {
            at += StringInfo.GetNextTextElementLength(text.AsSpan(at));
        }

        return at >= text.Length ? text : text[..at];
    }

    /// <summary>
    /// Typed text as a single-line field keeps it: each tab and each line break (CR LF counts as
    /// one, as do a lone CR or LF, a vertical tab, a form feed and the Unicode line and paragraph
    /// separators) becomes one space, so words typed or pasted on two lines stay apart; other
    /// control characters (backspace, bell) and halves of surrogate pairs that arrived alone are
    /// taken out.
    /// </summary>
    public static string Printable(string typed)
    {
        bool clean = true;
        for (int i = 0; i < typed.Length && clean; i++)
        {
            clean = IsKept(typed, i, out int length) && !IsSpacing(typed[i]);
            i += length - 1;
        }

        if (clean)
        {
            return typed;
        }

        var kept = new System.Text.StringBuilder(typed.Length);
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (IsSpacing(c))
            {
                kept.Append(' ');
                if (c == '\r' && i + 1 < typed.Length && typed[i + 1] == '\n')
                {
                    i++;
                }

                continue;
            }

            if (IsKept(typed, i, out int length))
            {
                kept.Append(typed, i, length);
            }

            i += length - 1;
        }

        return kept.ToString();
    }

    /// <summary>A tab or a line break: shown as one space in a single line.</summary>
    private static bool IsSpacing(char c) => c is '\t' or '\n' or '\r' or '\v' or '\f' or '\u0085' or '\u2028' or '\u2029';

    private static bool IsKept(string text, int i, out int length)
    {
        char c = text[i];
        length = 1;
        if (char.IsHighSurrogate(c))
        {
            if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                length = 2;
                return true;
            }

            return false;
        }

        return !char.IsLowSurrogate(c) && !char.IsControl(c);
    }
}
