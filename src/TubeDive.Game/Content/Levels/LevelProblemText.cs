using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TubeDive.Game.Content.Levels;

/// <summary>
/// How a level-file message shows what the file holds: numbers in a short invariant form, names
/// and text from the file cut short and with control characters hidden (the message is one log
/// line), and a value by its kind ("a string", "null") when its kind is what is wrong.
/// </summary>
internal static class LevelProblemText
{
    /// <summary>How much of a name or text from the file a message repeats.</summary>
    private const int ShownChars = 40;

    /// <summary>A number as messages show it: "-5", "0.25", "1E+39".</summary>
    public static string Show(double value) =>
        Math.Abs(value) < 1e9
            ? value.ToString("0.###", CultureInfo.InvariantCulture)
            : value.ToString("0.###E+0", CultureInfo.InvariantCulture);

    /// <summary>What kind of value <paramref name="value"/> is, as a message names it.</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };

    /// <summary>The allowed kinds as a message lists them: "A, B or C".</summary>
    public static string NameList<T>(T[] allowed)
        where T : struct, Enum
    {
        var list = new StringBuilder();
        for (int i = 0; i < allowed.Length; i++)
        {
            if (i > 0)
            {
                list.Append(i == allowed.Length - 1 ? " or " : ", ");
            }

            list.Append(allowed[i]);
        }

        return list.ToString();
    }

    /// <summary>Text from the file made safe for one log line: control characters hidden, long text cut.</summary>
    public static string Shown(string text)
    {
        var shown = new StringBuilder(Math.Min(text.Length, ShownChars + 1));
        int end = Math.Min(text.Length, ShownChars);
        if (end < text.Length && char.IsHighSurrogate(text[end - 1]))
        {
            end--;
        }

        for (int i = 0; i < end; i++)
        {
            shown.Append(char.IsControl(text[i]) ? '?' : text[i]);
        }

        if (text.Length > ShownChars)
        {
            shown.Append('…');
        }

        return shown.ToString();
    }
}
