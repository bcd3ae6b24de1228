using System.Globalization;
using System.Text;

namespace TubeDive.Engine.Diagnostics;

/// <summary>
/// Turns a log message into text that is safe to write as exactly one line. Messages carry
/// outside text (message senders, file names, server replies), so a line break, a terminal
/// escape sequence or a broken character inside one must not start a forged line, ring the
/// terminal or trip the writer. Such characters are written as <c>\n</c>, <c>\r</c>,
/// <c>\t</c> or <c>\uXXXX</c>; everything else, including a backslash, is left as it is,
/// so plain messages come out unchanged.
/// </summary>
public static class LogLine
{
    /// <summary>The message as one safe line; the same string when nothing needed escaping.</summary>
    public static string Escape(string message)
    {
        int first = FirstUnsafe(message);
        if (first < 0)
        {
            return message;
        }

        var line = new StringBuilder(message.Length + 16);
        line.Append(message, 0, first);
        for (int i = first; i < message.Length; i++)
        {
            char c = message[i];
            if (char.IsHighSurrogate(c) && i + 1 < message.Length && char.IsLowSurrogate(message[i + 1]))
            {
                line.Append(c).Append(message[i + 1]);
                i++;
                continue;
            }

            if (!IsUnsafe(c))
            {
                line.Append(c);
                continue;
            }

            switch (c)
            {
                case '\n':
                    line.Append("\\n");
                    break;
                case '\r':
                    line.Append("\\r");
                    break;
                case '\t':
                    line.Append("\\t");
                    break;
                default:
                    line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }

        return line.ToString();
    }

    private static int FirstUnsafe(string message)
    {
        // Most lines are printable ASCII all through: one vectorised search settles those.
        int start = message.AsSpan().IndexOfAnyExceptInRange(' ', '~');
        if (start < 0)
        {
            return -1;
        }

        for (int i = start; i < message.Length; i++)
        {
            char c = message[i];
            if (char.IsHighSurrogate(c) && i + 1 < message.Length && char.IsLowSurrogate(message[i + 1]))
            {
                i++;
                continue;
            }

            if (IsUnsafe(c))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Control characters (C0, DEL, C1 with its next-line U+0085), the Unicode line and
    /// paragraph separators, and a surrogate that is not part of a pair.
    /// </summary>
    private static bool IsUnsafe(char c) =>
        c < '\u0020' || (c >= '\u007f' && c <= '\u009f') || c == '\u2028' || c == '\u2029' || char.IsSurrogate(c);
}
