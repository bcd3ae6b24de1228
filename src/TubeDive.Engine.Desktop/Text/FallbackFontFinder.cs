using System.Globalization;

namespace TubeDive.Engine.Desktop.Text;

/// <summary>
/// Asks fontconfig which installed font has a character: the best match for a bold sans with
/// that character, kept only if it really has it (fontconfig answers with its nearest font
/// even when none has the character) and is a kind of file the glyph loader reads.
/// </summary>
public static class FallbackFontFinder
{
    /// <summary>Set once fc-match cannot be started, so later characters do not try again.</summary>
    /// <summary>The face for <paramref name="codepoint"/>, or null when no installed font has it.</summary>
    /// <param name="askFontconfig">Returns fontconfig's answer for a pattern (file, index and charset on three lines), or null; runs <c>fc-match</c> by default.</param>
    public static FallbackFace? Find(int codepoint, Func<string, string?>? askFontconfig = null)
    {
        askFontconfig ??= FcMatch;
        string pattern = "sans:bold:charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture);
        string? answer = askFontconfig(pattern);
        if (answer == null)
        {
            return null;
        }

        string[] lines = answer.Split('\n');
        if (lines.Length < 3
            || lines[0].Trim() is not { Length: > 0 } path
            || !IsReadable(path)
            || !int.TryParse(lines[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int index)
            || CodepointRanges.Parse(lines[2]) is not { } characters
            || !characters.Contains(codepoint))
        {
            return null;
        }

        return new FallbackFace(path, index, characters);
    }

    /// <summary>Whether the glyph loader reads this kind of file: TrueType or OpenType, alone or in a collection.</summary>
    public static bool IsReadable(string path)
    {
        string extension = Path.GetExtension(path);
        return FontLocator.IsTrueType(path)
            || extension.Equals(".ttc", StringComparison.OrdinalIgnoreCase)
            || extension.Equals(".otc", StringComparison.OrdinalIgnoreCase);
    }

    private static string? FcMatch(string pattern) => FontconfigQuery.Match("%{file}\n%{index}\n%{charset}\n", pattern);
}
