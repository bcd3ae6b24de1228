using System.Globalization;

namespace TubeDive.Game.UI;

/// <summary>
/// The texts of the whole numbers the screens count through, made once, so a number that
/// changes every frame (a count-up) allocates nothing. Numbers past the table are formatted
/// when asked for.
/// </summary>
internal static class NumberTexts
{
    /// <summary>Numbers from 0 up to this one (not included) come from the table: far past any stack or depth a run reaches.</summary>
    public const int TableSize = 4096;

    private static readonly string[] Table = Make();

    /// <summary>The invariant text of <paramref name="value"/>.</summary>
    public static string Of(int value) => value >= 0 && value < TableSize
        ? Table[value]
        : value.ToString(CultureInfo.InvariantCulture);

    private static string[] Make()
    {
        var texts = new string[TableSize];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
